using OrbitSiege.Bench.Stress;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Stress;

/// <summary>
/// The bench's battle at its fullest, run headless for a few dozen frames: it must start, reach its load and hold it.
/// Nothing here is timed; the bench's <c>stress</c> command measures it.
/// </summary>
public class FullestBattleTests
{
    const int HeldFrames = 40;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Jitter's worker threads inside the step
    public void TheLevelReachesTheFullLoadAndHoldsItFrameAfterFrame(bool multiThreaded)
    {
        Log.ClearRecent();
        using var s = StressScenario.Boot(new StressOptions { MultiThreaded = multiThreaded });
        var t = s.Options.Targets;
        Assert.True(s.WarmUp(maxFrames: 600, settleFrames: 200), $"never reached the load: {s.Count()}");

        var lowest = s.Count();
        for (int f = 0; f < HeldFrames; f++)
        {
            s.Host.Frame();
            var c = s.Count();
            lowest = new StressCounts(Math.Min(lowest.Enemies, c.Enemies), Math.Min(lowest.Bullets, c.Bullets),
                Math.Min(lowest.Stars, c.Stars), Math.Min(lowest.Effects, c.Effects),
                Math.Min(lowest.DamageNumbers, c.DamageNumbers), Math.Min(lowest.Bodies, c.Bodies));
        }

        // a frame may end just after some bullets expired or numbers faded, before the driver tops them up again
        Assert.True(lowest.Enemies >= t.Enemies, $"lowest {lowest}");
        Assert.True(lowest.Bullets >= t.Bullets * 9 / 10, $"lowest {lowest}");
        Assert.True(lowest.Stars >= t.Stars * 9 / 10, $"lowest {lowest}");
        Assert.True(lowest.Effects >= t.Effects * 8 / 10, $"lowest {lowest}");
        Assert.True(lowest.DamageNumbers >= t.DamageNumbers * 6 / 10, $"lowest {lowest}");
        Assert.True(lowest.Bodies >= t.Enemies + t.Bullets + t.Stars, $"lowest {lowest}");

        // the load came through the game's own paths: real hits, real deaths with their stars, the character firing
        Assert.True(s.Battle.currentCombo > 0);
        Assert.True(s.Driver.Killed > 0 && s.Driver.Spawned >= t.Enemies);
        Assert.True(s.Battle.player!.GetComponent<CharaBehaviour>()!.VolleyCount > 0);
        Assert.False(s.Battle.IsPlayerDead);
        // the level's boss fights among them
        Assert.NotNull(s.Driver.Boss);
        Assert.False(s.Battle.IsSettled);
        Assert.Equal(multiThreaded, s.Physics.MultiThreaded);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Contains("Exception") || l.StartsWith("stress:"));
    }
}
