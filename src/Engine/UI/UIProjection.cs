using System.Numerics;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.UI;

/// <summary>Projects world points to screen pixels for a camera (what the backend draws through).</summary>
public interface ICameraProjector
{
    /// <summary>Screen pixels (origin top-left, Y down) of a world point; false when the point is behind the camera.</summary>
    bool WorldToScreen(Camera camera, Vector3 world, Vector2 screenSize, out Vector2 screen);
}

/// <summary>World-to-screen conversion for HUD items that follow 3D objects.</summary>
/// <remarks>
/// Uses the world's <see cref="UIEventSystem.Projector"/> when the backend sets one (so the HUD matches exactly what
/// is drawn), else the camera's own projection maths, which needs no window.
/// </remarks>
public static class UIProjection
{
    /// <summary>Screen pixels of a world point seen by <paramref name="camera"/>; false when it is behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        if (camera.World.TryGetSystem<UIEventSystem>()?.Projector is { } p) return p.WorldToScreen(camera, world, screenSize, out screen);
        var s = camera.WorldToScreenPoint(world, screenSize);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0;
    }
}
