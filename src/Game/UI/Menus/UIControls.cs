using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The controls panel over the settings: a row per action with its two keyboard-and-mouse controls and its
/// gamepad control; a tap on one waits for the next key, button or stick and binds it.</summary>
/// <remarks>
/// A control bound to another action is refused with a message naming that action; the defaults button puts every
/// binding back. The bindings are the world's input bindings, so a change drives the game at once (and the settings
/// file keeps it). While it waits, every key is a candidate, Escape too; a second tap on the same cell stops waiting.
/// </remarks>
public sealed class UIControls : Component
{
    /// <summary>One cell of the table: an action and its keyboard-and-mouse slot, or its gamepad control (slot -1).</summary>
    public sealed class Cell
    {
        public InputAction Action;
        public int Slot;
        public Text Label = null!;
        public SceneObject Button = null!;
        public bool IsPad => Slot < 0;
    }

    /// <summary>Every cell, row by row.</summary>
    public readonly List<Cell> cells = new();
    public Text? message;
    Cell? listening;
    long listenFrom;
    bool mouseWasDown;

    InputSystem Input => World.System<InputSystem>();

    public bool IsOpen => SceneObject.ActiveSelf;
    /// <summary>The cell waiting for a control, or null.</summary>
    public Cell? Listening => listening;

    public void Open()
    {
        SceneObject.SetActive(true);
        listening = null;
        SetMessage(null);
        Refresh();
    }

    public void Close()
    {
        listening = null;
        SceneObject.SetActive(false);
    }

    /// <summary>The cell of <paramref name="action"/>'s <paramref name="slot"/> (-1: the gamepad's).</summary>
    public Cell CellOf(InputAction action, int slot) => cells.Find(c => c.Action == action && c.Slot == slot)
        ?? throw new ArgumentException($"no cell for {action} slot {slot}");

    public void OnCell(Cell cell)
    {
        if (listening == cell)
        {
            listening = null;
            Refresh();
            return;
        }
        listening = cell;
        // the tap or press that chose the cell is not the control to bind
        listenFrom = World.Clock.FrameCount + 1;
        mouseWasDown = true;
        SetMessage(null);
        Refresh();
    }

    public void OnDefaults()
    {
        listening = null;
        Input.Bindings.Reset();
        SetMessage("controls.restored");
        Refresh();
    }

    protected override void Update()
    {
        var input = Input;
        if (listening == null)
        {
            if (input.TakeBack()) Close();
            return;
        }
        input.TakeBack(); // while it waits, the back key is a key like any other
        if (World.Clock.FrameCount < listenFrom) return;
        if (Pressed(input, listening.IsPad) is { } control) Bind(listening, control);
    }

    Control? Pressed(InputSystem input, bool pad)
    {
        if (pad)
        {
            for (int i = 0; i < InputSystem.MaxGamepads; i++)
            {
                var p = input.Gamepad(i);
                if (!p.Connected) continue;
                foreach (var b in Enum.GetValues<GamepadButton>()) if (p.GetButtonDown(b)) return Control.Of(b);
                if (p.LeftTrigger > 0.5f) return Control.LeftTrigger;
                if (p.RightTrigger > 0.5f) return Control.RightTrigger;
                if (p.LeftStick.Length() > 0.6f) return Control.LeftStick;
                if (p.RightStick.Length() > 0.6f) return Control.RightStick;
            }
            return null;
        }
        foreach (var k in Enum.GetValues<Key>()) if (k != Key.None && input.GetKeyDown(k)) return Control.Of(k);
        // a mouse button counts once all were let go after the tap that chose the cell
        bool anyDown = false;
        foreach (var m in Enum.GetValues<MouseButton>())
        {
            if (!input.GetMouseButton(m)) continue;
            anyDown = true;
            if (!mouseWasDown) return Control.Of(m);
        }
        mouseWasDown = anyDown;
        return null;
    }

    void Bind(Cell cell, Control control)
    {
        listening = null;
        var locale = Locale.Of(World);
        if (Input.Bindings.TryBind(cell.Action, Math.Max(0, cell.Slot), control, out var holder)) SetMessage("controls.done");
        else if (holder is { } other) SetMessage(LocText.Of(l => l.Format("controls.taken", l.Get(ActionKey(other)))));
        else SetMessage("controls.cannot");
        Refresh();
    }

    void SetMessage(string? key) => SetMessage(key != null ? LocText.Of(key) : "");

    void SetMessage(LocText text)
    {
        if (message != null) LocalText.Bind(message, text);
    }

    /// <summary>Every cell's text as the bindings stand.</summary>
    public void Refresh()
    {
        var b = Input.Bindings;
        foreach (var c in cells)
        {
            if (c == listening) { LocalText.Bind(c.Label, LocText.Of(c.IsPad ? "controls.pressPad" : "controls.press")); continue; }
            var control = c.IsPad ? b.Pad(c.Action) : b.Desk(c.Action, c.Slot);
            LocalText.Bind(c.Label, ShownName(control));
        }
    }

    public static string ActionKey(InputAction a) => "controls." + a;

    /// <summary>A control as the panel shows it: key names as written on keys, mouse and stick names in the language.</summary>
    public static LocText ShownName(Control c) => c.Kind switch
    {
        ControlKind.None => "—",
        ControlKind.Key => (Key)c.Code switch
        {
            Key.Up => "↑", Key.Down => "↓", Key.Left => "←", Key.Right => "→",
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + c.Code - (int)Key.Alpha0)).ToString(),
            var k => k.ToString(),
        },
        ControlKind.PadButton => (GamepadButton)c.Code switch
        {
            GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
            GamepadButton.LeftStick => "L3", GamepadButton.RightStick => "R3",
            GamepadButton.DpadUp => "D-pad ↑", GamepadButton.DpadDown => "D-pad ↓", GamepadButton.DpadLeft => "D-pad ←", GamepadButton.DpadRight => "D-pad →",
            var g => g.ToString(),
        },
        _ => LocText.Of("control." + c.Name),
    };
}

/// <summary>Builds the controls panel on a canvas of its own over the settings panel, hidden.</summary>
public static class UIControlsLayout
{
    /// <summary>Over the settings panel (60).</summary>
    public const int SortOrder = 61;
    static readonly Vector4 WindowColour = new(0.08f, 0.1f, 0.16f, 0.98f);
    static readonly Vector4 CellColour = new(0.22f, 0.25f, 0.34f, 1f);
    static readonly float[] Columns = [-170f, 130f, 430f];

    public static UIControls BuildPanel(GameWorld world)
    {
        var canvas = Canvas.Create(world, "UIControls", UISettingLayout.ReferenceResolution, 0.5f, SortOrder);
        var root = canvas.SceneObject;
        root.SetActive(false);
        var t = root.Transform;
        var dim = UIRect.Create("Dim", t).Stretch();
        dim.SceneObject.AddComponent<Image>().Color = UIPalette.Shade with { W = 0.5f };

        var window = Widgets.Box("Window", t, new Vector2(0.5f), Vector2.Zero, new Vector2(1340, 960), WindowColour, 28);
        window.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        var w = window.Transform;
        var ui = root.AddComponent<UIControls>();

        var title = Widgets.Label("Title", w, LocText.Of("controls.title"), 54, UIPalette.Ink);
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -30), new Vector2(800, 76));

        float top = 320;
        Header(w, "ActionHeader", LocText.Of("controls.action"), -470, top, 320);
        Header(w, "DeskHeader", LocText.Of("controls.desk"), (Columns[0] + Columns[1]) / 2, top, 560);
        Header(w, "PadHeader", LocText.Of("controls.pad"), Columns[2], top, 280);
        var actions = Enum.GetValues<InputAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = top - 90 - i * 86;
            var name = Widgets.Label("Action_" + a, w, LocText.Of(UIControls.ActionKey(a)), 34, UIPalette.Ink);
            name.Alignment = TextAlignment.MiddleLeft;
            name.Rect.Place(new Vector2(-470, y), new Vector2(320, 76));
            for (int s = 0; s < 3; s++)
            {
                var cell = new UIControls.Cell { Action = a, Slot = s < 2 ? s : -1 };
                var button = Widgets.Button($"Cell_{a}_{(s < 2 ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Pad")}", w,
                    new Vector2(Columns[s], y), new Vector2(270, 72), "", CellColour, () => ui.OnCell(cell));
                cell.Button = button.SceneObject;
                cell.Label = Widgets.LabelOf(button);
                cell.Label.FontSize = 30;
                ui.cells.Add(cell);
            }
        }

        ui.message = Widgets.Label("Message", w, "", 34, UIPalette.Gold);
        ui.message.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 150), new Vector2(1200, 60));
        var defaults = Widgets.Button("DefaultsButton", w, Vector2.Zero, new Vector2(300, 88), LocText.Of("controls.defaults"), new Vector4(0.8f, 0.45f, 0.2f, 1f), ui.OnDefaults);
        defaults.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(-180, 42), new Vector2(300, 88));
        var close = Widgets.Button("CloseButton", w, Vector2.Zero, new Vector2(300, 88), UISettingLayout.CloseLabel, new Vector4(0.25f, 0.7f, 0.4f, 1f), ui.Close);
        close.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(180, 42), new Vector2(300, 88));
        return ui;
    }

    static void Header(Transform w, string name, LocText text, float x, float y, float width)
    {
        var label = Widgets.Label(name, w, text, 30, UIPalette.Gold);
        label.Rect.Place(new Vector2(x, y), new Vector2(width, 60));
    }
}
