using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;

namespace OrbitSiege.Game.Tests.Battle;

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
