using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Enemies;

/// <summary>Distances and points along the planet's surface: what an attack's line or ring covers.</summary>
public static class SurfaceArc
{
    /// <summary>Distance along the surface between two points, on a sphere of <paramref name="radius"/> round <paramref name="centre"/>.</summary>
    public static float Distance(Vector3 centre, float radius, Vector3 a, Vector3 b) =>
        MathUtil.Angle(a - centre, b - centre) * MathUtil.Deg2Rad * radius;

    /// <summary>The point <paramref name="along"/> units from <paramref name="start"/> on the great circle leaving it in
    /// <paramref name="dir"/> (a tangent), at the start's height.</summary>
    public static Vector3 PointAlong(Vector3 centre, Vector3 start, Vector3 dir, float along)
    {
        var rel = start - centre;
        float h = rel.Length();
        if (h < 1e-5f) return start;
        var u = rel / h;
        float a = along / h;
        return centre + (u * MathF.Cos(a) + dir * MathF.Sin(a)) * h;
    }

    /// <summary>How far <paramref name="point"/> lies from the arc of <paramref name="length"/> units that leaves
    /// <paramref name="start"/> in <paramref name="dir"/>, measured along the surface.</summary>
    public static float DistanceToArc(Vector3 centre, Vector3 start, Vector3 dir, float length, Vector3 point)
    {
        var rel = start - centre;
        float h = rel.Length();
        if (h < 1e-5f) return Vector3.Distance(start, point);
        var u = rel / h;
        var x = MathUtil.NormalizeSafe(point - centre);
        var n = Vector3.Cross(u, dir);
        float off = MathF.Asin(Math.Clamp(Vector3.Dot(x, n), -1f, 1f)) * h;
        float theta = MathF.Atan2(Vector3.Dot(x, dir), Vector3.Dot(x, u));
        float along = theta * h;
        if (along >= 0f && along <= length) return MathF.Abs(off);
        var end = PointAlong(centre, start, dir, length);
        float ds = Vector3.Distance(point, start), de = Vector3.Distance(point, end);
        return MathF.Min(ds, de);
    }
}

/// <summary>The shape of what an attack is about to cover.</summary>
public enum DangerShape
{
    None = 0,
    /// <summary>A disc of <see cref="DangerZone.Radius"/> round <see cref="DangerZone.Centre"/>.</summary>
    Circle = 1,
    /// <summary>A strip of half-width <see cref="DangerZone.Radius"/> along the surface from <see cref="DangerZone.Centre"/> in <see cref="DangerZone.Dir"/>.</summary>
    Lane = 2,
}

/// <summary>Where an attack that is winding up will land, and how soon: what the telegraph shows and what a careful
/// player (or the bot) steps out of.</summary>
public readonly record struct DangerZone(DangerShape Shape, Vector3 Centre, Vector3 Dir, float Length, float Radius, float TimeLeft)
{
    /// <summary>True when <paramref name="point"/> lies within the zone, widened by <paramref name="margin"/>.</summary>
    public bool Contains(Vector3 planetCentre, float planetRadius, Vector3 point, float margin = 0f) => Shape switch
    {
        DangerShape.Circle => SurfaceArc.Distance(planetCentre, planetRadius, Centre, point) <= Radius + margin,
        DangerShape.Lane => SurfaceArc.DistanceToArc(planetCentre, Centre, Dir, Length, point) <= Radius + margin,
        _ => false,
    };
}
