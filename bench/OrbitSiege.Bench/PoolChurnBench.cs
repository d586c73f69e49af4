using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Bench;

/// <summary>
/// The churn of a full battle's bullet pool: 1,000 objects with per-frame components, of which 20 are switched off
/// (returned) and 20 switched on (handed out) each frame, as volleys come and go.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PoolChurnBench
{
    GameWorld world = null!;
    readonly List<SceneObject> members = new();
    int next;

    sealed class Flyer : Component
    {
        public float Speed;
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Speed * World.Clock.DeltaTime);
        protected override void FixedUpdate() => Speed *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject(world, "m" + i);
            o.AddComponent<Flyer>().Speed = 1f + i * 0.01f;
            members.Add(o);
        }
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (int k = 0; k < 20; k++)
        {
            members[next].SetActive(false);
            members[(next + 500) % members.Count].SetActive(true);
            next = (next + 1) % members.Count;
        }
        world.Tick(1f / 60f);
    }
}
