/*
 * Checks the pure functions behind the HUD's texts, colours and reset button, without a world or a
 * scene. The cases sit on the edges of each rule: rounding, padding, thresholds that are met
 * exactly, and empty or zero input. An index of -1 from the colour functions means that no entry
 * applies and the current colour is kept.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Tests.Hud;

public class HudTextTests
{
    /// <summary>
    /// Fields are truncated, never rounded: 599.999 s gives 09:59:99, where rounding would already
    /// show 10:00:00, and 75.456 s gives 1 minute, 15 seconds and 45 hundredths. Negative time is
    /// shown as zero.
    /// </summary>
    [Theory]
    [InlineData(599.999f, "09:59:99")]
    [InlineData(600f, "10:00:00")]
    [InlineData(0.05f, "00:00:05")]
    [InlineData(75.456f, "01:15:45")]
    [InlineData(0f, "00:00:00")]
    [InlineData(6000.5f, "100:00:50")] // past 100 minutes the minutes field grows to three digits
    [InlineData(-3f, "00:00:00")]
    public void ClockCutsEachFieldToAWholeNumber(float seconds, string expected) =>
        Assert.Equal(expected, HudText.Clock(seconds));

    /// <summary>
    /// Two digits are a minimum width, so 3 becomes 03 while 100 is left whole. Only the label
    /// depends on the language.
    /// </summary>
    [Theory]
    [InlineData(Language.Zh, 3, 12, "波次： 03 / 12")]
    [InlineData(Language.Zh, 100, 120, "波次： 100 / 120")]
    [InlineData(Language.Zh, 1, 1, "波次： 01 / 01")]
    [InlineData(Language.En, 3, 12, "Wave: 03 / 12")]
    public void WaveCounterPadsToTwoDigits(Language language, int wave, int all, string expected) =>
        Assert.Equal(expected, HudText.Wave(TestData.Texts(language), wave, all));

    [Fact]
    public void CounterTextsKeepTheirExactForms()
    {
        Assert.Equal("怪物： 07 / 10", HudText.EnemyCount(TestData.Texts(), 7, 10));
        Assert.Equal("Enemies: 07 / 10", HudText.EnemyCount(TestData.Texts(Language.En), 7, 10));
        Assert.Equal("85 / 120", HudText.Health(85, 120));
        Assert.Equal("0/2", HudText.OpTime(0, 2));
        Assert.Equal("0", HudText.Number(0));
        Assert.Equal("1234", HudText.Number(1234));
    }

    static readonly Vector4 Red = new(1, 0, 0, 1), Yellow = new(1, 1, 0, 1), Green = new(0, 1, 0, 1), White = Vector4.One;

    /// <summary>
    /// The list is searched in ascending order for the first threshold not below current / max. 30
    /// of 100 gives 0.3 and still takes entry 0, 31 of 100 moves on to 0.6 and entry 1, and 130 of
    /// 100 gives 1.3, which passes them all.
    /// </summary>
    [Theory]
    [InlineData(25, 100, 0)]
    [InlineData(30, 100, 0)] // the threshold is inclusive
    [InlineData(31, 100, 1)]
    [InlineData(60, 100, 1)]
    [InlineData(100, 100, 2)]
    [InlineData(0, 100, 0)]
    [InlineData(130, 100, -1)] // above every threshold: the colour stays
    public void HealthColourIsTheFirstThresholdAtOrAboveTheFraction(int current, int max, int expected)
    {
        var list = new[] { new HpCol(0.3f, Red), new HpCol(0.6f, Yellow), new HpCol(1f, Green) };
        Assert.Equal(expected, HudText.HpColourIndex(list, current, max));
    }

    [Fact]
    public void HealthColourWithNoMaximumOrNoListStays()
    {
        // With a maximum of 0 there is no fraction to compare, so the answer is -1 even though the
        // list has an entry that covers full health.
        Assert.Equal(-1, HudText.HpColourIndex(new[] { new HpCol(1f, Green) }, 0, 0));
        Assert.Equal(-1, HudText.HpColourIndex(Array.Empty<HpCol>(), 10, 100));
    }

    /// <summary>
    /// Unlike the health thresholds, these are exclusive: a combo of 5 is not below 5 and so takes
    /// entry 1, and a combo of 20 has passed the last threshold and keeps its colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(19, 2)]
    [InlineData(20, -1)]
    [InlineData(250, -1)]
    public void ComboColourIsTheFirstThresholdStrictlyAbove(int combo, int expected)
    {
        var list = new[] { new ComboCol(5, White), new ComboCol(10, Yellow), new ComboCol(20, Red) };
        Assert.Equal(expected, HudText.ComboColourIndex(list, combo));
    }

    /// <summary>
    /// The three numbers are upgrades left, redraws left and resets left, in that order. The rookie
    /// check comes before the others, and Unchanged leaves the button as it was instead of hiding
    /// it.
    /// </summary>
    [Theory]
    // rookie: always hidden, whatever the counters say
    [InlineData(true, true, 0, 0, 2, ResetButtonAction.Hide)]
    [InlineData(true, false, 1, 1, 2, ResetButtonAction.Hide)]
    // both allowances spent with resets left: shown
    [InlineData(false, true, 0, 0, 2, ResetButtonAction.Show)]
    [InlineData(false, true, 0, 0, 1, ResetButtonAction.Show)]
    // last redraw spent while an upgrade remains, or no resets left, or no card manager: untouched
    [InlineData(false, true, 1, 0, 2, ResetButtonAction.Unchanged)]
    [InlineData(false, true, 0, 1, 2, ResetButtonAction.Unchanged)]
    [InlineData(false, true, 0, 0, 0, ResetButtonAction.Unchanged)]
    [InlineData(false, false, 0, 0, 2, ResetButtonAction.Unchanged)]
    public void ResetButtonRule(bool rookie, bool hasCards, int upgrade, int redraw, int reset, ResetButtonAction expected) =>
        Assert.Equal(expected, HudText.ResetButton(rookie, hasCards, upgrade, redraw, reset));
}
