using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Game.Player;

/// <summary>Where a pointer on the screen points on the planet, and which way the character fires to hit it.</summary>
/// <remarks>
/// Bullets leave the gun and fly round the planet at the gun's height, so the pointer's ray is met with that sphere
/// (the distance of <c>origin</c>, the point at gun height over the character's feet, from the centre). The great
/// circle from the origin through that point is the shot's path, and its heading there is the hit point's offset
/// projected on the ground plane. A ray that passes over the horizon meets that plane instead; one that looks up into
/// the sky keeps its own heading.
/// </remarks>
public static class PointerAim
{
    /// <summary>The point on the sphere through <paramref name="feet"/> under <paramref name="screen"/> (pixels, origin top-left).</summary>
    public static Vector3 SurfacePoint(Camera camera, Vector2 screen, Vector2 screenSize, Vector3 centre, Vector3 feet)
    {
        var (origin, dir) = camera.ScreenPointToRay(screen, screenSize);
        float radius = Vector3.Distance(feet, centre);
        // nearest crossing of the ray with the sphere
        var oc = origin - centre;
        float b = Vector3.Dot(oc, dir);
        float c = oc.LengthSquared() - radius * radius;
        float disc = b * b - c;
        if (disc >= 0)
        {
            float t = -b - MathF.Sqrt(disc);
            if (t > 0) return origin + dir * t;
        }
        var up = MathUtil.NormalizeSafe(feet - centre);
        float denom = Vector3.Dot(dir, up);
        if (denom < -1e-4f)
        {
            float t = Vector3.Dot(feet - origin, up) / denom;
            if (t > 0) return origin + dir * t;
        }
        return feet + MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(dir, up)) * radius;
    }

    /// <summary>The heading (unit, on the ground plane at <paramref name="feet"/>) from the feet towards <paramref name="point"/>; zero when it is the feet.</summary>
    public static Vector3 Heading(Vector3 feet, Vector3 up, Vector3 point) =>
        MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(point - feet, up));
}
