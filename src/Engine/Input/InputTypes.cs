using System.Numerics;

namespace OrbitSiege.Engine.Input;

/// <summary>Keyboard keys the engine knows; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons, named by position on a common layout (A = bottom face button, B = right face button).</summary>
public enum GamepadButton
{
    A = 0, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Where a touch pointer is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>Down, and moved since the last frame.</summary>
    Moved,
    /// <summary>Down, and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, too many fingers); gone next frame.</summary>
    Canceled,
}

/// <summary>One touch pointer as seen during the current frame.</summary>
/// <param name="Id">Stable id from the first frame the finger is down until it is lifted.</param>
/// <param name="Position">Screen pixels, origin top-left, Y down.</param>
/// <param name="Delta">Movement since the last frame, screen pixels.</param>
/// <param name="StartPosition">Where the finger came down.</param>
/// <param name="Phase">Phase in this frame.</param>
public readonly record struct TouchPoint(int Id, Vector2 Position, Vector2 Delta, Vector2 StartPosition, TouchPhase Phase)
{
    /// <summary>True while the finger is on the screen (every phase but ended and cancelled).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>Down state of one button plus the frames of its last press and release.</summary>
internal struct ButtonState
{
    public bool Down;
    public long PressedFrame, ReleasedFrame;

    public static ButtonState Initial => new() { PressedFrame = -1, ReleasedFrame = -1 };

    public void Set(bool down, long stamp)
    {
        if (down && !Down) PressedFrame = stamp;
        else if (!down && Down) ReleasedFrame = stamp;
        Down = down;
    }

    /// <summary>A press and release shorter than a frame: both edges are seen, the button never reads as held.</summary>
    public void Tap(long stamp)
    {
        if (Down) return;
        PressedFrame = stamp;
        ReleasedFrame = stamp;
    }
}
