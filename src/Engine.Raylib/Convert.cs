/*
 * Turns float colour vectors into raylib byte colours, with one overload scaling opacity before
 * handing over to the other.
 */
using System.Numerics;
using Raylib_cs;

namespace OrbitSiege.Engine.Raylib;

static class Convert
{
    /// <summary>An RGBA colour of 0..1 channels as raylib bytes, clamped.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Alpha multiplies W before the clamp, so products above 1 end at 255; W 0.5 with alpha 0.5
    /// gives 64.25, stored as 64.
    /// </summary>
    public static Color ToColor(Vector4 c, float alpha) => ToColor(new Vector4(c.X, c.Y, c.Z, c.W * alpha));
}
