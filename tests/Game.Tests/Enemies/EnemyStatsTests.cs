/*
 * Checks how an enemy's stats come about when it is spawned and how its health bar behaves
 * afterwards. Health and power start from the kind's record, are scaled by the tags drawn for this
 * enemy and by the buffs of the running wave, and are then rounded up. SpawnWith does the set-up
 * for most tests, since the wave must be running before the enemy is created for its buffs to
 * count. One test leaves the generator out to show the fallback to base stats.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Tests.Enemies;

public class EnemyStatsTests
{
    /// <summary>
    /// Rates are additions to a multiplier that starts at 1, so a rate of 0 leaves a stat alone and
    /// -0.25 takes a quarter off.
    /// </summary>
    static EnemyTagSO Tag(string id, float health = 0, float power = 0, float speed = 0, float size = 0, float attack = 0, int weight = 1) => new()
    {
        id = id, maxHealthRate = health, powerRate = power, moveSpeedRate = speed, sizeRate = size, attackSpeedRate = attack, pickWeight = weight,
    };

    /// <summary>An enemy of <paramref name="kind"/> spawned during a wave with these buffs, drawing from <paramref name="tags"/>.</summary>
    static EnemyStatsDefiner SpawnWith(BattleHarness h, EnemyDataSO kind, WaveDataSO wave, params EnemyTagSO[] tags)
    {
        // The wave list and the tags have to be in place before the first frame and
        // StartWaveGen(0), and the wave has to run before Spawn: the stats are worked out once, as
        // the enemy appears.
        h.QuietLevel(ctx =>
        {
            ctx.Generator.waveListSo = Records.Waves(wave);
            ctx.Generator.enemyTagsList = new TagsListSO { enemyTagList = new(tags) };
        }, kind);
        h.Host.Frame();
        h.Gen.StartWaveGen(0);
        return h.Spawn(kind, h.OnSurface(new Vector3(1, -1, 0), 0.6f)).GetComponent<EnemyStatsDefiner>()!;
    }

    /// <summary>
    /// Each stat is base x (1 + sum of tag rates) x wave buff, rounded up once at the end. In the
    /// last case power is 2 x 0.8 x 1.5 = 2.4, so 3.
    /// </summary>
    [Theory]
    // maxHealth 10, no tags, wave health 1.25: 12.5 rounds up to 13
    [InlineData(10, 1f, 0, 1.25f, 1f, 0f, 0f, 13, 1)]
    // power 3.2 with one tag of +0.5 power: 4.8 rounds up to 5
    [InlineData(10, 3.2f, 1, 1f, 1f, 0f, 0.5f, 10, 5)]
    // the same tag drawn twice with +1 health: multiplier 3
    [InlineData(10, 1f, 2, 1f, 1f, 1f, 0f, 30, 1)]
    // a negative rate lowers the stat, still rounded up: 10 x 0.75 x 1.1 = 8.25 -> 9
    [InlineData(10, 2f, 1, 1.1f, 1.5f, -0.25f, -0.2f, 9, 3)]
    public void StatsComeFromRecordTagsAndWaveRoundedUp(int baseHealth, float basePower, int maxTags, float waveHealth, float wavePower,
        float tagHealth, float tagPower, int maxHealth, int power)
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("K", maxHealth: baseHealth, power: basePower, maxTags: maxTags);
        var stats = SpawnWith(h, kind, Records.Wave(1, health: waveHealth, power: wavePower), Tag("T", health: tagHealth, power: tagPower));
        // With a single tag on offer, drawing two means getting the same one twice, so repeats are
        // allowed.
        Assert.Equal(maxTags, stats.OwnTagList.Count);
        Assert.Equal(1 + maxTags * tagHealth, stats.tagMaxHealthBuff, 5);
        Assert.Equal(maxHealth, stats.MAXHealth);
        Assert.Equal(maxHealth, stats.CurrentHealth);
        Assert.Equal(power, stats.Power);
        var behaviour = stats.GetComponent<EnemyBehaviour>()!;
        // The behaviour holds its own copy of the power for its strikes, which must match the
        // stats.
        Assert.Equal(power, behaviour.power);
        Assert.Equal(maxHealth, stats.healthBar!.MaxValue);
        Assert.Equal(maxHealth, stats.healthBar.Value);
    }

    /// <summary>
    /// The upper bound is left out of the draw unless both are equal: 2 to 5 drops 2, 3 or 4 stars,
    /// while 3 to 3 drops 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 5)]
    public void StarDropAndSpeedAreDrawnInTheirBounds(int minStars, int maxStars)
    {
        using var h = BattleHarness.Spine(seed: minStars * 31 + maxStars);
        var kind = Records.Kind("K", speed: 2.5f, minStars: minStars, maxStars: maxStars);
        kind.minVelocity = 2f;
        kind.maxVelocity = 3f;
        // Called for the wave it starts; the enemies examined are those spawned in the loop.
        SpawnWith(h, kind, Records.Wave(1));
        var seen = new HashSet<int>();
        // Sixty draws from at most three values make it all but certain that each turns up, and
        // the seed keeps the outcome the same on every run.
        for (int i = 0; i < 60; i++)
        {
            var s = h.Spawn(kind, h.OnSurface(new Vector3(MathF.Cos(i), -0.5f, MathF.Sin(i)), 0.6f)).GetComponent<EnemyStatsDefiner>()!;
            seen.Add(s.DropStars);
            Assert.InRange(s.MoveSpeed, 2f, 3f);
        }
        var expected = minStars == maxStars ? new[] { minStars } : Enumerable.Range(minStars, maxStars - minStars).ToArray();
        Assert.Equal(expected, seen.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void HealthStopsAtZeroAndOnlyALivingEnemyFlashesItsBar()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("K", maxHealth: 3);
        var stats = SpawnWith(h, kind, Records.Wave(1));
        var bar = stats.healthBar!;
        var tweens = h.World.System<TweenSystem>();
        Assert.Equal(0f, bar.Alpha);

        // A hit for nothing costs no health but still flashes the bar, as long as the enemy is
        // alive.
        stats.LoseHealth(0);
        Assert.Equal(3, stats.CurrentHealth);
        h.Run(0.05f);
        Assert.True(bar.Alpha > 0.2f, "LoseHealth(0) did not flash the bar");
        h.Run(1f);
        Assert.Equal(0f, bar.Alpha, 3);

        stats.LoseHealth(5);
        Assert.Equal(0, stats.CurrentHealth);
        Assert.Equal(0f, bar.Value);
        // Lets the flash of the killing hit fade out, so that a tween found later could only come
        // from the next hit.
        h.Run(1f);
        Assert.False(tweens.IsTweening(bar));
        stats.LoseHealth(2);
        Assert.Equal(0, stats.CurrentHealth);
        Assert.False(tweens.IsTweening(bar));
        Assert.Equal(0f, bar.Alpha, 3);
    }

    [Fact]
    public void WithoutAWaveGeneratorTheEnemyKeepsItsBaseStatsAndSaysSo()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("K", maxHealth: 10, power: 2.5f, maxTags: 3);
        // Emptied first, so that the message found below was written by this enemy and not by an
        // earlier test.
        Log.ClearRecent();
        // Created from the template directly, without QuietLevel, so there is no wave generator to
        // draw tags or buffs from.
        var obj = EnemyTemplates.Create(kind).Instantiate(h.World, new Vector3(0, 20, 0), Quaternion.Identity);
        var stats = obj.GetComponent<EnemyStatsDefiner>()!;
        Assert.Contains("FuckUp", Log.Snapshot());
        Assert.Empty(stats.OwnTagList);
        // Rounding up still applies without a wave: power 2.5 becomes 3.
        Assert.Equal((10, 3), (stats.MAXHealth, stats.Power));
    }

    [Fact]
    public void HealthBarFacesTheCamera()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("K");
        var stats = SpawnWith(h, kind, Records.Wave(1));
        h.Run(0.2f);
        var cam = h.Battle.charaCameraTransform!;
        // The bar takes on the camera's own rotation, which keeps it flat to the screen wherever
        // on the planet the enemy stands.
        Assert.True(MathUtil.Angle(stats.healthBar!.Transform.Rotation, cam.Rotation) < 0.5f);
    }
}
