/*
 * Fights one level twice in separate worlds, first with the autoplay bot while a recorder listens,
 * then with a replay player as the frame source and no bot. Both passes go through Play, whose
 * set-up callback attaches the driver before the level boots and returns the replay player, or
 * null when recording. The recording passes between them through a temporary file.
 */
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>The bot's play lives in the recording: a world with no bot, fed the replay, fights the same battle to the same end.</summary>
public class ReplayDrivesTheBattleTests
{
    sealed record Run(BattleOutcome Outcome, System.Numerics.Vector3 Where, long Frames);

    static Run Play(Func<BattleHarness, ReplayPlayer?> setUp)
    {
        using var h = BattleHarness.Full(seed: 2);
        var player = setUp(h);
        var session = h.BootLevel("01A", Difficulty.Hard);
        Assert.True(h.RunUntil(() => session.Outcome() is { IsOver: true } || h.Host.QuitRequested, 900f), "the battle never ended");
        if (player != null)
        {
            Assert.Null(player.DivergedAt);
            Assert.Null(h.World.TryGetSystem<AutoplayDriver>());
        }
        return new Run(session.Outcome()!, h.Battle.player!.Transform.Position, h.Clock.FrameCount);
    }

    [Fact]
    public void AWorldWithoutTheBotReplaysItsBattle()
    {
        var file = Path.Combine(Path.GetTempPath(), $"orbit-drive-{Guid.NewGuid():N}.osr");
        try
        {
            ReplayRecorder? recorder = null;
            var recorded = Play(h =>
            {
                AutoplayDriver.Attach(h.World);
                recorder = ReplayRecorder.Start(h.World, new ReplayHeader { Seed = 2 });
                return null;
            });
            // Play has already disposed the recorded world; the recorder is still able to write
            // what it gathered.
            recorder!.Save(file);
            Assert.True(recorded.Outcome.IsOver);

            var replayed = Play(h =>
            {
                var player = ReplayPlayer.Start(h.World, Replay.Load(file));
                h.Host.FrameSource = player;
                return player;
            });
            // Position and frame count are compared without tolerance, so a single extra frame
            // fails the test.
            Assert.Equal(recorded, replayed);
        }
        finally { File.Delete(file); }
    }
}
