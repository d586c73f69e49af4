using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Particles;

/// <summary>A range a value is drawn from uniformly, both ends included; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A value that goes linearly from <see cref="Start"/> at birth to <see cref="End"/> at death (a multiplier).</summary>
public readonly record struct LifeCurve(float Start, float End)
{
    public float Evaluate(float t) => Start + (End - Start) * t;
}

/// <summary>An RGBA colour (0..1) that goes linearly from <see cref="Start"/> at birth to <see cref="End"/> at death, multiplied with the start colour.</summary>
public readonly record struct ColorOverLife(Vector4 Start, Vector4 End)
{
    public Vector4 Evaluate(float t) => Vector4.Lerp(Start, End, t);
}

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each emission cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, flying along the shape axis.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleSystem.Radius"/>, flying outwards in every direction.</summary>
    Sphere,
    /// <summary>Like <see cref="Sphere"/>, on the shape axis's side only.</summary>
    Hemisphere,
    /// <summary>On a disc of <see cref="ParticleSystem.Radius"/>, flying within <see cref="ParticleSystem.ConeAngle"/> of the shape axis.</summary>
    Cone,
}

/// <summary>The emitter's axis that cones, hemispheres and points fly along.</summary>
public enum ParticleShapeAxis { Up, Forward }

/// <summary>Whether live particles follow the emitter (local) or stay where they were born (world).</summary>
public enum ParticleSpace { Local, World }

/// <summary>One live particle, as the backend draws it.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>Diameter in world units.</summary>
    public float Size;
    /// <summary>RGBA, 0..1 each.</summary>
    public Vector4 Color;
    /// <summary>Velocity in the simulation space (world or the emitter's local space).</summary>
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Vector4 StartColor;
    /// <summary>Position in the simulation space.</summary>
    internal Vector3 SimPosition;

    /// <summary>Age over lifetime, 0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Min(1f, Age / Lifetime) : 1f;
}

/// <summary>The enabled particle systems of a world, for the backend to draw each frame.</summary>
public sealed class ParticleRegistry : IEngineSystem
{
    public int Order => SystemOrder.Particles;
    readonly SlotList<ParticleSystem> systems = new(64);
    uint seedCounter = 0x1234567u;

    public IReadOnlyList<ParticleSystem> Systems => systems.Items;

    /// <summary>The seed for the next system that was not given one, in the order systems are first enabled.</summary>
    internal uint NextSeed()
    {
        seedCounter = seedCounter * 1664525u + 1013904223u;
        return seedCounter | 1u;
    }

    internal void Add(ParticleSystem p) => systems.Add(p);

    internal void Remove(ParticleSystem p) => systems.Remove(p);
}
