using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Input;

/// <summary>What sees every write to the input state: a recorder logs them, a replay holds them back.</summary>
internal interface IInputTap
{
    /// <summary>True while writes from the host and the game are ignored (a replay owns the devices).</summary>
    bool HoldsWrites { get; }
    /// <summary>A write that changes the input state, in the order it was made.</summary>
    void Log(in InputOp op);
    /// <summary>The input system's early update of frame <paramref name="frame"/> ran.</summary>
    void FrameOpened(long frame);
}

public sealed partial class InputSystem
{
    IInputTap? tap;
    bool applying;
    readonly VirtualPad virtualPad = new();

    internal IInputTap? Tap
    {
        get => tap;
        set
        {
            if (value != null && tap != null && value != tap) throw new InvalidOperationException("the input state is already recorded or replayed");
            tap = value;
        }
    }

    /// <summary>True when the write must be dropped; otherwise hands a changing write to the recorder.</summary>
    bool Held(bool changes, in InputOp op)
    {
        if (tap == null) return false;
        if (tap.HoldsWrites && !applying) return true;
        if (changes) tap.Log(op);
        return false;
    }

    /// <summary>Replays one recorded write as the same call that made it.</summary>
    internal void Apply(in InputOp op)
    {
        applying = true;
        try
        {
            switch (op.Code)
            {
                case InputOpCode.KeyHeld: SetKey((Key)op.A, op.B != 0); break;
                case InputOpCode.KeyTap: TapKey((Key)op.A); break;
                case InputOpCode.Mouse: MousePosition = op.XY; break;
                case InputOpCode.MouseHeld: SetMouseButton((MouseButton)op.A, op.B != 0); break;
                case InputOpCode.MouseTap: TapMouseButton((MouseButton)op.A); break;
                case InputOpCode.MouseHere: MousePresent = op.A != 0; break;
                case InputOpCode.Wheel: AddMouseWheel(op.X); break;
                case InputOpCode.Touch: SetTouch(op.Id, op.XY); break;
                case InputOpCode.TouchEnd: EndTouch(op.Id, op.A != 0); break;
                case InputOpCode.PadPlugged: SetGamepadConnected(op.A, op.B != 0); break;
                case InputOpCode.PadSticks: SetGamepadSticks(op.A, op.XY, op.ZW); break;
                case InputOpCode.PadTriggers: SetGamepadTriggers(op.A, op.X, op.Y); break;
                case InputOpCode.PadButton: SetGamepadButton(op.A, (GamepadButton)op.B, op.Id != 0); break;
                case InputOpCode.Screen: ScreenSize = op.XY; break;
                case InputOpCode.DeadZone: StickDeadZone = op.X; break;
                case InputOpCode.Focus: SetWindowFocused(op.A != 0); break;
                case InputOpCode.Virtual: SetVirtualPad((op.A & 1) != 0, op.XY, op.ZW, (op.A & 2) != 0); break;
                default: throw new InvalidDataException($"unknown input write {op.Code}");
            }
        }
        finally { applying = false; }
    }

    // ---- the virtual pad ----

    /// <summary>The pad a program drives (the autoplay bot) instead of a device; see <see cref="VirtualPad"/>.</summary>
    public VirtualPad Virtual => virtualPad;

    /// <summary>Driver: the virtual pad's state now (values take effect at once, like a stick's).</summary>
    /// <param name="active">False hands the controls back to the devices.</param>
    /// <param name="left">Left stick, raw (no dead zone), Y up.</param>
    /// <param name="right">Right stick, raw, Y up.</param>
    /// <param name="fire">The fire button.</param>
    public void SetVirtualPad(bool active, Vector2 left, Vector2 right, bool fire)
    {
        var v = virtualPad;
        bool changes = v.Active != active || v.LeftStick != left || v.RightStick != right || v.Fire != fire;
        if (Held(changes, InputOp.VirtualPad(active, left, right, fire))) return;
        v.Active = active;
        v.LeftStick = left;
        v.RightStick = right;
        v.Fire = fire;
    }
}

/// <summary>Two sticks and a fire button written by a program (a bot) rather than read from a device.</summary>
/// <remarks>
/// It lives in the input state so a recording sees what a bot did exactly as it sees a player's keys. While
/// <see cref="Active"/> the game reads it in place of the devices. Values are used as written: no dead zone, no clamp.
/// </remarks>
public sealed class VirtualPad
{
    /// <summary>True while a program drives the controls.</summary>
    public bool Active { get; internal set; }
    /// <summary>Left stick (walk), raw, Y up.</summary>
    public Vector2 LeftStick { get; internal set; }
    /// <summary>Right stick (aim), raw, Y up.</summary>
    public Vector2 RightStick { get; internal set; }
    /// <summary>The fire button.</summary>
    public bool Fire { get; internal set; }
}
