using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.Particles;

/// <summary>An emitter of simple particles: rate and bursts over a duration, lifetime, speed, size, colour, gravity, drag and a shape.</summary>
/// <remarks>
/// Simulates in its frame update on game time (or real time with <see cref="TimeMode"/>). Live particles sit in a
/// preallocated array that grows only up to <see cref="MaxParticles"/>, so a running effect allocates nothing per frame;
/// the backend draws <see cref="Particles"/> of every system in <see cref="ParticleRegistry.Systems"/>.
/// Play, stop and clear act on child particle systems too unless told otherwise, so one root plays a whole effect.
/// Enabling the object plays it when <see cref="PlayOnAwake"/>; disabling stops and clears it (ready for a pool).
/// Emission times are half-open: a burst at 0 fires on the first advance, one at exactly <see cref="Duration"/> never.
/// </remarks>
public sealed class ParticleSystem : Component, ISlotted
{
    Particle[] particles = new Particle[16];
    int count;
    int maxParticles = 1000;
    float cycleTime, delayLeft, rateCarry;
    bool playing, emitting, paused;
    uint rng = 0x2545F491u;   // replaced by a seed from the world when first enabled
    bool seeded;
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Starts a new cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(5f);
    public FloatRange StartSize { get; set; } = new(1f);
    /// <summary>RGBA at birth, 0..1 each.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;
    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ColorOverLife? ColorOverLife { get; set; }
    /// <summary>Multiplies the start size over each particle's life; null keeps it.</summary>
    public LifeCurve? SizeOverLife { get; set; }
    /// <summary>World acceleration on every particle (units per second squared).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public ParticleShapeAxis ShapeAxis { get; set; } = ParticleShapeAxis.Up;
    /// <summary>Radius of the sphere, hemisphere or cone base the particles are born in.</summary>
    public float Radius { get; set; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public TimeMode TimeMode { get; set; } = TimeMode.Game;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (count > maxParticles) count = maxParticles;
        }
    }

    /// <summary>Sets the seed of this system's own random source (it never draws from the world's).</summary>
    public void SetRandomSeed(uint seed)
    {
        rng = seed == 0 ? 1u : seed;
        seeded = true;
    }

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);
    public int ParticleCount => count;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or for a one-shot until its last particle died.</summary>
    public bool IsPlaying => playing;
    /// <summary>Still giving birth to particles (playing, not paused, within its duration or looping).</summary>
    public bool IsEmitting => playing && emitting && !paused;
    public bool IsPaused => paused;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Emitting or holding live particles, here or (with <paramref name="withChildren"/>) in a child system.</summary>
    /// <remarks>Named apart from <see cref="Component.IsAlive"/>, which stays the liveness of the component itself.</remarks>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if ((playing && emitting) || count > 0) return true;
        return withChildren && AnyChild(Transform, static p => p.IsEffectAlive(false));
    }

    /// <summary>Starts emitting from the start of a cycle; resumes if paused; does nothing if already playing.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            if (clear) ForChildren(Transform, static p => p.StopSelf(true));
            else ForChildren(Transform, static p => p.StopSelf(false));
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(Transform, static p => p.count = 0);
    }

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        paused = playing;
        if (withChildren) ForChildren(Transform, static p => p.paused = p.playing);
    }

    /// <summary>Gives birth to <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var world = Transform.WorldMatrix;
        Spawn(n, world);
    }

    void PlaySelf()
    {
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0;
        rateCarry = 0;
        delayLeft = Math.Max(0, StartDelay);
    }

    void StopSelf(bool clear)
    {
        emitting = false;
        paused = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ParticleSystem p) act(p);
            ForChildren(child, act);
        }
    }

    static bool AnyChild(Transform t, Func<ParticleSystem, bool> test)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ParticleSystem p && test(p)) return true;
            if (AnyChild(child, test)) return true;
        }
        return false;
    }

    protected internal override void OnEnable()
    {
        var registry = World.System<ParticleRegistry>();
        // seeds come from the world, so a second world in the same process draws the same particles as the first
        if (!seeded) SetRandomSeed(registry.NextSeed());
        registry.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        World.System<ParticleRegistry>().Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void Update()
    {
        var clock = World.Clock;
        Simulate(TimeMode == TimeMode.Real ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (paused || !(dt > 0)) return;
        var world = Transform.WorldMatrix;
        bool local = SimulationSpace == ParticleSpace.Local;
        var gravity = Gravity;
        if (local && gravity != Vector3.Zero) gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Math.Max(0f, 1f - Drag * dt);
        var colorCurve = ColorOverLife;
        var sizeCurve = SizeOverLife;

        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.SimPosition += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = sizeCurve is { } sc ? p.StartSize * sc.Evaluate(t) : p.StartSize;
            p.Color = colorCurve is { } cc ? p.StartColor * cc.Evaluate(t) : p.StartColor;
            p.Position = local ? Vector3.Transform(p.SimPosition, world) : p.SimPosition;
            i++;
        }

        if (playing && emitting) Emission(dt, world);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Emission(float dt, Matrix4x4 world)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        float duration = Math.Max(0.001f, Duration);
        // a huge frame replays at most a few cycles; anything more would only be dropped by the particle cap
        int cycles = 0;
        while (dt > 0 && emitting && cycles++ < 16)
        {
            float step = Math.Min(dt, duration - cycleTime);
            EmitBetween(cycleTime, cycleTime + step, world);
            cycleTime += step;
            dt -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Loop) cycleTime = 0;
                else emitting = false;
            }
        }
    }

    void EmitBetween(float t0, float t1, Matrix4x4 world)
    {
        rateCarry += Math.Max(0, RateOverTime) * (t1 - t0);
        // the slack keeps float sums of frame deltas from losing the last particle of a whole second
        int n = (int)(rateCarry + 1e-4f);
        rateCarry -= n;
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (int c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at >= t0 && at < t1) n += burst.Count;
            }
        }
        if (n > 0) Spawn(n, world);
    }

    void Spawn(int n, Matrix4x4 world)
    {
        bool local = SimulationSpace == ParticleSpace.Local;
        var rotation = Transform.Rotation;
        var axis = ShapeAxis == ParticleShapeAxis.Up ? Vector3.UnitY : Vector3.UnitZ;
        var side1 = Vector3.UnitX;
        var side2 = ShapeAxis == ParticleShapeAxis.Up ? Vector3.UnitZ : Vector3.UnitY;
        for (int i = 0; i < n && count < maxParticles; i++)
        {
            if (count == particles.Length) Grow();
            ShapePoint(axis, side1, side2, out var pos, out var dir);
            ref var p = ref particles[count++];
            p.Lifetime = Math.Max(1e-4f, Draw(StartLifetime));
            p.Age = 0;
            p.StartSize = Draw(StartSize);
            p.Size = SizeOverLife is { } sc ? p.StartSize * sc.Start : p.StartSize;
            p.StartColor = StartColor;
            p.Color = ColorOverLife is { } cc ? StartColor * cc.Start : StartColor;
            float speed = Draw(StartSpeed);
            if (local)
            {
                p.SimPosition = pos;
                p.Velocity = dir * speed;
                p.Position = Vector3.Transform(pos, world);
            }
            else
            {
                p.SimPosition = Vector3.Transform(pos, world);
                p.Velocity = Vector3.Transform(dir, rotation) * speed;
                p.Position = p.SimPosition;
            }
        }
    }

    void Grow()
    {
        int size = Math.Min(maxParticles, Math.Max(16, particles.Length * 2));
        Array.Resize(ref particles, size);
    }

    void ShapePoint(Vector3 axis, Vector3 side1, Vector3 side2, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = UnitVector();
                if (Shape == ParticleShape.Hemisphere && Vector3.Dot(dir, axis) < 0) dir -= 2 * Vector3.Dot(dir, axis) * axis;
                pos = dir * (Radius * MathF.Cbrt(Next()));
                break;
            }
            case ParticleShape.Cone:
            {
                float angle = Math.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad;
                float cosT = 1f - Next() * (1f - MathF.Cos(angle));
                float sinT = MathF.Sqrt(Math.Max(0, 1 - cosT * cosT));
                float phi = Next() * 2f * MathF.PI;
                dir = axis * cosT + (side1 * MathF.Cos(phi) + side2 * MathF.Sin(phi)) * sinT;
                float r = Radius * MathF.Sqrt(Next());
                float a = Next() * 2f * MathF.PI;
                pos = (side1 * MathF.Cos(a) + side2 * MathF.Sin(a)) * r;
                break;
            }
            default:
                dir = axis;
                pos = Vector3.Zero;
                break;
        }
    }

    Vector3 UnitVector()
    {
        float z = Next() * 2f - 1f, phi = Next() * 2f * MathF.PI, r = MathF.Sqrt(Math.Max(0, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    float Draw(FloatRange range) => range.Min + (range.Max - range.Min) * Next();

    float Next()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / ((1 << 24) - 1)); // both ends reachable
    }
}
