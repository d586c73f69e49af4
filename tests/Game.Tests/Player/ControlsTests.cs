using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The character with its sticks, driven by the devices instead of a script.</summary>
public class ControlsTests
{
    static (CharacterRig rig, InputSystem dev, InputManager sticks) Make(InputMode mode)
    {
        var rig = new CharacterRig(CharacterRig.Gun(), beforeStart: c =>
        {
            InputManager.Mode = mode;
            InputSticks.Build(c.World);
        });
        rig.Input.OverrideSource = null;
        var dev = rig.World.System<InputSystem>();
        rig.World.System<UIEventSystem>();
        return (rig, dev, InputManager.Instance!);
    }

    [Fact]
    public void KeysWalkTheMouseAimsFromTheCentreAndItsButtonFires()
    {
        var (rig, dev, _) = Make(InputMode.KeyboardMouse);
        try
        {
            var t = rig.Character.Transform;
            dev.SetKey(Key.W, true);
            dev.SetKey(Key.D, true);
            dev.MousePosition = new Vector2(640 + 100, 360); // right of the centre
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            Assert.Equal(new Vector3(1, 0, 1), rig.Input.InputPlanarAxisVector); // no normalising on the keys
            Assert.True(Vector3.Distance(t.Right, rig.Input.GunDir) < 1e-4f);
            Assert.True(rig.Input.IsFire);

            dev.MousePosition = new Vector2(640, 360 - 200); // above the centre: the character's forward
            dev.SetMouseButton(MouseButton.Left, false);
            rig.Host.Frame();
            Assert.True(Vector3.Distance(t.Forward, rig.Input.GunDir) < 1e-4f);
            Assert.False(rig.Input.IsFire);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void TheMouseShootsOverTheSticksWhileAFingerStillWorksThem()
    {
        var (rig, dev, sticks) = Make(InputMode.KeyboardMouse);
        try
        {
            var t = rig.Character.Transform;
            var move = sticks.MoveHandler!.imgTouchRectTransform!.ScreenCenter;
            dev.MousePosition = move; // lower left of the screen, on the move stick's area
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            Assert.False(sticks.MoveHandler.IsPressed);
            Assert.True(rig.Input.IsFire);
            var expected = Vector3.Normalize((move.X - 640) * t.Right + (360 - move.Y) * t.Forward);
            Assert.True(Vector3.Distance(expected, rig.Input.GunDir) < 1e-3f);

            dev.SetTouch(3, move);
            rig.Host.Frame();
            dev.SetTouch(3, move + new Vector2(0, -200));
            rig.Host.Frame();
            rig.Host.Frame();
            Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void InTouchModeTheSticksDriveAndTheLockHoldsEverything()
    {
        var (rig, dev, sticks) = Make(InputMode.TouchSticks);
        try
        {
            // in this mode the mouse works the sticks too
            var fire = sticks.FireHandler!.imgTouchRectTransform!.ScreenCenter;
            dev.MousePosition = fire;
            dev.SetMouseButton(MouseButton.Left, true);
            rig.Host.Frame();
            dev.MousePosition = fire + new Vector2(300, 0);
            rig.Host.Frame();
            rig.Host.Frame();
            var t = rig.Character.Transform;
            Assert.True(rig.Input.IsFire);
            Assert.True(Vector3.Distance(t.Right, rig.Input.GunDir) < 1e-3f);
            sticks.LockInputFlag = true;
            rig.Host.Frame();
            Assert.False(rig.Input.IsFire);
            Assert.Equal(Vector3.Zero, rig.Input.GunDir);
        }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void AGamepadsSticksAndTriggerDriveTheSameThreeValues()
    {
        var (rig, dev, _) = Make(InputMode.KeyboardMouse);
        try
        {
            dev.SetGamepadConnected(0, true);
            dev.SetGamepadSticks(0, new Vector2(0, 1), new Vector2(-1, 0));
            dev.SetGamepadTriggers(0, 0, 1);
            dev.MousePosition = new Vector2(640 + 100, 360);
            rig.Host.Frame();
            var t = rig.Character.Transform;
            Assert.Equal(1f, rig.Input.InputPlanarAxisVector.Z, 3);
            Assert.True(Vector3.Distance(-t.Right, rig.Input.GunDir) < 1e-3f); // the pad's aim wins over the mouse
            Assert.True(rig.Input.IsFire);
        }
        finally { rig.Dispose(); }
    }
}
