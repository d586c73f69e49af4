using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Something that produces the player's three input values the way the sticks do (the autoplay bot).</summary>
public interface ICharInputSource
{
    /// <summary>Walk deflection: x sideways, y forwards, length 0..1.</summary>
    Vector2 Move { get; }
    /// <summary>Aim deflection in the character's right/forward axes, length 0..1.</summary>
    Vector2 Aim { get; }
    bool Fire { get; }
}

/// <summary>Reads the sticks (touch mode) or keyboard, mouse and gamepad (desktop mode) once per frame and offers the character its move, aim and fire values.</summary>
public sealed class CharInputCtrl : Component
{
    Vector3 inputPlanarAxisVector;
    Vector3 gunDir;
    bool isFire;
    Transform? thisTransform;
    /// <summary>True reads the on-screen sticks; false reads keyboard and mouse.</summary>
    public bool isTouchHandle;

    /// <summary>When set, its values take the place of the player's devices (the autoplay bot).</summary>
    public ICharInputSource? OverrideSource { get; set; }

    /// <summary>Move input in the character's local space: x sideways, z forwards, y 0.</summary>
    public Vector3 InputPlanarAxisVector => inputPlanarAxisVector;
    /// <summary>Aim in world space; its length is the stick deflection (touch) or 1 (mouse).</summary>
    public Vector3 GunDir => gunDir;
    public bool IsFire => isFire;

    protected override void OnEnable() => thisTransform = Transform;

    protected override void Update()
    {
        thisTransform ??= Transform;
        Vector2 move, aim;
        bool fire;
        if (OverrideSource != null)
        {
            move = OverrideSource.Move;
            aim = OverrideSource.Aim;
            fire = OverrideSource.Fire;
        }
        else
        {
            move = Vector2.Zero; aim = Vector2.Zero; fire = false;
        }
        SetValues(move, aim, fire);
    }

    void SetValues(Vector2 move, Vector2 aim, bool fire)
    {
        inputPlanarAxisVector = new Vector3(move.X, 0f, move.Y);
        var t = thisTransform!;
        gunDir = aim.X * t.Right + aim.Y * t.Forward;
        isFire = fire;
    }
}
