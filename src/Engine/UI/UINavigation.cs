using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.UI;

/// <summary>Moves a focus between the interface's controls with a gamepad, and presses the focused one with its A button.</summary>
/// <remarks>
/// <para>Controls are the laid-out objects that take clicks (a <see cref="Button"/> or any other click handler) and
/// sliders, interactable and not covered: a tap at the control's centre must reach it, so a panel on top keeps the
/// focus to itself. The D-pad or the left stick moves the focus to the nearest control in that direction (held, it
/// repeats); on a focused slider left and right change its value by a tenth instead. A presses the focused control
/// as a click would. The first press of a direction or of A only shows the focus. Any mouse or touch use hides it
/// again. The back action (B) is the views' own business (<see cref="InputSystem.TakeBack"/>).</para>
/// <para>Off while <see cref="Enabled"/> is false (a battle turns it off while the sticks steer the character). Runs
/// after the pointer pass; main thread only.</para>
/// </remarks>
public sealed class UINavigation : IEngineSystem
{
    /// <summary>Seconds a held direction waits before repeating, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.15f;
    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.6f;

    readonly List<(SceneObject Obj, Vector2 Centre)> candidates = new(32);
    readonly PointerEventData padPointer = new(-2, false);
    GameWorld world = null!;
    InputSystem input = null!;
    UIEventSystem ui = null!;
    Vector2 heldDirection;
    float heldFor, nextRepeat;

    public int Order => SystemOrder.UINavigation;

    /// <summary>False switches navigation off and drops the focus.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The focused control, or null while none is shown.</summary>
    public SceneObject? Focused { get; private set; }

    public void Attach(GameWorld w)
    {
        world = w;
        input = w.System<InputSystem>();
        ui = w.System<UIEventSystem>();
    }

    public void EarlyUpdate(GameWorld w)
    {
        if (!Enabled) { Focused = null; heldDirection = Vector2.Zero; return; }
        if (PointerUsed()) Focused = null;
        var dir = DirectionPressed(w.Clock.UnscaledDeltaTime);
        bool confirm = PadButtonDown(GamepadButton.A);
        if (Focused != null && !IsControl(Focused)) Focused = null;
        if (dir == Vector2.Zero && !confirm) return;

        CollectControls();
        if (candidates.Count == 0) { Focused = null; return; }
        if (Focused == null)
        {
            Focused = FirstControl();
            return;
        }
        if (confirm) { Press(Focused); return; }
        var slider = Focused.GetComponent<Slider>();
        if (slider != null && dir.Y == 0 && slider.IsInteractable())
        {
            slider.NormalizedValue += 0.1f * MathF.Sign(dir.X);
            return;
        }
        Focused = Neighbour(Focused, dir) ?? Focused;
    }

    bool PointerUsed()
    {
        if (input.MousePresent && (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(MouseButton.Left))) return true;
        return input.TouchCount > 0;
    }

    bool PadButtonDown(GamepadButton b)
    {
        for (int p = 0; p < InputSystem.MaxGamepads; p++)
        {
            var pad = input.Gamepad(p);
            if (pad.Connected && pad.GetButtonDown(b)) return true;
        }
        return false;
    }

    /// <summary>A direction (screen axes, Y down) on the frame it is pressed and at each repeat while held.</summary>
    Vector2 DirectionPressed(float dt)
    {
        var now = Vector2.Zero;
        for (int p = 0; p < InputSystem.MaxGamepads && now == Vector2.Zero; p++)
        {
            var pad = input.Gamepad(p);
            if (!pad.Connected) continue;
            if (pad.GetButton(GamepadButton.DpadLeft)) now = new Vector2(-1, 0);
            else if (pad.GetButton(GamepadButton.DpadRight)) now = new Vector2(1, 0);
            else if (pad.GetButton(GamepadButton.DpadUp)) now = new Vector2(0, -1);
            else if (pad.GetButton(GamepadButton.DpadDown)) now = new Vector2(0, 1);
            else
            {
                var s = pad.LeftStick; // Y up
                if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
                    now = MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, -MathF.Sign(s.Y));
            }
        }
        if (now == Vector2.Zero || now != heldDirection)
        {
            heldDirection = now;
            heldFor = 0;
            nextRepeat = RepeatDelay;
            return now;
        }
        heldFor += dt;
        if (heldFor < nextRepeat) return Vector2.Zero;
        nextRepeat += RepeatInterval;
        return now;
    }

    void CollectControls()
    {
        candidates.Clear();
        foreach (ref readonly var node in ui.Nodes)
        {
            if (!node.Interactable || !node.BlocksRaycasts) continue;
            var obj = node.SceneObject;
            if (!IsControlType(obj)) continue;
            var centre = node.ScreenBounds.Center;
            if (!Reaches(ui.Raycast(centre), obj)) continue;
            candidates.Add((obj, centre));
        }
    }

    static bool IsControlType(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Slider s) return s.Interactable;
            if (c is Selectable sel && !sel.Interactable) return false;
            if (c is IPointerClickHandler) return true;
        }
        return false;
    }

    // a panel opened over the focused control takes the focus away: A must not press what a tap could not reach
    bool IsControl(SceneObject obj) =>
        obj.IsAlive && obj.ActiveInHierarchy && IsControlType(obj) && Reaches(ui.Raycast(UIRect.Of(obj).ScreenCenter), obj);

    static bool Reaches(SceneObject? hit, SceneObject control)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == control) return true;
        return false;
    }

    SceneObject FirstControl()
    {
        // reading order: the highest row first, then the leftmost
        var best = candidates[0];
        foreach (var c in candidates)
            if (c.Centre.Y < best.Centre.Y - 8 || (MathF.Abs(c.Centre.Y - best.Centre.Y) <= 8 && c.Centre.X < best.Centre.X)) best = c;
        return best.Obj;
    }

    SceneObject? Neighbour(SceneObject from, Vector2 dir)
    {
        Vector2? origin = null;
        foreach (var c in candidates) if (c.Obj == from) origin = c.Centre;
        if (origin == null) return FirstControl();
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.Obj == from) continue;
            var d = c.Centre - origin.Value;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c.Obj; }
        }
        return best;
    }

    void Press(SceneObject target)
    {
        padPointer.Position = padPointer.PressPosition = UIRect.Of(target).ScreenCenter;
        UIEventSystem.Deliver<IPointerClickHandler>(target, padPointer, static (h, e) => h.OnPointerClick(e));
    }
}
