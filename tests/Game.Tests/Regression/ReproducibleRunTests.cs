using System.Text.Json.Nodes;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Regression;

/// <summary>The same seed must give the same run: every body in the same place on every frame, the same coins, the same end.</summary>
/// <remarks>
/// Runs go one after another in fresh worlds of one process, which also catches state that outlives a world (statics,
/// process-wide counters) and ordering by object identity.
/// </remarks>
public class ReproducibleRunTests
{
    sealed record Run(List<ulong> Frames, BattleOutcome Outcome);

    static Run Play(string variant, int seed, float maxSeconds)
    {
        using var h = BattleHarness.Full(seed: seed);
        AutoplayDriver.Attach(h.World);
        var session = h.BootLevel(variant, Difficulty.Normal);
        var frames = new List<ulong>();
        var bodies = new List<Rigidbody>();
        h.RunUntil(() =>
        {
            ulong hash = 14695981039346656037UL;
            void Mix(float v) => hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
            foreach (var scene in h.World.Scenes)
            {
                bodies.Clear();
                scene.FindAll(bodies);
                foreach (var rb in bodies)
                {
                    var p = rb.Transform.Position;
                    var r = rb.Transform.Rotation;
                    Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W);
                }
            }
            var o = session.Outcome();
            if (o != null) { Mix(o.CoinsCollected); Mix(o.BattleSeconds); Mix(o.WavesCleared); }
            frames.Add(hash);
            return o is { IsOver: true };
        }, maxSeconds);
        return new Run(frames, session.Outcome()!);
    }

    static int FirstDifference(List<ulong> a, List<ulong> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : Math.Min(a.Count, b.Count);
    }

    [Fact]
    public void AWholeLevelPlaysFrameForFrameTheSameTwiceAndAnotherSeedPlaysDifferently()
    {
        var first = Play("01A", seed: 1, maxSeconds: 1200f);
        var second = Play("01A", seed: 1, maxSeconds: 1200f);
        Assert.True(first.Outcome.Settled);
        Assert.Equal(-1, FirstDifference(first.Frames, second.Frames));
        Assert.Equal(first.Outcome, second.Outcome);

        // the trace sees the seed: a run with another one parts from it early
        var other = Play("01A", seed: 2, maxSeconds: 30f);
        int parted = FirstDifference(first.Frames, other.Frames);
        Assert.InRange(parted, 0, other.Frames.Count - 1);
    }

    // the person-like bot draws its aim errors from the run's seed, so its runs repeat too
    [Theory]
    [InlineData(null, "expert")]
    [InlineData("average", "average")]
    [InlineData("novice", "novice")]
    public void TheHeadlessAutoplayReportIsTheSameTwiceApartFromTheMachinesTimings(string? skill, string reported)
    {
        var dir = Directory.CreateTempSubdirectory("orbit-repro-");
        try
        {
            JsonObject Report(int k)
            {
                var path = Path.Combine(dir.FullName, $"r{k}.json");
                // each run on saves of its own, from a fresh start
                var saves = Path.Combine(dir.FullName, $"saves{k}");
                string[] args = ["--headless", "--autoplay", "--data-dir", saves, "--level", "01A", "--difficulty", "Normal", "--seed", "1", "--report", path];
                var options = Options.Parse(skill == null ? args : [.. args, "--bot-skill", skill]);
                Assert.Equal(0, GameLauncher.Run(options));
                var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                // how fast this machine ran it is no part of the run
                foreach (var key in new[] { "wallSeconds", "frameMs", "allocatedBytesPerFrame", "gcCollections", "fps", "drawMs" }) json.Remove(key);
                return json;
            }

            var a = Report(1);
            var b = Report(2);
            Assert.Equal("settled", (string?)a["outcome"]);
            Assert.Equal(reported, (string?)a["botSkill"]);
            foreach (var key in new[] { "damageTaken", "deaths", "revivesUsed" }) Assert.True((int?)a[key] >= 0, key);
            Assert.Equal(a.ToJsonString(), b.ToJsonString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
