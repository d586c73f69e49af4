/*
 * Checks how particle systems emit, move, age and end, alone and as a tree of effects. Make builds
 * a quiet system, a test then sets what it needs, and Run advances the world in fixed frames, so
 * births and positions can be worked out by hand. Systems start playing by themselves, so they
 * must be set up before the first tick. Emit bears particles at once, without a tick. The last two
 * tests cover memory use over many frames and repeatable random draws.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The lifetime of 100 s outlasts the runs in these tests, so unless a test shortens it, the
    /// particle count equals the number of births. With rate 0 nothing is born until the test asks
    /// for it.
    /// </summary>
    static ParticleSystem Make(GameWorld world, string name = "fx", Transform? parent = null)
    {
        var obj = new SceneObject(world, name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0;
        return ps;
    }

    static void Run(GameWorld world, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>
    /// The duration limits emission unless the system loops: 10 per second over 2 s gives 10 births
    /// for a one-second one-shot. A single 3 s frame must still give all 30. The looping burst of
    /// 30 fires at 0, 1 and 2 s within 2.1 s, which makes 90, and the burst with three cycles fires
    /// 5 at 0.25, 0.5 and 0.75 s. In the last row the maximum of 20 cuts off the rest.
    /// </summary>
    public static IEnumerable<object[]> EmissionCases() => new[]
    {
        // rate, burst (time, count, cycles, interval) or none, duration, loop, max, frame delta, frames, expected births
        new object[] { 10f, null!, 1f, false, 1000, 0.1f, 20, 10 },
        new object[] { 10f, null!, 1f, true, 1000, 0.05f, 50, 25 },
        new object[] { 10f, null!, 1f, true, 1000, 3f, 1, 30 },
        new object[] { 0f, new ParticleBurst(0f, 30), 1f, true, 1000, 0.1f, 21, 90 },
        new object[] { 0f, new ParticleBurst(0.25f, 5, 3, 0.25f), 1f, false, 1000, 0.1f, 15, 15 },
        new object[] { 100f, new ParticleBurst(0f, 50), 1f, false, 1000, 1f, 1, 150 },
        new object[] { 100f, null!, 1f, true, 20, 0.1f, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void RatesAndBurstsEmitTheRightCounts(float rate, ParticleBurst? burst, float duration, bool loop, int max, float dt, int frames, int expected)
    {
        using var world = StandardWorld.Create();
        var ps = Make(world);
        ps.RateOverTime = rate;
        // Rows without a burst pass null and rely on the rate alone.
        if (burst is { } b) ps.Bursts.Add(b);
        ps.Duration = duration;
        ps.Loop = loop;
        ps.MaxParticles = max;
        Run(world, frames, dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndAOneShotEnds()
    {
        using var world = StandardWorld.Create();
        var ps = Make(world);
        ps.StartLifetime = new FloatRange(0.3f, 0.5f);
        ps.Bursts.Add(new ParticleBurst(0, 12));
        ps.Duration = 0.2f;
        ps.Loop = false;
        Run(world, 3, 0.1f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsEffectAlive());
        // The duration of 0.2 s is over, so emission has ended, yet the effect counts as alive
        // while its particles last.
        Assert.False(ps.IsEmitting);
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 0.3f, 0.5f);
        Run(world, 3, 0.1f); // 0.6 s: every particle is past its lifetime
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ChildrenPlayStopAndClearWithTheirRoot()
    {
        using var world = StandardWorld.Create();
        var root = Make(world, "root");
        root.PlayOnAwake = false;
        root.Stop();
        var spark = Make(world, "spark", root.Transform);
        // Smoke hangs below spark, not below root, so the calls on root have to reach more than
        // its direct children.
        var smoke = Make(world, "smoke", spark.Transform);
        foreach (var p in new[] { root, spark, smoke })
        {
            // Systems made here play without being told to, so each one is stopped before it gets
            // a burst; otherwise particles would appear before root.Play.
            p.Stop();
            p.Bursts.Add(new ParticleBurst(0, 4));
            p.StartLifetime = 0.5f;
        }
        Run(world, 2, 0.1f);
        Assert.False(root.IsEffectAlive());

        root.Play();
        Run(world, 1, 0.1f);
        Assert.Equal(4, smoke.ParticleCount);
        Assert.True(spark.IsPlaying);

        root.Stop();
        Assert.True(root.IsEffectAlive()); // stopped emitters let their particles play out
        // 0.6 s is longer than the lifetime of 0.5 s, so the last particles are gone.
        Run(world, 6, 0.1f);
        Assert.False(root.IsEffectAlive());

        root.Play();
        Run(world, 1, 0.1f);
        root.Clear();
        // Checked without a tick in between: Clear empties the whole tree at once, while Stop lets
        // it play out.
        Assert.Equal(0, spark.ParticleCount + smoke.ParticleCount + root.ParticleCount);
    }

    [Fact]
    public void GameTimeSystemsFreezeAndRealTimeOnesRunAtTimeScaleZero()
    {
        using var world = StandardWorld.Create();
        var game = Make(world, "game");
        var real = Make(world, "real");
        real.TimeMode = TimeMode.Real;
        game.RateOverTime = real.RateOverTime = 10;
        world.Clock.TimeScale = 0;
        Run(world, 10, 0.1f);
        Assert.Equal(0, game.ParticleCount);
        // Ten frames of 0.1 s are one second of real time, at 10 particles per second.
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void LocalParticlesFollowTheEmitterWorldOnesStayBehind()
    {
        using var world = StandardWorld.Create();
        var local = Make(world, "local");
        var free = Make(world, "world");
        free.SimulationSpace = ParticleSpace.World;
        foreach (var p in new[] { local, free })
        {
            p.Shape = ParticleShape.Cone;
            // An angle of 0 leaves one direction, straight up, which makes the positions below
            // predictable.
            p.ConeAngle = 0;
            p.StartSpeed = 1f;
            p.Bursts.Add(new ParticleBurst(0, 1));
        }
        Run(world, 1, 0.5f); // born at the origin flying up
        local.Transform.Position = new Vector3(10, 0, 0);
        free.Transform.Position = new Vector3(10, 0, 0);
        // The first tick only bears the particle and this one moves it, so after two ticks of 0.5
        // s it has risen 0.5 and not 1.
        Run(world, 1, 0.5f);
        // The position is reported in world space for a local system too, so it includes the move
        // of the emitter.
        Assert.Equal(10f, local.Particles[0].Position.X, 4);
        Assert.Equal(0.5f, local.Particles[0].Position.Y, 4);
        Assert.Equal(0f, free.Particles[0].Position.X, 4);
        Assert.Equal(0.5f, free.Particles[0].Position.Y, 4);
    }

    [Fact]
    public void ColourSizeGravityAndDragFollowTheLife()
    {
        using var world = StandardWorld.Create();
        var ps = Make(world);
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartSpeed = 0f;
        ps.StartColor = new Vector4(1, 1, 1, 1);
        ps.ColorOverLife = new ColorOverLife(Vector4.One, new Vector4(1, 0, 0, 0));
        ps.SizeOverLife = new LifeCurve(1, 0);
        ps.Gravity = new Vector3(0, -10, 0);
        ps.Shape = ParticleShape.Sphere;
        ps.Emit(1);
        // Five frames of 0.1 s bring the particle to half its life of 1 s. Green and alpha are
        // then halfway from 1 to 0, and the size is 2 * 0.5 = 1.
        Run(world, 5, 0.1f);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Color.X, 4);
        Assert.Equal(0.5f, p.Color.Y, 4);
        Assert.Equal(0.5f, p.Color.W, 4);
        Assert.Equal(1f, p.Size, 4);
        // Gravity of -10 over 0.5 s gives about -5; the bound of -4.9 leaves room for rounding.
        Assert.True(p.Velocity.Y < -4.9f && p.Position.Y < 0);

        var dragged = Make(world, "drag");
        dragged.StartSpeed = 10f;
        dragged.Drag = 1f;
        dragged.Shape = ParticleShape.Point;
        dragged.Emit(1);
        Run(world, 5, 0.1f);
        // Drag takes a tenth of the speed in each 0.1 s frame, so 10 becomes about 5.905 after
        // five. The result depends on the frame length: smooth exponential decay would give about
        // 6.065.
        Assert.Equal(10f * MathF.Pow(0.9f, 5), dragged.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void SphereAndHemisphereSpreadAndKeepTheirSide()
    {
        using var world = StandardWorld.Create();
        var ps = Make(world);
        ps.Shape = ParticleShape.Hemisphere;
        ps.Radius = 1f;
        ps.StartSpeed = 1f;
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Velocity.Y >= 0);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            // No tick has run, so these are places of birth, which must lie within the radius
            // apart from rounding.
            Assert.True(p.Position.Length() <= 1f + 1e-4f);
        }
        // Without this the 200 hemisphere particles would still be in the list that is counted
        // next.
        ps.Clear();
        ps.Shape = ParticleShape.Sphere;
        ps.Emit(200);
        int below = 0;
        foreach (var p in ps.Particles) if (p.Velocity.Y < 0) below++;
        // An even spread puts about 100 of the 200 below; the wide range keeps chance from failing
        // the test while still catching a one-sided shape.
        Assert.InRange(below, 60, 140);
    }

    [Fact]
    public void ARunningEffectAllocatesNothingPerFrame()
    {
        using var world = StandardWorld.Create();
        var root = Make(world, "root");
        root.RateOverTime = 200;
        root.StartLifetime = 0.5f;
        root.Bursts.Add(new ParticleBurst(0.1f, 20));
        root.Duration = 0.5f;
        var child = Make(world, "child", root.Transform);
        child.RateOverTime = 50;
        child.StartLifetime = 0.3f;
        child.SimulationSpace = ParticleSpace.World;
        // Two seconds of warm-up, well past both lifetimes, so births and deaths balance (about
        // 200 * 0.5 = 100 in the root) and one-time allocations are over before measuring.
        Run(world, 120, 1f / 60);
        long allocated = Steady.AllocatedBytes(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                world.Tick(1f / 60);
                // Restarting is part of what must not allocate; it happens five times in the 300
                // frames.
                if (i % 60 == 0) { root.Stop(); root.Play(); }
            }
        });
        // Guards against passing with an effect that had stopped emitting.
        Assert.True(root.ParticleCount > 50);
        Assert.True(allocated < 512, $"{allocated} bytes over 300 frames");
        // Restarting must not register a system twice.
        Assert.Equal(2, world.System<ParticleRegistry>().Systems.Count);
    }

    [Fact]
    public void EachWorldDrawsTheSameParticlesAndAGivenSeedIsKept()
    {
        // Builds a world of its own on each call, so two calls agree only if the draws depend on
        // the world and the seed, not on state left in the process.
        static List<Vector3> Births(uint? seed)
        {
            using var world = StandardWorld.Create();
            new SceneObject(world, "before").AddComponent<ParticleSystem>().RateOverTime = 0;  // takes the world's first seed
            var ps = Make(world);
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 2f;
            if (seed is uint s) ps.SetRandomSeed(s);
            ps.Emit(20);
            var list = new List<Vector3>();
            foreach (var p in ps.Particles) list.Add(p.Position);
            return list;
        }

        var first = Births(null);
        // Two empty lists would be equal as well, so the count is checked first.
        Assert.Equal(20, first.Count);
        Assert.Equal(first, Births(null));           // a later world in the same process, the same draws
        Assert.Equal(Births(42), Births(42));
        // Shows that the given seed is really used; if it were ignored, the comparisons above
        // would still pass.
        Assert.NotEqual(first, Births(42));
    }
}
