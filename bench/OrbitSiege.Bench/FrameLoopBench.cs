/*
 * Times a world tick over 1,000 objects that spin and bob. Setup builds the world and warms it up,
 * Frame then ticks that same world on every call, so its state carries over from one measurement
 * to the next, and Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;

namespace OrbitSiege.Bench;

/// <summary>One frame of the loop with 1,000 objects, each with a component updated every frame.</summary>
[MemoryDiagnoser, MedianColumn]
public class FrameLoopBench
{
    GameWorld world = null!;

    sealed class Spinner : Component
    {
        public float Speed;

        protected override void Update()
        {
            var t = Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Clock.DeltaTime);
            t.LocalPosition += new Vector3(0, 0.001f * MathF.Sin((float)World.Clock.Time), 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject(world, "o" + i);
            // Lays the objects on a grid 32 wide; i / 32 is an integer division, so object 33
            // lands at x = 1, z = 1.
            o.Transform.Position = new Vector3(i % 32, 0, i / 32);
            o.AddComponent<Spinner>().Speed = 0.5f + i * 0.001f;
        }
        // past the first frames: starts run, lists settle
        for (int i = 0; i < 120; i++) world.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.Tick(1f / 60f);
}
