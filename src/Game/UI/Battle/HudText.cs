using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>A health-bar colour: used while health is at or below <see cref="treshold"/> of the maximum.</summary>
public struct HpCol
{
    /// <summary>A fraction of maximum health, 0 … 1.</summary>
    public float treshold;
    /// <summary>Linear RGBA.</summary>
    public Vector4 col;

    public HpCol(float treshold, Vector4 col) { this.treshold = treshold; this.col = col; }
}

/// <summary>A combo-counter colour: used while the combo is below <see cref="treshold"/>.</summary>
public struct ComboCol
{
    public int treshold;
    /// <summary>Linear RGBA.</summary>
    public Vector4 col;

    public ComboCol(int treshold, Vector4 col) { this.treshold = treshold; this.col = col; }
}

/// <summary>What the reset check does to the reset button.</summary>
public enum ResetButtonAction { Unchanged, Show, Hide }

/// <summary>The HUD's text formats and colour rules, kept free of widgets so they can be checked on their own.</summary>
public static class HudText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The battle clock, "{0:D2}:{1:D2}:{2:D2}": minutes, seconds and hundredths, each cut (not rounded) to a whole number.</summary>
    public static string Clock(float timeCount)
    {
        Span<char> buffer = stackalloc char[ClockChars];
        return new string(buffer[..FormatClock(ClockFields(timeCount), buffer)]);
    }

    /// <summary>Room enough for any clock <see cref="FormatClock"/> writes.</summary>
    public const int ClockChars = 24;

    /// <summary>Writes the clock into <paramref name="into"/> (at least <see cref="ClockChars"/> long) and returns its length.</summary>
    /// <remarks>The HUD sets it every frame, so it is written into a buffer, not a new string.</remarks>
    public static int FormatClock((int Minutes, int Seconds, int Hundredths) fields, Span<char> into)
    {
        var (m, s, h) = fields;
        into.TryWrite(Inv, $"{m:D2}:{s:D2}:{h:D2}", out int written);
        return written;
    }

    /// <summary>The three numbers of the clock; the HUD compares them to skip rebuilding an unchanged text.</summary>
    public static (int Minutes, int Seconds, int Hundredths) ClockFields(float timeCount)
    {
        if (!(timeCount > 0)) return (0, 0, 0); // NaN and negatives read as a fresh clock
        if (timeCount >= int.MaxValue) timeCount = int.MaxValue - 1;
        int w = (int)timeCount;
        int hundredths = (int)((timeCount - w) * 100f);
        return (w / 60, w % 60, Math.Clamp(hundredths, 0, 99));
    }

    public static string Wave(Locale locale, int currentWave, int maxWave) => locale.Format("hud.wave", currentWave, maxWave);

    public static string EnemyCount(Locale locale, int rest, int all) => locale.Format("hud.enemies", rest, all);

    public static string Health(int current, int max) =>
        string.Format(Inv, "{0:D} / {1:D}", current, max);

    /// <summary>The counters on the redraw and upgrade buttons.</summary>
    public static string OpTime(int current, int max) =>
        string.Format(Inv, "{0:D}/{1:D}", current, max);

    /// <summary>Plain decimal, as the combo and the coin counters show it.</summary>
    public static string Number(int value) => value.ToString(Inv);

    /// <summary>The index of the first entry whose threshold is at or above current ÷ max, or -1 (colour stays).</summary>
    public static int HpColourIndex(IReadOnlyList<HpCol> list, int current, int max)
    {
        if (list == null || max <= 0) return -1; // no meaningful fraction: leave the colour alone
        float fraction = (float)current / max;
        for (int i = 0; i < list.Count; i++)
            if (list[i].treshold >= fraction) return i;
        return -1;
    }

    /// <summary>The index of the first entry whose threshold is strictly above the combo, or -1 (colour stays).</summary>
    public static int ComboColourIndex(IReadOnlyList<ComboCol> list, int combo)
    {
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].treshold > combo) return i;
        return -1;
    }

    /// <summary>
    /// The reset button's rule: hidden in the rookie level; shown once both allowances are spent while resets
    /// remain; otherwise left as it is.
    /// </summary>
    public static ResetButtonAction ResetButton(bool rookieLevel, bool hasCardManager, int curUpgrade, int curRedraw, int curReset)
    {
        if (rookieLevel) return ResetButtonAction.Hide;
        if (hasCardManager && curUpgrade == 0 && curRedraw == 0 && curReset > 0) return ResetButtonAction.Show;
        return ResetButtonAction.Unchanged;
    }
}
