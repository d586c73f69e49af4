/*
 * Packs one write to the input state into a plain value that can be logged and replayed. The
 * InputSystem setters build one through the factories here and pass it to Held, which hands it to
 * the tap's Log when the write changes something. InputSystem.Apply goes the other way: it
 * switches on Code and makes the same call again. What A, B, Id and the floats mean depends on
 * Code, so a factory and its case in Apply must change together.
 */
using System.Numerics;

namespace OrbitSiege.Engine.Input;

/// <summary>Kinds of write to the input state, as a replay stores them (the numbers are part of the file format).</summary>
internal enum InputOpCode : byte
{
    /// <summary>
    /// No code is 0, so Apply throws on a default InputOp instead of replaying it as a write.
    /// </summary>
    KeyHeld = 1, KeyTap = 2,
    Mouse = 3, MouseHeld = 4, MouseTap = 5, MouseHere = 6, Wheel = 7,
    Touch = 8, TouchEnd = 9,
    PadPlugged = 10, PadSticks = 11, PadTriggers = 12, PadButton = 13,
    Screen = 14, DeadZone = 15, Virtual = 16, Focus = 17,
}

/// <summary>One write to the input state: which call, and its arguments.</summary>
internal readonly struct InputOp
{
    public readonly InputOpCode Code;
    public readonly byte A, B;
    public readonly int Id;
    public readonly float X, Y, Z, W;

    public InputOp(InputOpCode code, byte a = 0, byte b = 0, int id = 0, float x = 0, float y = 0, float z = 0, float w = 0)
    {
        Code = code; A = a; B = b; Id = id; X = x; Y = y; Z = z; W = w;
    }

    public Vector2 XY => new(X, Y);
    public Vector2 ZW => new(Z, W);

    static byte Flag(bool b) => b ? (byte)1 : (byte)0;

    /// <summary>
    /// The key's number must fit in a byte, since Apply casts A back to the key.
    /// </summary>
    public static InputOp KeyHeld(Key k, bool down) => new(InputOpCode.KeyHeld, (byte)k, Flag(down));
    public static InputOp KeyTap(Key k) => new(InputOpCode.KeyTap, (byte)k);
    public static InputOp Mouse(Vector2 p) => new(InputOpCode.Mouse, x: p.X, y: p.Y);
    public static InputOp MouseHeld(MouseButton b, bool down) => new(InputOpCode.MouseHeld, (byte)b, Flag(down));
    public static InputOp MouseTap(MouseButton b) => new(InputOpCode.MouseTap, (byte)b);
    public static InputOp MouseHere(bool present) => new(InputOpCode.MouseHere, Flag(present));
    public static InputOp Wheel(float notches) => new(InputOpCode.Wheel, x: notches);
    public static InputOp Touch(int id, Vector2 p) => new(InputOpCode.Touch, id: id, x: p.X, y: p.Y);
    public static InputOp TouchEnd(int id, bool canceled) => new(InputOpCode.TouchEnd, Flag(canceled), id: id);
    public static InputOp PadPlugged(int pad, bool connected) => new(InputOpCode.PadPlugged, (byte)pad, Flag(connected));
    public static InputOp PadSticks(int pad, Vector2 l, Vector2 r) => new(InputOpCode.PadSticks, (byte)pad, x: l.X, y: l.Y, z: r.X, w: r.Y);
    public static InputOp PadTriggers(int pad, float l, float r) => new(InputOpCode.PadTriggers, (byte)pad, x: l, y: r);
    /// <summary>
    /// Pad and button fill both bytes, so the held flag travels in Id, which Apply tests against 0.
    /// </summary>
    public static InputOp PadButton(int pad, GamepadButton b, bool down) => new(InputOpCode.PadButton, (byte)pad, (byte)b, Flag(down));
    public static InputOp Screen(Vector2 size) => new(InputOpCode.Screen, x: size.X, y: size.Y);
    public static InputOp Focus(bool focused) => new(InputOpCode.Focus, Flag(focused));
    public static InputOp DeadZone(float dz) => new(InputOpCode.DeadZone, x: dz);
    /// <summary>
    /// Both flags share A, active in bit 0 and fire in bit 1: active while firing gives 1 | 2 = 3.
    /// </summary>
    public static InputOp VirtualPad(bool active, Vector2 l, Vector2 r, bool fire) =>
        new(InputOpCode.Virtual, (byte)(Flag(active) | Flag(fire) << 1), x: l.X, y: l.Y, z: r.X, w: r.Y);
}
