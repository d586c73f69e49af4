namespace OrbitSiege.Engine.Input;

/// <summary>What a binding can drive.</summary>
public enum InputAction { WalkUp, WalkDown, WalkLeft, WalkRight, Fire, Pause }

/// <summary>The kind of device control a <see cref="Control"/> names.</summary>
public enum ControlKind : byte { None, Key, Mouse, PadButton, PadTrigger, PadStick }

/// <summary>One device control: a key, a mouse button, a gamepad button, trigger (0 left, 1 right) or stick (0 left, 1 right).</summary>
public readonly record struct Control(ControlKind Kind, int Code)
{
    public static Control Of(Key key) => new(ControlKind.Key, (int)key);
    public static Control Of(MouseButton button) => new(ControlKind.Mouse, (int)button);
    public static Control Of(GamepadButton button) => new(ControlKind.PadButton, (int)button);
    public static readonly Control LeftTrigger = new(ControlKind.PadTrigger, 0), RightTrigger = new(ControlKind.PadTrigger, 1);
    public static readonly Control LeftStick = new(ControlKind.PadStick, 0), RightStick = new(ControlKind.PadStick, 1);

    public bool IsNone => Kind == ControlKind.None;
    /// <summary>A gamepad control (button, trigger or stick), as opposed to the keyboard and mouse.</summary>
    public bool IsPad => Kind is ControlKind.PadButton or ControlKind.PadTrigger or ControlKind.PadStick;

    /// <summary>The control's name as settings files and replays write it: "W", "Mouse.Left", "Pad.A", "Pad.RightTrigger", "Pad.LeftStick".</summary>
    public string Name => Kind switch
    {
        ControlKind.Key => ((Key)Code).ToString(),
        ControlKind.Mouse => "Mouse." + (MouseButton)Code,
        ControlKind.PadButton => "Pad." + (GamepadButton)Code,
        ControlKind.PadTrigger => Code == 0 ? "Pad.LeftTrigger" : "Pad.RightTrigger",
        ControlKind.PadStick => Code == 0 ? "Pad.LeftStick" : "Pad.RightStick",
        _ => "None",
    };

    public override string ToString() => Name;

    /// <summary>The control of a <see cref="Name"/>, or null for a name no control has.</summary>
    public static Control? Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name == "None") return default(Control);
        if (name.StartsWith("Mouse.", StringComparison.Ordinal))
            return Enum.TryParse<MouseButton>(name[6..], out var m) && Enum.IsDefined(m) ? Of(m) : null;
        if (name.StartsWith("Pad.", StringComparison.Ordinal))
        {
            string rest = name[4..];
            return rest switch
            {
                "LeftTrigger" => LeftTrigger,
                "RightTrigger" => RightTrigger,
                "LeftStick" => LeftStick,
                "RightStick" => RightStick,
                _ => Enum.TryParse<GamepadButton>(rest, out var b) && Enum.IsDefined(b) && !char.IsDigit(rest[0]) ? Of(b) : null,
            };
        }
        return Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && k != Key.None && !char.IsDigit(name[0]) ? Of(k) : null;
    }
}

/// <summary>Which controls drive walking, firing and pausing: two keyboard-and-mouse slots per action, and the gamepad's
/// walking stick, fire control and pause button.</summary>
/// <remarks>
/// A control drives one action at most: <see cref="TryBind"/> refuses one that is bound elsewhere and names the action
/// that holds it. F11 stays the full-screen key. The gamepad aims with the stick it does not walk with. Main thread only.
/// </remarks>
public sealed class InputBindings
{
    /// <summary>Keyboard-and-mouse slots per action.</summary>
    public const int DeskSlots = 2;

    static readonly InputAction[] Actions = Enum.GetValues<InputAction>();
    readonly Control[,] desk = new Control[Actions.Length, DeskSlots];
    Control padWalk, padFire, padPause;

    /// <summary>W A S D and the arrows, the left mouse button, Escape; the left stick, the right trigger and B.</summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.desk[(int)InputAction.WalkUp, 0] = Control.Of(Key.W); b.desk[(int)InputAction.WalkUp, 1] = Control.Of(Key.Up);
        b.desk[(int)InputAction.WalkDown, 0] = Control.Of(Key.S); b.desk[(int)InputAction.WalkDown, 1] = Control.Of(Key.Down);
        b.desk[(int)InputAction.WalkLeft, 0] = Control.Of(Key.A); b.desk[(int)InputAction.WalkLeft, 1] = Control.Of(Key.Left);
        b.desk[(int)InputAction.WalkRight, 0] = Control.Of(Key.D); b.desk[(int)InputAction.WalkRight, 1] = Control.Of(Key.Right);
        b.desk[(int)InputAction.Fire, 0] = Control.Of(MouseButton.Left);
        b.desk[(int)InputAction.Pause, 0] = Control.Of(Key.Escape);
        b.padWalk = Control.LeftStick;
        b.padFire = Control.RightTrigger;
        b.padPause = Control.Of(GamepadButton.B);
        return b;
    }

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>The keyboard-and-mouse control in <paramref name="slot"/> of <paramref name="action"/> (none when empty).</summary>
    public Control Desk(InputAction action, int slot) => desk[(int)action, slot];

    /// <summary>The gamepad control of <paramref name="action"/>: a stick for the four walking actions, else a trigger or button.</summary>
    public Control Pad(InputAction action) => action switch
    {
        InputAction.Fire => padFire,
        InputAction.Pause => padPause,
        _ => padWalk,
    };

    /// <summary>The stick the gamepad aims with: the one it does not walk with.</summary>
    public Control PadAim => padWalk == Control.RightStick ? Control.LeftStick : Control.RightStick;

    /// <summary>Why <paramref name="control"/> cannot go to <paramref name="action"/> (in <paramref name="slot"/> for the
    /// keyboard and mouse), or null when it can; <paramref name="holder"/> names the action already using it.</summary>
    public string? Refusal(InputAction action, int slot, Control control, out InputAction? holder)
    {
        holder = null;
        if (control.IsNone) return null;
        if (control == Control.Of(Key.F11)) return "F11 switches the full screen";
        if (control.IsPad)
        {
            bool walk = action <= InputAction.WalkRight;
            if (walk && control.Kind != ControlKind.PadStick) return "the gamepad walks with a stick";
            if (!walk && control.Kind == ControlKind.PadStick) return "a stick walks and aims";
            if (action == InputAction.Pause && control.Kind != ControlKind.PadButton) return "the gamepad pauses with a button";
            foreach (var other in new[] { InputAction.WalkUp, InputAction.Fire, InputAction.Pause })
                if ((walk ? InputAction.WalkUp : action) != other && Pad(other) == control) { holder = other; return "bound elsewhere"; }
            return null;
        }
        if (slot is < 0 or >= DeskSlots) return "no such slot";
        foreach (var a in Actions)
            for (int s = 0; s < DeskSlots; s++)
                if ((a != action || s != slot) && desk[(int)a, s] == control) { holder = a; return "bound elsewhere"; }
        return null;
    }

    /// <summary>Binds <paramref name="control"/> unless <see cref="Refusal"/> refuses it; a gamepad control goes to the
    /// gamepad's binding of the action (the slot is then ignored).</summary>
    public bool TryBind(InputAction action, int slot, Control control, out InputAction? holder)
    {
        if (Refusal(action, slot, control, out holder) != null) return false;
        if (control.IsPad)
        {
            if (action <= InputAction.WalkRight) padWalk = control;
            else if (action == InputAction.Fire) padFire = control;
            else padPause = control;
        }
        else desk[(int)action, slot] = control;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts every binding back to <see cref="Defaults"/>.</summary>
    public void Reset() => CopyFrom(Defaults());

    public void CopyFrom(InputBindings other)
    {
        Array.Copy(other.desk, desk, desk.Length);
        (padWalk, padFire, padPause) = (other.padWalk, other.padFire, other.padPause);
        Changed?.Invoke();
    }

    // ---- text form (settings files, replays) ----

    /// <summary>The bindings as action name to control names: the keyboard-and-mouse slots, then "pad" + action for the gamepad.</summary>
    public SortedDictionary<string, string[]> ToNames()
    {
        var names = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var a in Actions)
        {
            var slots = new string[DeskSlots];
            for (int s = 0; s < DeskSlots; s++) slots[s] = desk[(int)a, s].Name;
            names[a.ToString()] = slots;
        }
        names["PadWalk"] = [padWalk.Name];
        names["PadFire"] = [padFire.Name];
        names["PadPause"] = [padPause.Name];
        return names;
    }

    /// <summary>Bindings from <see cref="ToNames"/>'s form; an action left out keeps its default.</summary>
    /// <exception cref="FormatException">An unknown action or control, a control bound twice, or one its action cannot take.</exception>
    public static InputBindings FromNames(IReadOnlyDictionary<string, string[]> names)
    {
        var given = Defaults();
        // clear what the file sets first, so a swap of two defaults is not refused halfway
        foreach (var (key, _) in names)
        {
            if (key == "PadWalk") given.padWalk = default;
            else if (key == "PadFire") given.padFire = default;
            else if (key == "PadPause") given.padPause = default;
            else if (Enum.TryParse<InputAction>(key, out var a) && Enum.IsDefined(a))
                for (int s = 0; s < DeskSlots; s++) given.desk[(int)a, s] = default;
        }
        foreach (var (key, values) in names)
        {
            if (values == null) throw new FormatException($"'{key}' has no controls");
            InputAction action;
            bool pad = key.StartsWith("Pad", StringComparison.Ordinal);
            if (pad)
                action = key switch
                {
                    "PadWalk" => InputAction.WalkUp,
                    "PadFire" => InputAction.Fire,
                    "PadPause" => InputAction.Pause,
                    _ => throw new FormatException($"'{key}' is not an action"),
                };
            else if (!Enum.TryParse(key, out action) || !Enum.IsDefined(action) || char.IsDigit(key[0]))
                throw new FormatException($"'{key}' is not an action");
            if (values.Length > (pad ? 1 : DeskSlots)) throw new FormatException($"'{key}' has more than {(pad ? 1 : DeskSlots)} controls");
            for (int s = 0; s < values.Length; s++)
            {
                var c = Control.Parse(values[s]) ?? throw new FormatException($"'{key}': '{values[s]}' is not a control");
                if (c.IsPad != pad && !c.IsNone) throw new FormatException($"'{key}': '{values[s]}' is not a {(pad ? "gamepad" : "keyboard or mouse")} control");
                if (pad && c.IsNone) throw new FormatException($"'{key}' needs a gamepad control");
                if (!given.TryBind(action, s, c, out var holder))
                    throw new FormatException($"'{key}': '{values[s]}' {(holder != null ? "is bound to " + holder + " too" : "cannot drive it")}");
            }
        }
        return given;
    }
}
