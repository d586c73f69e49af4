/*
 * Checks which controls an action accepts, how bindings are written to and read from names, and
 * how the input system follows them. Desk actions have two slots for keys and mouse buttons, while
 * a gamepad has one control for an action and one walking stick for all directions. The first two
 * tests work on a bindings object alone. The others change the bindings of a live input system,
 * write device state into it and query the result.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Tests.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData(InputAction.WalkUp, 0, "A", false, "WalkLeft")]          // held by another action
    [InlineData(InputAction.Fire, 0, "Up", false, "WalkUp")]             // the second slot counts too
    [InlineData(InputAction.Pause, 0, "F11", false, null)]               // the full-screen key stays
    [InlineData(InputAction.WalkUp, 0, "W", true, null)]                 // its own slot again
    [InlineData(InputAction.WalkUp, 1, "Space", true, null)]
    [InlineData(InputAction.Fire, 1, "Mouse.Right", true, null)]
    [InlineData(InputAction.WalkUp, 0, "Pad.A", false, null)]            // the gamepad walks with a stick
    [InlineData(InputAction.WalkLeft, 0, "Pad.RightStick", true, null)]  // one stick walks in every direction
    [InlineData(InputAction.Fire, 0, "Pad.LeftStick", false, null)]
    [InlineData(InputAction.Fire, 0, "Pad.B", false, "Pause")]
    [InlineData(InputAction.Fire, 0, "Pad.LeftTrigger", true, null)]
    [InlineData(InputAction.Pause, 0, "Pad.RightTrigger", false, null)]  // pausing takes a button
    [InlineData(InputAction.Pause, 0, "Pad.Start", true, null)]
    public void ABindingIsRefusedWhenItsControlIsTakenOrCannotDriveIt(InputAction action, int slot, string control, bool bound, string? holder)
    {
        var b = InputBindings.Defaults();
        // Parse returns a nullable value; a misspelt control in the table above would fail here
        // and not count as a refusal.
        var c = Control.Parse(control)!.Value;
        Assert.Equal(bound, b.TryBind(action, slot, c, out var by));
        // A holder is named just when another action has the control. Fire with "Up" gives WalkUp,
        // whereas F11 is refused with no holder because no action owns it.
        Assert.Equal(holder, by?.ToString());
        // A bound control is read back from its place, and the slot matters for desk controls
        // only. After a refusal the whole table must still equal the defaults, so a failed attempt
        // may not clear or move anything.
        if (bound) Assert.Equal(c, c.IsPad ? b.Pad(action) : b.Desk(action, slot));
        else Assert.Equal(InputBindings.Defaults().ToNames(), b.ToNames());
    }

    [Fact]
    public void TheTextFormRoundTripsAndRefusesWhatABindingCannotBe()
    {
        var b = InputBindings.Defaults();
        Assert.True(b.TryBind(InputAction.WalkUp, 0, Control.Of(Key.I), out _));
        Assert.True(b.TryBind(InputAction.Fire, 0, Control.Of(Key.Space), out _));
        // A stick cannot fire. The refusal must leave the Space bound just above in place, which
        // the names below confirm.
        Assert.True(b.TryBind(InputAction.Fire, 0, Control.RightStick, out _) is false);
        Assert.True(b.TryBind(InputAction.WalkUp, 0, Control.RightStick, out _));
        var names = b.ToNames();
        // Only slot 0 was rebound, so the default "Up" stays in slot 1.
        Assert.Equal(["I", "Up"], names["WalkUp"]);
        Assert.Equal(["Space", "None"], names["Fire"]);
        Assert.Equal(["Pad.RightStick"], names["PadWalk"]);
        Assert.Equal(names, InputBindings.FromNames(names).ToNames());
        // Walking took the right stick, so aiming has moved to the left one: the two sticks swap
        // and are never shared.
        Assert.Equal(Control.LeftStick, InputBindings.FromNames(names).PadAim);

        // two defaults swapped in one file are not a conflict
        var swapped = InputBindings.FromNames(new Dictionary<string, string[]> { ["WalkUp"] = ["S"], ["WalkDown"] = ["W"] });
        Assert.Equal(Control.Of(Key.S), swapped.Desk(InputAction.WalkUp, 0));
        // A list with one name empties the second slot; the default "Up" is not kept for an action
        // that the table mentions.
        Assert.True(swapped.Desk(InputAction.WalkUp, 1).IsNone);

        // Each table breaks one rule: an unknown action, a control listed twice, three names for
        // two slots, an unknown control, a pad control on the desk side, a key on the pad side, a
        // pad pause left empty, the reserved F11, and a number in place of a name.
        foreach (var bad in new Dictionary<string, string[]>[]
                 {
                     new() { ["Jump"] = ["Space"] },
                     new() { ["Fire"] = ["Space", "Space"] },
                     new() { ["Fire"] = ["Q", "E", "R"] },
                     new() { ["Fire"] = ["Banana"] },
                     new() { ["Fire"] = ["Pad.A"] },
                     new() { ["PadFire"] = ["Space"] },
                     new() { ["PadPause"] = ["None"] },
                     new() { ["Pause"] = ["F11"] },
                     new() { ["WalkUp"] = ["3"] },
                 })
            Assert.Throws<FormatException>(() => InputBindings.FromNames(bad));
    }

    [Fact]
    public void WalkingFiringAndBackFollowTheBindings()
    {
        using var world = StandardWorld.Create();
        var input = world.System<InputSystem>();
        // This is the live object of the input system, so the changes below take effect without
        // being handed back.
        var b = input.Bindings;
        Assert.True(b.TryBind(InputAction.WalkRight, 0, Control.Of(Key.L), out _));
        Assert.True(b.TryBind(InputAction.Pause, 0, Control.Of(Key.P), out _));
        Assert.True(b.TryBind(InputAction.WalkUp, 0, Control.RightStick, out _));
        Assert.True(b.TryBind(InputAction.Fire, 0, Control.Of(GamepadButton.A), out _));

        input.SetKey(Key.D, true);
        input.SetKey(Key.Escape, true);
        input.SetGamepadConnected(0, true);
        input.SetGamepadSticks(0, new Vector2(0f, 1f), new Vector2(0f, 0.6f));
        world.Tick(1f / 60f);
        Assert.Equal(0f, input.GetAxis("Horizontal")); // D walks no more
        // The dead zone of 0.2 is removed and the rest rescaled: (0.6 - 0.2) / 0.8 = 0.5.
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 4); // the right stick walks, the left aims
        Assert.Equal(new Vector2(0f, 1f), input.PadAim(input.Gamepad(0)));
        // Escape is held, but going back follows the Pause binding, which is now P.
        Assert.False(input.BackPressed);
        Assert.Equal(0f, input.PadPressed(input.Gamepad(0), InputAction.Fire));

        input.SetKey(Key.L, true);
        input.SetKey(Key.P, true);
        input.SetGamepadButton(0, GamepadButton.A, true);
        world.Tick(1f / 60f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.True(input.BackPressed);
        Assert.Equal(1f, input.PadPressed(input.Gamepad(0), InputAction.Fire));

        // No tick follows, so the axis must be worked out from the keys held now and the bindings
        // in force now, not from a value stored during the last frame.
        b.Reset();
        Assert.Equal(1f, input.GetAxis("Horizontal") - 0f, 4); // D is held again and walks right
        Assert.True(input.DeskHeld(InputAction.WalkRight));
    }

    [Fact]
    public void AFireBoundToTheMouseSaysSo()
    {
        using var world = StandardWorld.Create();
        var input = world.System<InputSystem>();
        input.SetMouseButton(MouseButton.Left, true);
        // No tick comes between the write and this query, so a held button has to be visible at
        // once.
        Assert.True(input.DeskHeld(InputAction.Fire, out bool byMouse));
        Assert.True(byMouse);
        Assert.True(input.Bindings.TryBind(InputAction.Fire, 1, Control.Of(Key.Space), out _));
        input.SetKey(Key.Space, true);
        // The mouse button is still down as well. The flag is true only while no key holds the
        // action, so the key wins.
        Assert.True(input.DeskHeld(InputAction.Fire, out byMouse));
        Assert.False(byMouse); // a key holds it: a press on a button is still a shot
    }
}
