using System.Numerics;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into the engine's <see cref="InputSystem"/>.</summary>
/// <remarks>
/// Runs before each tick. Keys pressed and released within one frame only show up in raylib's key queue, so the
/// queue is drained and such keys are handed over as taps. raylib has no such queue for the mouse: a click that
/// falls between two frames is counted on a connection of the bridge's own (<see cref="XcbClicks"/>) and handed over
/// as a tap in the next frame, so it still clicks.
/// </remarks>
sealed class InputBridge : IDisposable
{
    static readonly (Key Engine, RKey Raylib)[] keyMap = BuildKeyMap();
    static readonly (GamepadButton Engine, RPad Raylib)[] padMap =
    {
        (GamepadButton.A, RPad.RightFaceDown), (GamepadButton.B, RPad.RightFaceRight),
        (GamepadButton.X, RPad.RightFaceLeft), (GamepadButton.Y, RPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RPad.LeftTrigger1), (GamepadButton.RightShoulder, RPad.RightTrigger1),
        (GamepadButton.Back, RPad.MiddleLeft), (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.LeftStick, RPad.LeftThumb), (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DpadUp, RPad.LeftFaceUp), (GamepadButton.DpadDown, RPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RPad.LeftFaceLeft), (GamepadButton.DpadRight, RPad.LeftFaceRight),
    };
    static readonly Dictionary<RKey, Key> fromRaylib = BuildReverse();
    readonly bool[] wasPadConnected = new bool[InputSystem.MaxGamepads];
    XcbClicks? clicks;
    bool clicksTried, wasLeftDown;
    long serverPressesBefore, raylibPresses, replayed;

    /// <summary>Clicks raylib missed and the bridge handed over as taps.</summary>
    public long ReplayedClicks => replayed;

    /// <summary>True when F11 was pressed this frame (the host toggles full screen).</summary>
    public bool FullscreenToggle { get; private set; }

    public void Feed(InputSystem input, int screenWidth, int screenHeight)
    {
        input.ScreenSize = new Vector2(screenWidth, screenHeight);
        FullscreenToggle = false;
        // the window system's focus events, as raylib keeps them
        input.SetWindowFocused(RL.IsWindowFocused());

        foreach (var (engine, raylib) in keyMap) input.SetKey(engine, RL.IsKeyDown(raylib));
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var rk = (RKey)k;
            if (rk == RKey.F11) FullscreenToggle = true;
            if (fromRaylib.TryGetValue(rk, out var key) && !RL.IsKeyDown(rk)) input.TapKey(key);
        }

        var mouse = RL.GetMousePosition();
        if (!input.PointerDriven)
        {
            input.MousePosition = mouse;
            bool left = RL.IsMouseButtonDown(RMouse.Left);
            input.SetMouseButton(MouseButton.Left, left);
            FeedQuickClicks(input, left);
            input.SetMouseButton(MouseButton.Right, RL.IsMouseButtonDown(RMouse.Right));
            input.SetMouseButton(MouseButton.Middle, RL.IsMouseButtonDown(RMouse.Middle));
            float wheel = RL.GetMouseWheelMove();
            if (wheel != 0) input.AddMouseWheel(wheel);
        }

        FeedTouches(input, mouse);
        FeedGamepads(input);
    }

    void FeedQuickClicks(InputSystem input, bool leftDown)
    {
        if (leftDown && !wasLeftDown) raylibPresses++;
        wasLeftDown = leftDown;
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = XcbClicks.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out var problem);
            if (clicks == null) Log.Info($"clicks shorter than a frame may be missed: {problem}");
        }
        if (clicks == null) return;
        // a press the server reported by the last frame and raylib has still not shown fell between two polls
        long missed = serverPressesBefore - raylibPresses - replayed;
        clicks.Poll();
        serverPressesBefore = clicks.LeftPresses;
        if (missed <= 0) return;
        if (!RL.IsCursorOnScreen()) replayed += missed; // a click on another window
        else if (!leftDown)
        {
            input.TapMouseButton(MouseButton.Left);
            replayed++;
        }
    }

    public void Dispose()
    {
        clicks?.Dispose();
        clicks = null;
    }

    static void FeedTouches(InputSystem input, Vector2 mouse)
    {
        int count = Math.Min(RL.GetTouchPointCount(), 10);
        Span<int> ids = stackalloc int[10];
        int live = 0;
        for (int i = 0; i < count; i++)
        {
            var pos = RL.GetTouchPosition(i);
            // on the desktop raylib reports the held mouse as touch 0; the mouse already reaches the engine as the mouse
            if (count == 1 && Vector2.DistanceSquared(pos, mouse) < 1f) continue;
            int id = RL.GetTouchPointId(i);
            input.SetTouch(id, pos);
            ids[live++] = id;
        }
        input.EndTouchesExcept(ids[..live]);
    }

    void FeedGamepads(InputSystem input)
    {
        for (int p = 0; p < InputSystem.MaxGamepads; p++)
        {
            bool connected = RL.IsGamepadAvailable(p);
            if (!connected)
            {
                if (wasPadConnected[p]) input.SetGamepadConnected(p, false);
                wasPadConnected[p] = false;
                continue;
            }
            wasPadConnected[p] = true;
            // raylib's stick Y grows downwards; the engine's grows upwards
            var left = new Vector2(RL.GetGamepadAxisMovement(p, RAxis.LeftX), -RL.GetGamepadAxisMovement(p, RAxis.LeftY));
            var right = new Vector2(RL.GetGamepadAxisMovement(p, RAxis.RightX), -RL.GetGamepadAxisMovement(p, RAxis.RightY));
            input.SetGamepadSticks(p, left, right);
            // triggers rest at -1 and read +1 fully pulled
            input.SetGamepadTriggers(p, (RL.GetGamepadAxisMovement(p, RAxis.LeftTrigger) + 1f) * 0.5f,
                (RL.GetGamepadAxisMovement(p, RAxis.RightTrigger) + 1f) * 0.5f);
            foreach (var (engine, raylib) in padMap) input.SetGamepadButton(p, engine, RL.IsGamepadButtonDown(p, raylib));
        }
    }

    static (Key, RKey)[] BuildKeyMap()
    {
        var list = new List<(Key, RKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            if (Enum.TryParse<RKey>(name, out var rk)) list.Add((key, rk));
        }
        return list.ToArray();
    }

    static Dictionary<RKey, Key> BuildReverse()
    {
        var d = new Dictionary<RKey, Key>();
        foreach (var (e, r) in keyMap) d[r] = e;
        return d;
    }
}
