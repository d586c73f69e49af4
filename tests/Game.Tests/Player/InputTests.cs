/*
 * Tests the on-screen sticks and the values the input manager makes of them, without a character.
 * StickRig builds a world with the manager and its two sticks, and its Touch and Lift pass a
 * finger to the devices and run a frame, so results can be read straight after the call.
 * RestCentre and Offset turn a stick's place and travel into screen pixels. The tests compare the
 * stick's own value, InputHandleV, with what the manager gives out as movement, aim and fire.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The input manager and both sticks on their own canvas, driven by touches and the mouse on a 1280 x 720 screen.</summary>
sealed class StickRig : IDisposable
{
    public readonly GameWorld World = StandardWorld.Create();
    public readonly HeadlessHost Host;
    public readonly InputSystem Devices;
    public readonly InputManager Manager;

    public StickRig()
    {
        Host = new HeadlessHost(World);
        Devices = World.System<InputSystem>();
        World.System<UIEventSystem>();
        Manager = InputSticks.Build(World);
        // This frame runs before a test asks for a stick's centre or puts a finger down.
        Host.Frame();
    }

    public TouchHandler Move => Manager.MoveHandler!;
    public TouchHandler Fire => Manager.FireHandler!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => Devices.ScreenSize.Y / InputSticks.ReferenceResolution.Y;

    /// <summary>
    /// Taken from the touch area, which stays in place, and not from the background image, which
    /// jumps to the press point.
    /// </summary>
    public Vector2 RestCentre(TouchHandler stick) => stick.imgTouchRectTransform!.ScreenCenter;

    /// <summary>A stick offset of <paramref name="deflection"/> of its travel, in screen pixels (screen Y down).</summary>
    public Vector2 Offset(Vector2 deflection, TouchHandler stick) =>
        new Vector2(deflection.X, -deflection.Y) * stick.maxLength * Scale;

    public void Touch(int id, Vector2 at) { Devices.SetTouch(id, at); Host.Frame(); }
    public void Lift(int id) { Devices.EndTouch(id); Host.Frame(); }

    public void Dispose() => World.Dispose();
}

public class StickTests
{
    [Fact]
    public void APressWithoutDragOutputsZeroAndADragBeyondTheRadiusStaysOnIt()
    {
        using var rig = new StickRig();
        // The press is 40 pixels right and 30 up from the centre, so a stick that measured from
        // its rest position would not read zero.
        var press = rig.RestCentre(rig.Move) + new Vector2(40, -30);
        rig.Touch(1, press);
        Assert.True(rig.Move.IsPressed);
        Assert.Equal(Vector2.Zero, rig.Move.InputHandleV);
        // the background jumped to the press point
        Assert.Equal(press.X, rig.Move.imgBkTransform!.ScreenCenter.X, 1);
        Assert.Equal(press.Y, rig.Move.imgBkTransform.ScreenCenter.Y, 1);

        // Three times the travel must be cut to length 1 with its direction kept, giving (1, 0).
        rig.Touch(1, press + rig.Offset(new Vector2(3f, 0f), rig.Move));
        Assert.Equal(1f, rig.Move.InputHandleV.Length(), 3);
        Assert.Equal(1f, rig.Move.InputHandleV.X, 3);

        rig.Lift(1);
        Assert.False(rig.Move.IsPressed);
        Assert.Equal(Vector2.Zero, rig.Move.InputHandleV);
        Assert.Equal(rig.RestCentre(rig.Move).X, rig.Move.imgBkTransform.ScreenCenter.X, 1);
    }

    [Theory]
    [InlineData(0.15f, 0.15f)]  // a slow creep near the centre
    [InlineData(0.25f, 1f)]     // beyond 0.2: full speed
    public void SmallDeflectionsCreepLargerOnesWalkAtFullSpeed(float deflection, float speed)
    {
        using var rig = new StickRig();
        var press = rig.RestCentre(rig.Move);
        rig.Touch(1, press);
        // The stick reports the true deflection in both cases, while the manager decides the
        // speed: 0.15 passes through as 0.15, and 0.25 is stretched to length 1 in the same
        // direction.
        rig.Touch(1, press + rig.Offset(new Vector2(0f, deflection), rig.Move));
        Assert.Equal(deflection, rig.Move.InputHandleV.Y, 2);
        Assert.Equal(speed, rig.Manager.MoveInputV.Length(), 2);
        Assert.Equal(speed, rig.Manager.MoveInputV.Y, 2);
    }

    [Fact]
    public void ASecondFingerOnAHeldStickChangesNothingOnlyTheOwnersReleaseFreesIt()
    {
        using var rig = new StickRig();
        var press = rig.RestCentre(rig.Fire);
        rig.Touch(1, press);
        // Half a deflection gives a held value that differs from both zero and the limit, so a
        // change by the second finger would show.
        rig.Touch(1, press + rig.Offset(new Vector2(0.5f, 0f), rig.Fire));
        var held = rig.Fire.InputHandleV;

        rig.Touch(2, press + new Vector2(60, 60)); // lands on the same stick: it moves the background only
        rig.Touch(2, press + new Vector2(150, 60));
        rig.Lift(2);
        Assert.True(rig.Fire.IsPressed);
        Assert.Equal(held, rig.Fire.InputHandleV);
        Assert.True(rig.Manager.IsFireButtonDown);

        // The first finger took the stick, so its lift releases both the stick and the fire
        // button, unlike the lift of finger 2 above.
        rig.Lift(1);
        Assert.False(rig.Fire.IsPressed);
        Assert.False(rig.Manager.IsFireButtonDown);
    }

    [Fact]
    public void WhileLockedBothSticksReadZeroAndFireReadsReleased()
    {
        using var rig = new StickRig();
        rig.Touch(1, rig.RestCentre(rig.Move));
        rig.Touch(1, rig.RestCentre(rig.Move) + rig.Offset(new Vector2(1f, 0f), rig.Move));
        rig.Touch(2, rig.RestCentre(rig.Fire));
        rig.Touch(2, rig.RestCentre(rig.Fire) + rig.Offset(new Vector2(0f, 1f), rig.Fire));
        Assert.True(rig.Manager.IsFireButtonDown);
        // No frame runs between setting the lock and the checks, so the manager must apply it when
        // its values are read. The fingers stay down, which is why the stick itself still counts
        // as pressed.
        rig.Manager.LockInputFlag = true;
        Assert.Equal(Vector2.Zero, rig.Manager.MoveInputV);
        Assert.Equal(Vector2.Zero, rig.Manager.FireInputV);
        Assert.False(rig.Manager.IsFireButtonDown);
        Assert.True(rig.Fire.IsPressed);
    }
}
