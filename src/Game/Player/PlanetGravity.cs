using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Content;

namespace OrbitSiege.Game.Player;

/// <summary>Marks the planet of the running level and answers which way is down and where the surface is.</summary>
/// <remarks>
/// The planet is a sphere whose diameter is its transform's local x scale, centred on its world position.
/// The first planet created registers itself in its world; a second live one is destroyed whole. The
/// registration is never cleared: a destroyed planet counts as absent, so the next level's planet takes its place.
/// </remarks>
public sealed class PlanetGravity : Component
{
    sealed class Slot { public PlanetGravity? Planet; }

    static PlanetGravity? Registered => GameWorld.Current?.TryGetLocal<Slot>()?.Planet;

    /// <summary>The live planet of the running level, or null.</summary>
    public static PlanetGravity? Instance => Alive(Registered) ? Registered : null;

    /// <summary>Half the planet's local x scale.</summary>
    public float Radius => Transform.LocalScale.X * 0.5f;

    /// <summary>The planet's centre (its world position).</summary>
    public Vector3 Center => Transform.Position;

    protected override void Awake()
    {
        var slot = World.Local<Slot>();
        if (Alive(slot.Planet) && !ReferenceEquals(slot.Planet, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        slot.Planet = this;
    }

    /// <summary>Planet centre minus <paramref name="currentPos"/> (not normalised); zero when no live planet exists.</summary>
    public Vector3 CalculateGravity(Vector3 currentPos)
    {
        var planet = Instance;
        return planet == null ? Vector3.Zero : planet.Transform.Position - currentPos;
    }

    /// <summary>The surface point straight below (or above) <paramref name="currentPos"/>.</summary>
    public Vector3 GetPosOnSurface(Vector3 currentPos)
    {
        var c = Transform.Position;
        var d = currentPos - c;
        // the centre itself has no "below"; any surface point will do
        var n = d.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(d);
        return c + n * Radius;
    }
}
