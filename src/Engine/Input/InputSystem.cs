using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Input;

/// <summary>This frame's keyboard, mouse, touch and gamepad state, filled by the host and read by the game.</summary>
/// <remarks>
/// The host (window backend, headless host, a test or an autoplay bot) writes device state before the world ticks:
/// <see cref="SetKey"/>, <see cref="MousePosition"/>, <see cref="SetMouseButton"/>, <see cref="SetTouch"/>,
/// <see cref="SetGamepadSticks"/>, ... Edges ("pressed this frame", "released this frame") belong to the frame that
/// follows the write, so a value written during a frame (by a bot component) shows its edge on the next frame, like a
/// real device. All positions are screen pixels with the origin at the top-left and Y down; stick and axis values use
/// Y up (pushing a stick forward gives +Y). Nothing here allocates per frame. Every write passes one gate
/// (<c>InputSystem.Tap.cs</c>): a recording keeps the writes that change something, a replay holds them back and feeds its own.
/// Get it with <c>world.System&lt;InputSystem&gt;()</c>.
/// </remarks>
public sealed partial class InputSystem : IEngineSystem
{
    /// <summary>Gamepads tracked.</summary>
    public const int MaxGamepads = 4;

    static readonly int keyCount = Enum.GetValues<Key>().Length;

    readonly ButtonState[] keys = new ButtonState[keyCount];
    readonly ButtonState[] mouseButtons = new ButtonState[3];
    readonly GamepadState[] pads = new GamepadState[MaxGamepads];
    readonly List<TouchRecord> touches = new(10);
    readonly Stack<TouchRecord> freeTouches = new();
    GameWorld? world;
    Vector2 screenSize = new(1280, 720);
    Vector2 mousePosition, mouseLastFrame, mouseDelta;
    float wheel;
    long wheelFrame = -1;
    long backTakenFrame = -1;

    public InputSystem()
    {
        Array.Fill(keys, ButtonState.Initial);
        Array.Fill(mouseButtons, ButtonState.Initial);
        for (int i = 0; i < pads.Length; i++) pads[i] = new GamepadState(this);
    }

    /// <summary>Runs before every other system so pointer events and the game see this frame's devices.</summary>
    public int Order => SystemOrder.Input;

    public void Attach(GameWorld w) => world = w;

    /// <summary>The frame whose input is being read (the world's frame count).</summary>
    internal long Frame => world?.Clock.FrameCount ?? 0;
    /// <summary>The frame an edge written now belongs to: the next one to run.</summary>
    long Stamp => Frame + 1;

    /// <summary>Window size in pixels; the host sets it every frame. Canvases scale from it. Defaults to 1280 x 720.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!(value.X >= 1 && value.Y >= 1) || Held(value != screenSize, InputOp.Screen(value))) return;
            screenSize = value;
        }
    }

    /// <summary>Radial dead zone of the gamepad sticks (0..1); values inside read 0, the rest is rescaled to 0..1.</summary>
    public float StickDeadZone
    {
        get => stickDeadZone;
        set { if (!Held(value != stickDeadZone, InputOp.DeadZone(value))) stickDeadZone = value; }
    }
    float stickDeadZone = 0.2f;

    // ---- keyboard ----

    /// <summary>Host: the key's held state now.</summary>
    public void SetKey(Key key, bool down)
    {
        if (!Held(keys[(int)key].Down != down, InputOp.KeyHeld(key, down))) keys[(int)key].Set(down, Stamp);
    }

    /// <summary>Host: a press and release that both happened since the last frame (a queued key tap).</summary>
    public void TapKey(Key key)
    {
        if (!Held(!keys[(int)key].Down, InputOp.KeyTap(key))) keys[(int)key].Tap(Stamp);
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keys[(int)key].Down;

    /// <summary>True during the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keys[(int)key].PressedFrame == Frame;

    /// <summary>True during the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => keys[(int)key].ReleasedFrame == Frame;

    /// <summary>The "back" action this frame (Escape, or B on any gamepad), unless something took it with <see cref="TakeBack"/>.</summary>
    public bool BackPressed => backTakenFrame != Frame && BackDown();

    /// <summary>True once per back action: the first caller in the frame gets it and later callers see none.</summary>
    /// <remarks>So that one press closes only the topmost panel, not that panel and the one behind it.</remarks>
    public bool TakeBack()
    {
        if (!BackPressed) return false;
        backTakenFrame = Frame;
        return true;
    }

    // the back action is the pause binding: one key leaves a panel and pauses the battle
    bool BackDown()
    {
        for (int s = 0; s < InputBindings.DeskSlots; s++)
        {
            var c = Bindings.Desk(InputAction.Pause, s);
            if (c.Kind == ControlKind.Key && GetKeyDown((Key)c.Code) || c.Kind == ControlKind.Mouse && GetMouseButtonDown((MouseButton)c.Code)) return true;
        }
        var padPause = Bindings.Pad(InputAction.Pause);
        if (padPause.Kind == ControlKind.PadButton)
            foreach (var p in pads) if (p.Connected && p.GetButtonDown((GamepadButton)padPause.Code)) return true;
        return false;
    }

    /// <summary>Which controls walk, fire and pause (and so go back); the game may change them at any time.</summary>
    public InputBindings Bindings { get; } = InputBindings.Defaults();

    /// <summary>True while a keyboard or mouse control bound to <paramref name="action"/> is held.</summary>
    public bool DeskHeld(InputAction action) => DeskHeld(action, out _);

    /// <summary>As <see cref="DeskHeld(InputAction)"/>; <paramref name="byMouse"/> tells whether only a mouse button holds it.</summary>
    public bool DeskHeld(InputAction action, out bool byMouse)
    {
        byMouse = false;
        bool key = false;
        for (int s = 0; s < InputBindings.DeskSlots; s++)
        {
            var c = Bindings.Desk(action, s);
            if (c.Kind == ControlKind.Key && GetKey((Key)c.Code)) key = true;
            else if (c.Kind == ControlKind.Mouse && MousePresent && GetMouseButton((MouseButton)c.Code)) byMouse = true;
        }
        if (key) byMouse = false;
        return key || byMouse;
    }

    /// <summary>How far the gamepad control bound to <paramref name="action"/> is pressed on <paramref name="pad"/>, 0..1
    /// (a button reads 0 or 1; the walking actions read 0: use <see cref="PadWalk"/>).</summary>
    public float PadPressed(GamepadState pad, InputAction action)
    {
        var c = Bindings.Pad(action);
        return c.Kind switch
        {
            ControlKind.PadTrigger => c.Code == 0 ? pad.LeftTrigger : pad.RightTrigger,
            ControlKind.PadButton => pad.GetButton((GamepadButton)c.Code) ? 1f : 0f,
            _ => 0f,
        };
    }

    /// <summary>The stick <paramref name="pad"/> walks with, raw.</summary>
    public Vector2 PadWalk(GamepadState pad) => Bindings.Pad(InputAction.WalkUp) == Control.RightStick ? pad.RightStick : pad.LeftStick;

    /// <summary>The stick <paramref name="pad"/> aims with, raw.</summary>
    public Vector2 PadAim(GamepadState pad) => Bindings.PadAim == Control.LeftStick ? pad.LeftStick : pad.RightStick;

    // ---- window ----

    /// <summary>Host: whether the window has the keyboard focus (a recorded write, so a replay pauses where its run did).</summary>
    public void SetWindowFocused(bool focused)
    {
        if (!Held(windowFocused != focused, InputOp.Focus(focused))) windowFocused = focused;
    }

    /// <summary>True while the window has the focus (always, without a window).</summary>
    public bool WindowFocused => windowFocused;
    bool windowFocused = true;

    // ---- mouse ----

    /// <summary>True while a program (a bot) moves the mouse: the host then leaves the pointer's position and buttons
    /// alone, so a real cursor resting on the window cannot move the program's clicks.</summary>
    public bool PointerDriven { get; set; }

    /// <summary>False when the machine has no mouse (the UI then only follows touches).</summary>
    public bool MousePresent
    {
        get => mousePresent;
        set { if (!Held(value != mousePresent, InputOp.MouseHere(value))) mousePresent = value; }
    }
    bool mousePresent = true;

    /// <summary>Mouse position in screen pixels (origin top-left, Y down).</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set { if (!Held(value != mousePosition, InputOp.Mouse(value))) mousePosition = value; }
    }

    /// <summary>Mouse movement since the last frame, screen pixels (Y down).</summary>
    public Vector2 MouseDelta => mouseDelta;

    /// <summary>Host: the button's held state now.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        if (!Held(mouseButtons[(int)button].Down != down, InputOp.MouseHeld(button, down))) mouseButtons[(int)button].Set(down, Stamp);
    }

    /// <summary>Host: a click shorter than a frame.</summary>
    public void TapMouseButton(MouseButton button)
    {
        if (!Held(!mouseButtons[(int)button].Down, InputOp.MouseTap(button))) mouseButtons[(int)button].Tap(Stamp);
    }

    public bool GetMouseButton(MouseButton button) => mouseButtons[(int)button].Down;
    public bool GetMouseButtonDown(MouseButton button) => mouseButtons[(int)button].PressedFrame == Frame;
    public bool GetMouseButtonUp(MouseButton button) => mouseButtons[(int)button].ReleasedFrame == Frame;

    /// <summary>Host: adds wheel notches (+1 per notch up) for the next frame.</summary>
    public void AddMouseWheel(float notches)
    {
        if (Held(true, InputOp.Wheel(notches))) return;
        if (wheelFrame != Stamp) { wheelFrame = Stamp; wheel = 0; }
        wheel += notches;
    }

    /// <summary>Wheel notches this frame, positive up.</summary>
    public float MouseWheel => wheelFrame == Frame ? wheel : 0;

    // ---- touch ----

    /// <summary>Touch pointers of this frame, including those that ended this frame.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> - 1), oldest first.</summary>
    public TouchPoint GetTouch(int index) => touches[index].ToPoint();

    /// <summary>Finds this frame's touch with the given id (a lifted finger's touch is found during its ended frame).</summary>
    public bool TryGetTouch(int id, out TouchPoint touch)
    {
        foreach (var t in touches)
            if (t.Id == id && !t.EndShown) { touch = t.ToPoint(); return true; }
        foreach (var t in touches)
            if (t.Id == id) { touch = t.ToPoint(); return true; }
        touch = default;
        return false;
    }

    /// <summary>Host: a finger with this id is down at <paramref name="position"/> (starts the touch if new).</summary>
    public void SetTouch(int id, Vector2 position)
    {
        var rec = FindLive(id);
        if (Held(rec == null || rec.Position != position, InputOp.Touch(id, position))) return;
        if (rec == null)
        {
            rec = freeTouches.Count > 0 ? freeTouches.Pop() : new TouchRecord();
            rec.Reset(id, position);
            touches.Add(rec);
        }
        rec.Position = position;
    }

    /// <summary>Host: the finger with this id was lifted (or, with <paramref name="canceled"/>, taken away).</summary>
    public void EndTouch(int id, bool canceled = false)
    {
        var rec = FindLive(id);
        if (rec == null || Held(true, InputOp.TouchEnd(id, canceled))) return;
        rec.Ended = true;
        rec.Canceled = canceled;
    }

    /// <summary>Host: ends every touch whose id is not in <paramref name="downIds"/> (for backends that list live touches).</summary>
    public void EndTouchesExcept(ReadOnlySpan<int> downIds)
    {
        foreach (var t in touches)
            if (!t.Ended && !downIds.Contains(t.Id) && !Held(true, InputOp.TouchEnd(t.Id, false))) t.Ended = true;
    }

    TouchRecord? FindLive(int id)
    {
        foreach (var t in touches) if (t.Id == id && !t.Ended) return t;
        return null;
    }

    // ---- gamepads ----

    /// <summary>The state of gamepad <paramref name="index"/> (0 .. <see cref="MaxGamepads"/> - 1).</summary>
    public GamepadState Gamepad(int index) => pads[index];

    /// <summary>Host: whether the pad is plugged in; a disconnected pad reads as idle.</summary>
    public void SetGamepadConnected(int pad, bool connected)
    {
        var p = pads[pad];
        if (Held(p.Connected != connected, InputOp.PadPlugged(pad, connected))) return;
        p.Connected = connected;
        if (connected) return;
        p.LeftStick = p.RightStick = Vector2.Zero;
        p.LeftTrigger = p.RightTrigger = 0;
        for (int i = 0; i < p.buttons.Length; i++) p.buttons[i].Set(false, Stamp);
    }

    /// <summary>Host: stick positions, each component -1..1 with Y up (a backend with Y-down axes negates Y).</summary>
    public void SetGamepadSticks(int pad, Vector2 left, Vector2 right)
    {
        var p = pads[pad];
        left = ClampUnit(left);
        right = ClampUnit(right);
        if (Held(!p.Connected || p.LeftStick != left || p.RightStick != right, InputOp.PadSticks(pad, left, right))) return;
        p.Connected = true;
        p.LeftStick = left;
        p.RightStick = right;
    }

    /// <summary>Host: trigger pressures 0..1.</summary>
    public void SetGamepadTriggers(int pad, float left, float right)
    {
        var p = pads[pad];
        left = Math.Clamp(left, 0, 1);
        right = Math.Clamp(right, 0, 1);
        if (Held(!p.Connected || p.LeftTrigger != left || p.RightTrigger != right, InputOp.PadTriggers(pad, left, right))) return;
        p.Connected = true;
        p.LeftTrigger = left;
        p.RightTrigger = right;
    }

    /// <summary>Host: a gamepad button's held state now.</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        var p = pads[pad];
        if (Held(!p.Connected || p.buttons[(int)button].Down != down, InputOp.PadButton(pad, button, down))) return;
        p.Connected = true;
        p.buttons[(int)button].Set(down, Stamp);
    }

    // ---- axes ----

    /// <summary>
    /// A named axis, -1..1: "Horizontal" (the walking bindings: A/D, Left/Right arrows, left stick X by default),
    /// "Vertical" (S/W, Down/Up arrows, left stick Y, forward positive), "Mouse ScrollWheel" (wheel notches). Keys and sticks add up and are clamped;
    /// there is no smoothing.
    /// </summary>
    /// <exception cref="ArgumentException">The axis name is not one of these.</exception>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Math.Clamp(DeskAxis(InputAction.WalkLeft, InputAction.WalkRight) + WalkStickSum().X, -1f, 1f),
        "Vertical" => Math.Clamp(DeskAxis(InputAction.WalkDown, InputAction.WalkUp) + WalkStickSum().Y, -1f, 1f),
        "Mouse ScrollWheel" => MouseWheel,
        _ => throw new ArgumentException($"unknown input axis '{name}'", nameof(name)),
    };

    float DeskAxis(InputAction negative, InputAction positive) => (DeskHeld(positive) ? 1f : 0f) - (DeskHeld(negative) ? 1f : 0f);

    Vector2 WalkStickSum()
    {
        var sum = Vector2.Zero;
        foreach (var p in pads) if (p.Connected) sum += ApplyDeadZone(PadWalk(p));
        return sum;
    }

    /// <summary>A stick value with <see cref="StickDeadZone"/> removed and the rest rescaled to 0..1 in length.</summary>
    public Vector2 ApplyDeadZone(Vector2 stick)
    {
        float m = stick.Length();
        float dz = Math.Clamp(StickDeadZone, 0f, 0.99f);
        if (m <= dz) return Vector2.Zero;
        float scaled = MathF.Min(1f, (m - dz) / (1f - dz));
        return stick * (scaled / m);
    }

    static Vector2 ClampUnit(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    // ---- frame ----

    public void EarlyUpdate(GameWorld w)
    {
        tap?.FrameOpened(w.Clock.FrameCount);
        mouseDelta = mousePosition - mouseLastFrame;
        mouseLastFrame = mousePosition;

        for (int i = touches.Count - 1; i >= 0; i--)
        {
            if (!touches[i].EndShown) continue;
            freeTouches.Push(touches[i]);
            touches.RemoveAt(i);
        }
        foreach (var t in touches) t.BeginFrame();
    }

    /// <summary>One touch as tracked between frames.</summary>
    sealed class TouchRecord
    {
        public int Id;
        public Vector2 Position, LastFrame, Start, Delta;
        public TouchPhase Phase;
        public bool BeganPending, Ended, Canceled, EndShown;

        public void Reset(int id, Vector2 pos)
        {
            Id = id; Position = LastFrame = Start = pos; Delta = Vector2.Zero;
            Phase = TouchPhase.Began;
            BeganPending = true; Ended = Canceled = EndShown = false;
        }

        public void BeginFrame()
        {
            Delta = Position - LastFrame;
            LastFrame = Position;
            // a touch that came down and went up between two frames still shows its start first
            if (BeganPending) { BeganPending = false; Phase = TouchPhase.Began; }
            else if (Ended) { Phase = Canceled ? TouchPhase.Canceled : TouchPhase.Ended; EndShown = true; }
            else Phase = Delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        }

        public TouchPoint ToPoint() => new(Id, Position, Delta, Start, Phase);
    }
}

/// <summary>One gamepad's sticks, triggers and buttons this frame.</summary>
public sealed class GamepadState
{
    readonly InputSystem input;
    internal readonly ButtonState[] buttons = new ButtonState[Enum.GetValues<GamepadButton>().Length];

    internal GamepadState(InputSystem input)
    {
        this.input = input;
        Array.Fill(buttons, ButtonState.Initial);
    }

    public bool Connected { get; internal set; }
    /// <summary>Raw left stick, -1..1 per axis, Y up (no dead zone; see <see cref="InputSystem.ApplyDeadZone"/>).</summary>
    public Vector2 LeftStick { get; internal set; }
    /// <summary>Raw right stick, -1..1 per axis, Y up.</summary>
    public Vector2 RightStick { get; internal set; }
    /// <summary>Left trigger pressure 0..1.</summary>
    public float LeftTrigger { get; internal set; }
    /// <summary>Right trigger pressure 0..1.</summary>
    public float RightTrigger { get; internal set; }

    public bool GetButton(GamepadButton b) => buttons[(int)b].Down;
    public bool GetButtonDown(GamepadButton b) => buttons[(int)b].PressedFrame == input.Frame;
    public bool GetButtonUp(GamepadButton b) => buttons[(int)b].ReleasedFrame == input.Frame;
}
