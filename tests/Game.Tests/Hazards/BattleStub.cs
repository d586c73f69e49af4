using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;

namespace OrbitSiege.Game.Tests.Hazards;

/// <summary>The player's health as a counter of the hits the director passes on.</summary>
sealed class HitCounter : Component, IPlayerStats
{
    public readonly List<int> Hits = new();
    public int MAXHealth => 100;
    public int CurrentHealth => 100;
    public void LoseHealth(int power) => Hits.Add(power);
    public void OnKilled() { }
    public void OnRevive() { }
}

/// <summary>A registered battle director whose wave loop never starts, for parts that only report to it.</summary>
static class BattleStub
{
    public static (BattleManager Director, HitCounter Player) Create(GameWorld world)
    {
        var obj = new SceneObject(world, "BattleManager");
        var director = obj.AddComponent<BattleManager>();
        director.Enabled = false; // registered by its creation hook; no first frame, so no wave loop and no settlement
        var counter = obj.AddComponent<HitCounter>();
        director.playerStats = counter;
        return (director, counter);
    }

    /// <summary>Raises the director's end-of-wave ultra-absorb event as the wave loop does.</summary>
    public static void RaiseUltraAbsorb(BattleManager director) => director.RaiseUltraAbsorb();

    public static int UltraAbsorbSubscribers(BattleManager director) => director.UltraAbsorbSubscribers;
}
