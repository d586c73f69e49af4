using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Player;

/// <summary>Shakes the battle camera at a wound, a big blast or a boss's slam: a kick adds to a shake that dies away fast.</summary>
/// <remarks>
/// Only the camera moves, and only in a window the player watches (<see cref="GameSettings.WindowFeel"/>) at the
/// player's strength: headless runs, recordings and replays never shake, so nothing that reads the camera (the
/// pointer's aim, the person-like bot) sees a difference there.
/// </remarks>
public sealed class CameraShake : Component
{
    /// <summary>Camera offset at a full shake, in units.</summary>
    public const float MaxOffset = 0.7f;
    /// <summary>Shake lost per second: a full shake is gone in a third of a second.</summary>
    public const float Decay = 3f;

    /// <summary>Kicks of a wound, an enemy's blast and a boss's blow.</summary>
    public const float WoundKick = 0.4f, BlastKick = 0.25f, BossKick = 0.6f;

    float trauma;
    float phase;
    Vector3 applied;

    /// <summary>The shake now, 0..1 (before the player's strength).</summary>
    public float Trauma => trauma;

    /// <summary>The offset the camera carries now.</summary>
    public Vector3 Offset => applied;

    /// <summary>The main camera's shake, if it has one.</summary>
    public static CameraShake? Of(GameWorld world) => Camera.Main(world)?.GetComponent<CameraShake>();

    /// <summary>Adds <paramref name="amount"/> (0..1) to the shake; nothing when shakes are not shown.</summary>
    public void Kick(float amount)
    {
        if (Strength <= 0f) return;
        trauma = Math.Clamp(trauma + amount, 0f, 1f);
    }

    float Strength
    {
        get
        {
            var s = GameSettings.Of(World);
            return s.WindowFeel ? Math.Clamp(s.ScreenShake, 0f, 1f) : 0f;
        }
    }

    protected override void LateUpdate()
    {
        var t = Transform;
        if (applied != Vector3.Zero)
        {
            t.LocalPosition -= applied;
            applied = Vector3.Zero;
        }
        if (trauma <= 0f) return;
        // real time: a wound that ends the battle still settles while the world stands still
        float dt = World.Clock.UnscaledDeltaTime;
        trauma = MathF.Max(0f, trauma - Decay * dt);
        phase += dt;
        float k = trauma * trauma * MaxOffset * Strength;
        // two unrelated wobbles, so the shake has no one direction
        applied = new Vector3(MathF.Sin(phase * 71f) * k, 0f, MathF.Sin(phase * 53f + 1.3f) * k);
        t.LocalPosition += applied;
    }
}
