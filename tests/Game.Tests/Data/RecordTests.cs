/*
 * Checks the arithmetic and lookups of the data records: planet variants, wave buffs, scaled enemy
 * counts and gun prices. Each test fills a record in memory with just the fields it needs, calls
 * one method and compares the result, so the tests share no state and need no running world. The
 * last one reads the shipped starter gun instead, which makes it the one that fails when that
 * gun's prices are rebalanced.
 */
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Data;

public class RecordTests
{
    [Fact]
    public void VariantLookupTakesTheEarlierOfTwinsAndMissesWithNull()
    {
        var first = new PlanetVariant { id = "01A", name = "first" };
        // The nested initializer adds to the list the record already owns, so planetVariants must
        // not start out as null.
        var planet = new LevelDataSO { id = 1, planetVariants = { first, new PlanetVariant { id = "01A", name = "second" }, new PlanetVariant { id = "01B" } } };
        Assert.Same(first, planet.GetPlanetVariantByID("01A"));
        Assert.Null(planet.GetPlanetVariantByID("01a")); // exact, case-sensitive
        Assert.Null(planet.GetPlanetVariantByID("99Z"));
        Assert.Null(planet.GetPlanetVariantByID(null));
    }

    [Fact]
    public void NewVariantMultipliesStarsByOne()
    {
        var v = new PlanetVariant();
        // Walking the enum itself means a difficulty added later is checked too.
        foreach (var d in Enum.GetValues<Difficulty>()) Assert.Equal(1f, v.GetCoinCoefficient(d));
    }

    /// <summary>
    /// Seconds are divided by 60 and the fraction dropped: 359 / 60 = 5.98 shows 5, and 59.9 shows
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 5)]
    [InlineData(359f, 5)]
    [InlineData(150f, 2)]
    [InlineData(59.9f, 0)]
    public void TimeLimitShowsWholeMinutesRoundedDown(float seconds, int minutes) =>
        Assert.Equal(minutes, new PlanetVariant { withinTime = seconds }.WithinTimeMinutes);

    /// <summary>
    /// Nine different values, so that any mix-up shows: the digit before the point tells the
    /// difficulty, the one after it the stat.
    /// </summary>
    static WaveDataSO Wave() => new()
    {
        n_enemyAmountBuff = 1.1f, n_enemyMaxHealthBuff = 1.2f, n_enemyPowerBuff = 1.3f,
        h_enemyAmountBuff = 2.1f, h_enemyMaxHealthBuff = 2.2f, h_enemyPowerBuff = 2.3f,
        e_enemyAmountBuff = 3.1f, e_enemyMaxHealthBuff = 3.2f, e_enemyPowerBuff = 3.3f,
    };

    /// <summary>
    /// The casts 3 and -1 must give a triple of zeros, not an exception or the Normal values.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, 1.1f, 1.2f, 1.3f)]
    [InlineData(Difficulty.Hard, 2.1f, 2.2f, 2.3f)]
    [InlineData(Difficulty.Extreme, 3.1f, 3.2f, 3.3f)]
    [InlineData((Difficulty)3, 0f, 0f, 0f)]
    [InlineData((Difficulty)(-1), 0f, 0f, 0f)]
    public void DifficultyPicksItsTripleInOrderAmountHealthPower(Difficulty diff, float amount, float health, float power)
    {
        var d = Wave().getDifficultyData(diff);
        Assert.Equal(amount, d.enemyAmountBuff);
        Assert.Equal(health, d.enemyMaxHealthBuff);
        Assert.Equal(power, d.enemyPowerBuff);
    }

    /// <summary>
    /// The product is rounded up, so a tiny buff still leaves one enemy: 3 x 0.01 = 0.03 gives 1. A
    /// product of exactly zero stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 5)]
    [InlineData(3, 1.0f, 3)]
    [InlineData(3, 0.01f, 1)]
    [InlineData(3, 0f, 0)]
    [InlineData(4, 1.2f, 5)]
    [InlineData(2, 1.2f, 3)]
    [InlineData(1, 1.2f, 2)]
    [InlineData(0, 1.5f, 0)]
    public void CountsScaleAndRoundUp(int baseCount, float buff, int expected) =>
        Assert.Equal(expected, new DifficultyData(buff, 1f, 1f).ScaleCount(baseCount));

    /// <summary>
    /// The cost is base x param^level, rounded up: 100 x 1.5^2 = 225. At level 60 the power passes
    /// the int range by far and must stop at its maximum.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.5f, 1, 150)]
    [InlineData(100f, 1.5f, 2, 225)]
    [InlineData(100f, 1.5f, 3, 338)] // 337.5 rounded up
    [InlineData(100f, 2f, 3, 800)]   // already whole: not rounded further
    [InlineData(99.5f, 1f, 1, 100)]
    [InlineData(99.5f, 1f, 7, 100)]
    [InlineData(100f, 1.5f, 0, 40)]  // below level 1: the unlock cost
    [InlineData(100f, 1.5f, -2, 40)]
    [InlineData(100f, 10f, 60, int.MaxValue)] // runaway growth saturates instead of wrapping
    public void UpgradeCost(float costBase, float param, int level, int expected)
    {
        var gun = new GunDataSO { upGradeCostBase = costBase, upGradeCostParam = param, unlockCost = 40 };
        Assert.Equal(expected, gun.GetUpgradeCost(level));
    }

    [Fact]
    public void ShippedStarterGunCostsMatchTheArmouryExamples()
    {
        var gun = TestData.Shipped.DefaultGun;
        Assert.Equal(100f, gun.UpGradeCostBase);
        Assert.Equal(1.5f, gun.UpGradeCostParam);
        Assert.Equal(new[] { 150, 225, 338 }, new[] { gun.GetUpgradeCost(1), gun.GetUpgradeCost(2), gun.GetUpgradeCost(3) });
    }
}
