/*
 * Checks the input system from the side of a device backend: state is written with the Set, Tap,
 * Add and End calls, a world tick turns it into a frame, and the queries are compared. Edges,
 * deltas and touch phases belong to the frame after the write, so the order of write, tick and
 * query matters throughout. A write made while a frame is running waits for the next one.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// The caller owns the world and must dispose it, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    static (GameWorld world, InputSystem input) Make()
    {
        var world = StandardWorld.Create();
        return (world, world.System<InputSystem>());
    }

    /// <summary>
    /// For the diagonal case the stick has length 0.8485. Taking off the dead zone and rescaling
    /// gives (0.8485 - 0.2) / 0.8 = 0.8107, which is 0.5732 on each axis; treating the axes one by
    /// one would give 0.5.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("D", 0f, 0f, 1f, 0f)]
    [InlineData("A D", 0f, 0f, 0f, 0f)]              // opposite keys cancel
    [InlineData("Left", 0f, 0f, -1f, 0f)]
    [InlineData("W Right", 0f, 0f, 1f, 1f)]          // keys are not normalised
    [InlineData("S Down", 0f, 0f, 0f, -1f)]
    [InlineData("", 0.6f, 0f, 0.5f, 0f)]             // dead zone 0.2 removed and rescaled
    [InlineData("", 0f, -0.6f, 0f, -0.5f)]
    [InlineData("", 0.6f, -0.6f, 0.5732233f, -0.5732233f)] // the dead zone is radial
    [InlineData("", 0.15f, 0f, 0f, 0f)]              // inside the dead zone
    [InlineData("D", -0.6f, 0f, 0.5f, 0f)]           // keys and stick add up
    [InlineData("D W", 1f, 1f, 1f, 1f)]              // and are clamped
    public void AxesCombineKeysAndTheLeftStick(string keys, float stickX, float stickY, float horizontal, float vertical)
    {
        var (world, input) = Make();
        using var _ = world;
        // Splitting an empty string would otherwise yield one empty entry, and Enum.Parse throws
        // on that.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) input.SetKey(Enum.Parse<Key>(k), true);
        if (stickX != 0 || stickY != 0) input.SetGamepadSticks(0, new Vector2(stickX, stickY), Vector2.Zero);
        world.Tick(1f / 60f);
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 4);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void AnUnpluggedPadStopsCountingAndUnknownAxesAreRefused()
    {
        var (world, input) = Make();
        using var _ = world;
        // Writing to pad 1 is enough to make it count; it is not announced as connected first.
        input.SetGamepadSticks(1, new Vector2(1, 0), Vector2.Zero);
        input.SetGamepadButton(1, GamepadButton.A, true);
        world.Tick(0.016f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetGamepadConnected(1, false);
        world.Tick(0.016f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // Unplugging releases the buttons that were held, so code waiting for a release is not
        // left hanging.
        Assert.True(input.Gamepad(1).GetButtonUp(GamepadButton.A));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void KeyEdgesBelongToTheFrameAfterTheWrite()
    {
        var (world, input) = Make();
        using var _ = world;
        input.SetKey(Key.Space, true);
        world.Tick(0.016f);
        Assert.True(input.GetKey(Key.Space));
        Assert.True(input.GetKeyDown(Key.Space));
        // Nothing was written since the last tick, so the key stays held but its down edge is
        // gone.
        world.Tick(0.016f);
        Assert.True(input.GetKey(Key.Space));
        Assert.False(input.GetKeyDown(Key.Space));
        input.SetKey(Key.Space, false);
        world.Tick(0.016f);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));

        // a tap shorter than a frame shows both edges and is never held
        input.TapKey(Key.Escape);
        world.Tick(0.016f);
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.True(input.BackPressed);
        world.Tick(0.016f);
        Assert.False(input.BackPressed);

        // gamepad B is "back" too, and a bot writing during a frame is seen on the next one, like a device
        var bot = new SceneObject(world, "bot").AddComponent<Bot>();
        // Set after the component is added but before the first tick, so the field is filled when
        // Update first reads it.
        bot.Input = input;
        // The bot presses B during this tick, after the frame has taken its input, so the press
        // shows one tick later.
        world.Tick(0.016f);
        Assert.False(input.BackPressed);
        world.Tick(0.016f);
        Assert.True(input.BackPressed);
        Assert.True(input.Gamepad(0).GetButtonDown(GamepadButton.B));
    }

    sealed class Bot : Component
    {
        public InputSystem Input = null!;
        bool done;
        protected internal override void Update()
        {
            // Writes once and leaves the button down, so there is a single down edge to look for.
            if (done) return;
            done = true;
            Input.SetGamepadButton(0, GamepadButton.B, true);
        }
    }

    [Fact]
    public void TouchesGoThroughTheirPhasesAndShortTapsKeepTheirStart()
    {
        var (world, input) = Make();
        using var _ = world;
        input.SetTouch(4, new Vector2(10, 10));
        world.Tick(0.016f);
        // GetTouch takes a position in the list, whereas TryGetTouch below takes the id, here 4.
        Assert.Equal(new TouchPoint(4, new Vector2(10, 10), Vector2.Zero, new Vector2(10, 10), TouchPhase.Began), input.GetTouch(0));
        world.Tick(0.016f);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.SetTouch(4, new Vector2(15, 7));
        world.Tick(0.016f);
        Assert.True(input.TryGetTouch(4, out var moved));
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // Measured from the previous frame: 15 - 10 = 5 and 7 - 10 = -3.
        Assert.Equal(new Vector2(5, -3), moved.Delta);
        input.EndTouch(4);
        world.Tick(0.016f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // An ended touch is listed for one frame and then dropped.
        world.Tick(0.016f);
        Assert.Equal(0, input.TouchCount);

        // down and up between two frames: the start is still seen before the end
        input.SetTouch(9, new Vector2(1, 1));
        input.EndTouch(9);
        // Both writes came before this tick, so the end is kept back for the following one; code
        // that waits for Began would otherwise miss the tap.
        world.Tick(0.016f);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        world.Tick(0.016f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        // a backend that lists live touches ends the missing ones
        input.SetTouch(1, Vector2.Zero);
        input.SetTouch(2, Vector2.Zero);
        world.Tick(0.016f);
        // The argument lists the ids that are still down, so touch 1 ends and touch 2 goes on.
        input.EndTouchesExcept([2]);
        world.Tick(0.016f);
        Assert.True(input.TryGetTouch(1, out var gone) && gone.Phase == TouchPhase.Ended);
        Assert.True(input.TryGetTouch(2, out var kept) && kept.IsDown);
    }

    [Fact]
    public void MouseDeltaAndWheelLastOneFrame()
    {
        var (world, input) = Make();
        using var _ = world;
        input.MousePosition = new Vector2(100, 100);
        // This tick makes (100, 100) the starting point; the next delta is measured from there.
        world.Tick(0.016f);
        input.MousePosition = new Vector2(130, 90);
        input.AddMouseWheel(1);
        input.AddMouseWheel(1);
        world.Tick(0.016f);
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);
        Assert.Equal(2, input.MouseWheel);
        // The two notches add up, and this axis is not clamped to 1 as the walking axes are.
        Assert.Equal(2, input.GetAxis("Mouse ScrollWheel"));
        world.Tick(0.016f);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0, input.MouseWheel);
    }
}
