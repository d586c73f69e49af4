using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Game.Player;

/// <summary>Keeps the battle's controls matched to the device in the player's hands, and shows the sticks only for touch.</summary>
/// <remarks>
/// Keyboard and mouse are the default, with the on-screen sticks hidden (their touch areas still listen). A finger on
/// the screen, or a mouse drag that starts on a stick's area (<see cref="TouchHandler"/>), switches to the sticks and
/// shows them; a key press (other than the back and full-screen keys) or a gamepad in use switches back. The mode is
/// the world's (<see cref="InputManager.Mode"/>), so it carries from one level to the next.
/// </remarks>
public sealed class InputModeSwitch : Component
{
    InputSystem? input;
    InputMode shown = (InputMode)(-1);

    protected override void Start() => input = World.System<InputSystem>();

    protected override void Update()
    {
        var mode = Detect(input ??= World.System<InputSystem>(), InputManager.Mode);
        InputManager.Mode = mode;
        if (mode != shown) Show(mode);
    }

    /// <summary>The mode the devices of this frame ask for, starting from <paramref name="current"/>.</summary>
    public static InputMode Detect(InputSystem input, InputMode current)
    {
        if (current == InputMode.TouchSticks && (AnyPlayKey(input) || GamepadInUse(input))) return InputMode.KeyboardMouse;
        if (current == InputMode.KeyboardMouse)
            for (int i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).Phase == TouchPhase.Began) return InputMode.TouchSticks;
        return current;
    }

    static bool AnyPlayKey(InputSystem input)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            // pausing or going full screen says nothing about the hands on the controls
            if (key is Key.None or Key.Escape or Key.F11) continue;
            if (input.GetKeyDown(key)) return true;
        }
        return false;
    }

    static bool GamepadInUse(InputSystem input)
    {
        for (int p = 0; p < InputSystem.MaxGamepads; p++)
        {
            var pad = input.Gamepad(p);
            if (!pad.Connected) continue;
            if (input.ApplyDeadZone(pad.LeftStick) != System.Numerics.Vector2.Zero
                || input.ApplyDeadZone(pad.RightStick) != System.Numerics.Vector2.Zero
                || pad.RightTrigger > CharInputCtrl.TriggerFireThreshold) return true;
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (b != GamepadButton.B && pad.GetButtonDown(b)) return true;
        }
        return false;
    }

    void Show(InputMode mode)
    {
        var manager = InputManager.Instance;
        if (manager == null) return;
        bool visible = mode == InputMode.TouchSticks;
        manager.MoveHandler?.ShowStick(visible);
        manager.FireHandler?.ShowStick(visible);
        if (manager.MoveHandler != null || manager.FireHandler != null) shown = mode;
    }
}
