namespace OrbitSiege.Game.Data;

/// <summary>Rounding shared by every whole-number value derived from fractional multipliers.</summary>
public static class GameMath
{
    /// <summary>Rounds up to a whole number, saturating at the ends of the int range (NaN gives <paramref name="min"/>).</summary>
    public static int CeilToInt(float value, int min = int.MinValue)
    {
        if (float.IsNaN(value)) return min;
        double c = Math.Ceiling((double)value);
        if (c <= min) return min;
        if (c >= int.MaxValue) return int.MaxValue;
        return (int)c;
    }

    /// <summary>Rounds up a double to a whole number, saturating at the ends of the int range.</summary>
    public static int CeilToInt(double value, int min = int.MinValue)
    {
        if (double.IsNaN(value)) return min;
        double c = Math.Ceiling(value);
        if (c <= min) return min;
        if (c >= int.MaxValue) return int.MaxValue;
        return (int)c;
    }
}
