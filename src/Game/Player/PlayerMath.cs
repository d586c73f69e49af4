using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Player;

/// <summary>The rounding and fan maths of the character's stats and volleys.</summary>
public static class PlayerMath
{
    /// <summary>
    /// Rounds a stat up to a whole number. A product that is whole but for single-precision noise
    /// (1.1 x 10 read back as 11.000001) counts as whole, so noise never costs or gives a point.
    /// </summary>
    public static int CeilToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        float nearest = MathF.Round(value);
        if (MathF.Abs(value - nearest) <= 1e-5f * MathF.Max(1f, MathF.Abs(nearest))) value = nearest;
        return GameMath.CeilToInt(value);
    }

    /// <summary>Degrees between neighbouring bullets of a fan, unless the gun says otherwise.</summary>
    public const float FanStep = 10f;

    /// <summary>Angle of bullet <paramref name="i"/> of a volley, in degrees: 0, -step, +step, -2 step, +2 step, ...</summary>
    public static float FanAngle(int i, float step = FanStep) => ((i + 1) / 2) * (i % 2 == 0 ? 1 : -1) * step;
}
