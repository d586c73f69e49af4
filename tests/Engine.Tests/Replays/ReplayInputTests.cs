/*
 * Records scripted input in one world, replays it in another and compares what the game could read
 * in each frame. Record and Play run much the same loop: HostWrites between frames, then Tick, in
 * which Bot writes at the drivers' point and Observer afterwards turns the input into a line of
 * text. Play feeds in skewed host values and the same bot, which must leave no trace. Reload
 * passes a recording through bytes, so the codec is tested along with it. Further tests cover
 * storage cost, divergence, a broken-off frame and refused files.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.Replays;

public class ReplayInputTests
{
    /// <summary>Writes every kind of input between frames, as a window host does; <paramref name="skew"/> changes every value.</summary>
    static void HostWrites(InputSystem input, int f, float skew = 0)
    {
        // The writes follow from f and skew alone, so a run can be repeated exactly. The periods
        // differ, so over 300 frames the inputs meet in changing combinations.
        input.SetKey(Key.W, f % 40 < 25);
        input.SetKey(Key.Space, f % 17 == 3);
        // A tap goes down and up between two frames: the next frame reads it as not held, yet with
        // both edges set, which Observer writes as E:FalseTrueTrue.
        if (f % 9 == 4) input.TapKey(Key.E);
        input.MousePosition = new Vector2(100 + f * 3 + skew, 200 + (f % 13) * 5);
        input.SetMouseButton(MouseButton.Left, f % 30 is > 5 and < 12);
        if (f % 11 == 0) input.TapMouseButton(MouseButton.Right);
        if (f % 23 == 7) input.AddMouseWheel(-1 - skew);
        // a finger that drags, lifts, and a second one that comes down and up between two frames
        if (f % 50 < 20) input.SetTouch(3, new Vector2(400 + (f % 50) * 7 + skew, 500));
        if (f % 50 == 20) input.EndTouch(3);
        if (f % 50 == 30) { input.SetTouch(4, new Vector2(900, 300)); input.EndTouch(4, canceled: true); }
        if (f % 50 is > 35 and < 40) input.SetTouch(5, new Vector2(10, 10 + f));
        // The empty list spares no finger, so this lifts finger 5, which has been down since f %
        // 50 = 36.
        if (f % 50 == 40) input.EndTouchesExcept([]);
        input.SetGamepadSticks(1, new Vector2(MathF.Sin(f * 0.2f) + skew, 0.5f), new Vector2(0, MathF.Cos(f * 0.1f)));
        input.SetGamepadTriggers(1, f % 20 / 20f, 1 - f % 20 / 20f);
        input.SetGamepadButton(1, GamepadButton.B, f % 35 == 10);
        if (f == 70) input.SetGamepadConnected(1, false);
        if (f == 60) input.ScreenSize = new Vector2(1600, 900);
        if (f == 65) input.StickDeadZone = 0.3f;
        if (f == 80) input.MousePresent = false;
        if (f == 85) input.MousePresent = true;
        // Focus is on for 45 of every 60 frames when skew is zero and inverted otherwise. Together
        // with the shifted mouse, wheel, finger and stick values, this makes host input that leaks
        // into a replay show in Observer's lines.
        input.SetWindowFocused(f % 60 < 45 == (skew == 0));
    }

    /// <summary>A bot: writes during the frame at the drivers' point.</summary>
    sealed class Bot : IEngineSystem
    {
        public int Order => SystemOrder.InputDriver;
        public void EarlyUpdate(GameWorld w)
        {
            var input = w.System<InputSystem>();
            long f = w.Clock.FrameCount;
            input.SetVirtualPad(f % 60 < 50, new Vector2(MathF.Cos(f * 0.3f), 0.25f), new Vector2(0.5f, MathF.Sin(f * 0.3f)), f % 8 < 3);
            // Overrides the mouse position the host wrote before the tick, so every twelfth frame
            // mixes host and driver writes and their order matters.
            if (f % 12 == 0) { input.MousePosition = new Vector2(640, 360); input.TapMouseButton(MouseButton.Left); }
        }
    }

    /// <summary>Writes down what the game can read of the input, after the drivers.</summary>
    sealed class Observer : IEngineSystem
    {
        public readonly List<string> Frames = new();
        public int Order => SystemOrder.RenderSettings + 1;
        public void EarlyUpdate(GameWorld w)
        {
            var i = w.System<InputSystem>();
            // Invariant culture keeps the text independent of the machine's language, and the R
            // format shows even a last-bit difference in the clock.
            var s = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{w.Clock.FrameCount} t={w.Clock.RealTime:R} g={w.Clock.Time:R} ");
            foreach (var k in new[] { Key.W, Key.Space, Key.E })
                s.Append(CultureInfo.InvariantCulture, $"{k}:{i.GetKey(k)}{i.GetKeyDown(k)}{i.GetKeyUp(k)} ");
            foreach (var b in new[] { MouseButton.Left, MouseButton.Right })
                s.Append(CultureInfo.InvariantCulture, $"{b}:{i.GetMouseButton(b)}{i.GetMouseButtonDown(b)}{i.GetMouseButtonUp(b)} ");
            s.Append(CultureInfo.InvariantCulture, $"m={i.MousePosition} d={i.MouseDelta} here={i.MousePresent} w={i.MouseWheel} screen={i.ScreenSize} ");
            for (int t = 0; t < i.TouchCount; t++) s.Append(CultureInfo.InvariantCulture, $"touch{i.GetTouch(t)} ");
            var p = i.Gamepad(1);
            s.Append(CultureInfo.InvariantCulture, $"pad={p.Connected} {p.LeftStick} {p.RightStick} {p.LeftTrigger} {p.RightTrigger} B:{p.GetButton(GamepadButton.B)}{p.GetButtonDown(GamepadButton.B)}{p.GetButtonUp(GamepadButton.B)} ");
            s.Append(CultureInfo.InvariantCulture, $"h={i.GetAxis("Horizontal")} v={i.GetAxis("Vertical")} ");
            var v = i.Virtual;
            s.Append(CultureInfo.InvariantCulture, $"virtual={v.Active} {v.LeftStick} {v.RightStick} {v.Fire} focus={i.WindowFocused}");
            Frames.Add(s.ToString());
        }
    }

    /// <summary>
    /// Every fifth frame lasts 1/20 s, the others from 1/60 to 1/180 s: f = 5 gives 1/20, f = 6
    /// gives 1 / (60 + 6 x 20) = 1/180. A replay with a fixed frame time would fail on the clock
    /// values.
    /// </summary>
    static float UnevenDelta(int f) => f % 5 == 0 ? 1f / 20f : 1f / (60 + f % 7 * 20);

    /// <summary>
    /// The recorder starts before the first write, so none is missed. The world is disposed on
    /// return; the observer's lines and the recorder are still used after that.
    /// </summary>
    static (List<string> frames, ReplayRecorder recorder) Record(int frames)
    {
        using var world = StandardWorld.Create();
        var observer = new Observer();
        var recorder = ReplayRecorder.Start(world, new ReplayHeader { GameVersion = "test", Seed = 1 });
        world.AddSystem(new Bot());
        world.AddSystem(observer);
        var input = world.System<InputSystem>();
        for (int f = 0; f < frames; f++)
        {
            HostWrites(input, f);
            world.Tick(UnevenDelta(f));
        }
        return (observer.Frames, recorder);
    }

    static List<string> Play(Replay replay, out ReplayPlayer player)
    {
        using var world = StandardWorld.Create();
        var observer = new Observer();
        player = ReplayPlayer.Start(world, replay);
        world.AddSystem(new Bot());   // still there, and ignored: the replay owns the input
        world.AddSystem(observer);
        var input = world.System<InputSystem>();
        // The replay decides both the length of the run and each frame's delta. Host writes fall
        // between NextFrame and Tick, where a leak could overwrite the recorded input.
        for (int f = 0; player.NextFrame(world, out float delta); f++)
        {
            HostWrites(input, f, skew: 0.5f);
            world.Tick(delta);
        }
        return observer.Frames;
    }

    static Replay Reload(ReplayRecorder recorder) => ReplayCodec.Decode(recorder.ToBytes(), "test.osr");

    [Fact]
    public void EveryKindOfInputReplaysFrameForFrameWithItsEdgesAndTheRecordedFrameTimes()
    {
        var (recorded, recorder) = Record(300);
        var replayed = Play(Reload(recorder), out var player);
        Assert.Equal(recorded.Count, replayed.Count);
        for (int f = 0; f < recorded.Count; f++) Assert.Equal(recorded[f], replayed[f]);
        Assert.Null(player.DivergedAt);
        Assert.True(player.Finished);
        // the script really did move things: taps, lifted fingers and an unplugged pad all show
        Assert.Contains(recorded, s => s.Contains("E:FalseTrueTrue"));
        Assert.Contains(recorded, s => s.Contains("Phase = Canceled"));
        Assert.Contains(recorded, s => s.Contains("pad=False"));
        Assert.Contains(recorded, s => s.Contains("focus=False"));
    }

    [Fact]
    public void AHeldKeyIsStoredOnceAndAnIdleMinuteCostsAlmostNothing()
    {
        using var world = StandardWorld.Create();
        var recorder = ReplayRecorder.Start(world, new ReplayHeader());
        var input = world.System<InputSystem>();
        for (int f = 0; f < 3600; f++)
        {
            input.SetKey(Key.W, true);
            input.SetKey(Key.A, false);
            input.MousePosition = new Vector2(10, 10);
            world.Tick(1f / 60f);
        }
        // One write is W going down and one the mouse move; A is up from the start, and repeating
        // a value adds nothing. 2048 bytes for 3600 frames allows less than a byte a frame.
        Assert.Equal(2, recorder.Writes);
        Assert.InRange(recorder.ToBytes().Length, 1, 2048);
    }

    /// <summary>Game time runs at a pace set by a key, so the recorded hashes follow the input.</summary>
    sealed class KeyPace(float slow) : IEngineSystem
    {
        public int Order => SystemOrder.RenderSettings + 1;
        /// <summary>
        /// Set in LateUpdate, the pace first counts in the next frame's game time.
        /// </summary>
        public void LateUpdate(GameWorld w) => w.Clock.TimeScale = w.System<InputSystem>().GetKey(Key.W) ? slow : 1f;
    }

    [Fact]
    public void AReplayThatLeavesTheRecordedPathSaysAtWhichFrame()
    {
        var (_, recorder) = Record(10);
        using (var world = StandardWorld.Create())
        {
            recorder = ReplayRecorder.Start(world, new ReplayHeader());
            world.AddSystem(new KeyPace(0.5f));
            for (int f = 0; f < 200; f++)
            {
                world.System<InputSystem>().SetKey(Key.W, f > 100);
                world.Tick(1f / 60f);
            }
        }
        var replay = Reload(recorder);
        foreach (var (pace, diverges) in new[] { (0.5f, false), (0.25f, true) })
        {
            using var world = StandardWorld.Create();
            var player = ReplayPlayer.Start(world, replay);
            world.AddSystem(new KeyPace(pace));
            while (player.NextFrame(world, out float d)) world.Tick(d);
            // The key first goes down at f = 101, the 102nd tick. The world is checked only every
            // ReplaySync.Every frames, so the divergence may be noticed up to one interval later.
            if (!diverges) Assert.Null(player.DivergedAt);
            else Assert.InRange(player.DivergedAt!.Value, 102, 102 + ReplaySync.Every);
        }
    }

    [Fact]
    public void AFrameThatBrokeOffIsKeptWithTheInputWrittenBeforeIt()
    {
        using var world = StandardWorld.Create();
        var recorder = ReplayRecorder.Start(world, new ReplayHeader());
        var input = world.System<InputSystem>();
        for (int f = 0; f < 3; f++) world.Tick(1f / 60f);
        input.SetKey(Key.Q, true);
        world.Clock.BeginFrame(0.05f); // the fourth frame starts, and its tick never ends
        recorder.EndBrokenFrame();
        // Closing the broken frame a second time must add nothing: the count below is 4, not 5,
        // and the length is 3/60 + 0.05 = 0.1 s.
        recorder.EndBrokenFrame();
        var replay = Reload(recorder);
        Assert.Equal(4, replay.FrameCount);
        Assert.Equal(3 / 60.0 + 0.05, replay.Seconds, 6);

        using var again = StandardWorld.Create();
        var player = ReplayPlayer.Start(again, replay);
        while (player.NextFrame(again, out float d)) again.Tick(d);
        // Q was written before the fourth frame, so its press edge must show in the last frame
        // played.
        Assert.True(again.System<InputSystem>().GetKeyDown(Key.Q));
    }

    [Fact]
    public void AWorldRecordsOrReplaysOnlyOnce()
    {
        using var world = StandardWorld.Create();
        ReplayRecorder.Start(world, new ReplayHeader());
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(world, new ReplayHeader()));
    }

    [Fact]
    public void AFileWithAGoodChecksumButBadFramesIsStillRefused()
    {
        var header = new ReplayHeader { GameVersion = "v", DataHash = "d", Level = "01A", Seed = 3, Properties = [new("k", "v")] };
        // one frame, delta 1/60, one write before it of an unknown kind
        byte[] Frames(byte code) => [1, 0, 0, 0, 1 | 2, .. BitConverter.GetBytes(1f / 60f), 1, code, 0, 0];
        // The bytes are a little-endian frame count of 1, flags 1 for a delta and 2 for writes,
        // the delta, the number of writes and one write. Encode puts a valid container around
        // them, so the code byte alone decides between acceptance and refusal.
        var good = ReplayCodec.Decode(ReplayCodec.Encode(header, Frames((byte)InputOpCode.KeyHeld)), "good");
        Assert.Equal(1, good.FrameCount);
        Assert.Equal(("v", "d", "01A", (string?)null, 3, "v"), (good.Header.GameVersion, good.Header.DataHash, good.Header.Level, good.Header.Difficulty, good.Header.Seed, good.Header.Property("k")));

        var e = Assert.Throws<ReplayException>(() => ReplayCodec.Decode(ReplayCodec.Encode(header, Frames(200)), "bad.osr"));
        Assert.Contains("damaged", e.Message);
        var newer = ReplayCodec.Encode(header, Frames((byte)InputOpCode.KeyHeld));
        // Index 8 is where the format number starts, right behind the 8 letters of OSREPLAY. The
        // checksum no longer fits either, so the message shows that the format is checked first.
        newer[8] = 9;
        Assert.Contains("replay format 9", Assert.Throws<ReplayException>(() => ReplayCodec.Decode(newer, "newer.osr")).Message);
    }
}
