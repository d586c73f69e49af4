using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game.Tests.Battle;

/// <summary>A save store that only records what the battle hands it.</summary>
public sealed class ProbeStore : Component, ISaveStore
{
    public bool firstCome;
    public readonly List<int> Coins = new();
    public readonly List<(string variant, Difficulty difficulty, LevelResultJudge judge)> Results = new();
    public readonly List<(string variant, Difficulty difficulty)> Unlocks = new();

    public bool isFirstCome => firstCome;
    public void AddCoin(int count) => Coins.Add(count);
    public void SetLevelResult(string variantID, Difficulty difficulty, LevelResultJudge judge) => Results.Add((variantID, difficulty, judge));
    public void CheckNextUnlock(string variantID, Difficulty difficulty) => Unlocks.Add((variantID, difficulty));

    /// <summary>Puts a store in the persistent scene, where the real one will live.</summary>
    public static ProbeStore Create(GameWorld world, bool firstCome)
    {
        ProbeStore? store = null;
        world.BuildInto(world.PersistentScene, () =>
        {
            store = new SceneObject("ProbeStore").AddComponent<ProbeStore>();
            store.firstCome = firstCome;
        });
        return store!;
    }
}

/// <summary>A star pool that counts the stars it hands out and where they were launched.</summary>
public sealed class ProbeStarPool : IStarPool
{
    public int Prewarmed;
    public readonly List<(Vector3 pos, Vector3 groundZero)> Launched = new();

    public void Prewarm(int count) => Prewarmed += count;
    public IStar Request() => new ProbeStar(this);

    sealed class ProbeStar(ProbeStarPool pool) : IStar
    {
        public void InitStar(Vector3 genPos, Vector3 groundZero, Transform playerTransform) => pool.Launched.Add((genPos, groundZero));
    }
}
