/*
 * Drives the input mode through touches, keys, the mouse and a gamepad, and checks that the sticks
 * on screen and the character's input follow it. The constructor builds a character rig with the
 * sticks in its world; a test then writes device state into the InputSystem and runs host frames
 * so that the change is read. AssertMode compares the mode with what depends on it. The steps
 * within a test build on the mode left by the step before, so their order matters.
 */
using System.Numerics;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The controls follow the device in use: keyboard and mouse with the sticks hidden, or the sticks shown for touch.</summary>
public sealed class InputModeTests : IDisposable
{
    readonly CharacterRig rig;
    readonly InputSystem dev;
    readonly InputManager sticks;

    public InputModeTests()
    {
        // The sticks are built through the hook that runs before the start, so that the
        // InputManager is in the same world as the character.
        rig = new CharacterRig(CharacterRig.Gun(), beforeStart: c => InputSticks.Build(c.World));
        // Without an override source the player input reads the devices, so the touches and keys
        // set by the tests reach it.
        rig.Input.OverrideSource = null;
        dev = rig.World.System<InputSystem>();
        rig.World.System<UIEventSystem>();
        sticks = InputManager.Instance!;
        rig.Host.Frame();
    }

    public void Dispose() => rig.Dispose();

    Vector2 MoveArea => sticks.MoveHandler!.imgTouchRectTransform!.ScreenCenter;

    /// <summary>
    /// Mode, both sticks and the player's touch flag must agree; checking the mode alone would miss
    /// a stick left on screen.
    /// </summary>
    void AssertMode(InputMode mode)
    {
        Assert.Equal(mode, InputManager.Mode);
        Assert.Equal(mode == InputMode.TouchSticks, sticks.MoveHandler!.IsStickShown);
        Assert.Equal(mode == InputMode.TouchSticks, sticks.FireHandler!.IsStickShown);
        Assert.Equal(mode == InputMode.TouchSticks, rig.Input.isTouchHandle);
    }

    [Fact]
    public void ATouchShowsTheSticksAndAKeyHidesThemAgain()
    {
        AssertMode(InputMode.KeyboardMouse);
        dev.SetTouch(1, MoveArea);
        rig.Host.Frame();
        // Screen Y grows downwards, so 200 pixels less is a drag up, which must read as forward, a
        // Z of 1.
        dev.SetTouch(1, MoveArea + new Vector2(0, -200));
        rig.Host.Frame();
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks);
        Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3); // the finger that switched walks at once
        dev.EndTouch(1);
        rig.Host.Frame();

        dev.SetKey(Key.D, true);
        rig.Host.Frame();
        rig.Host.Frame();
        AssertMode(InputMode.KeyboardMouse);
        Assert.Equal(1f, rig.Input.InputPlanarAxisVector.X); // and the key that switched back walks
        dev.SetKey(Key.D, false);

        // the back key and full screen say nothing about the device
        dev.SetTouch(2, new Vector2(640, 100));
        // A finger down and up without a drag is enough to bring touch mode back, which gives the
        // Escape tap below a mode it must leave alone.
        rig.Host.Frame();
        dev.EndTouch(2);
        rig.Host.Frame();
        dev.TapKey(Key.Escape);
        rig.Host.Frame();
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks);
    }

    [Fact]
    public void AMouseDragFromAStickSwitchesButAClickThereStillShoots()
    {
        dev.MousePosition = MoveArea;
        dev.SetMouseButton(MouseButton.Left, true);
        rig.Host.Frame();
        Assert.True(rig.Input.IsFire);
        dev.SetMouseButton(MouseButton.Left, false);
        rig.Host.Frame();
        AssertMode(InputMode.KeyboardMouse);

        dev.SetMouseButton(MouseButton.Left, true);
        rig.Host.Frame();
        // The button stays held through two steps, 60 and then 200 pixels up; the mode is checked
        // after the second.
        dev.MousePosition = MoveArea + new Vector2(0, -60);
        rig.Host.Frame();
        dev.MousePosition = MoveArea + new Vector2(0, -200);
        rig.Host.Frame();
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks);
        Assert.True(sticks.MoveHandler!.IsPressed);
        Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3); // the stick was taken where the press began
        Assert.False(rig.Input.IsFire);
        dev.SetMouseButton(MouseButton.Left, false);
        rig.Host.Frame();
        Assert.False(sticks.MoveHandler.IsPressed);
    }

    [Fact]
    public void AGamepadInUseSwitchesBack()
    {
        // Setting the mode directly starts the test with the sticks shown and no finger down.
        InputManager.Mode = InputMode.TouchSticks;
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks);
        dev.SetGamepadConnected(0, true);
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks); // plugged in but untouched
        dev.SetGamepadSticks(0, new Vector2(0.1f, 0), Vector2.Zero); // inside the dead zone
        rig.Host.Frame();
        AssertMode(InputMode.TouchSticks);
        dev.SetGamepadSticks(0, new Vector2(0, 1), Vector2.Zero);
        rig.Host.Frame();
        rig.Host.Frame();
        AssertMode(InputMode.KeyboardMouse);
        Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3);
    }
}
