using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Player;

/// <summary>What drives the character on the desktop: keyboard and mouse (the sticks still work), or the on-screen sticks alone.</summary>
public enum InputMode
{
    KeyboardMouse = 0,
    TouchSticks = 1,
}

/// <summary>Holds the two on-screen sticks and turns their deflection into the move and aim values, under a global lock.</summary>
/// <remarks>While <see cref="LockInputFlag"/> is set both sticks read zero and fire reads released. The lock is cleared on the first frame.</remarks>
public sealed class InputManager : ManagerSingleton<InputManager>
{
    /// <summary>Deflections beyond this (0.2 of the travel, squared) walk at full speed.</summary>
    public const float FullSpeedDeflectionSquared = 0.04f;

    public TouchHandler? MoveHandler;
    public TouchHandler? FireHandler;
    bool lockInputFlag;

    sealed class Controls { public InputMode mode = InputMode.KeyboardMouse; }

    /// <summary>The player's choice of controls, kept by the running world (not by one level's manager) for the whole run.</summary>
    public static InputMode Mode
    {
        get => GameWorld.Current!.Local<Controls>().mode;
        set => GameWorld.Current!.Local<Controls>().mode = value;
    }

    public bool LockInputFlag { get => lockInputFlag; set => lockInputFlag = value; }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        lockInputFlag = false;
    }

    /// <summary>Walk deflection: beyond 0.2 it is normalised (full speed), within it a slow creep.</summary>
    public Vector2 MoveInputV
    {
        get
        {
            if (lockInputFlag || MoveHandler == null) return Vector2.Zero;
            var v = MoveHandler.InputHandleV;
            return v.LengthSquared() > FullSpeedDeflectionSquared ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>Aim deflection, as the fire stick gives it.</summary>
    public Vector2 FireInputV => lockInputFlag || FireHandler == null ? Vector2.Zero : FireHandler.InputHandleV;

    public bool IsFireButtonDown => !lockInputFlag && FireHandler != null && FireHandler.IsPressed;

    /// <summary>True while the move stick is held (locked or not).</summary>
    public bool IsMoveStickHeld => MoveHandler != null && MoveHandler.IsPressed;

    /// <summary>True while the fire stick is held (locked or not).</summary>
    public bool IsFireStickHeld => FireHandler != null && FireHandler.IsPressed;
}
