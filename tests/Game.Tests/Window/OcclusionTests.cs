using System.Numerics;
using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>The planet hides what lies wholly behind it, and nothing that peeks over its rim.</summary>
public class OcclusionTests
{
    static readonly Vector3 Eye = new(0, 0, -30);

    // planet of radius 10 at the origin, eye 30 in front of it: the horizon plane is at z = -3.33, the shadow cone 19.47 degrees
    [Theory]
    [InlineData(0f, 0f, 12f, 0.5f, true)]       // straight behind the planet
    [InlineData(3f, 4f, 9f, 0.5f, true)]        // behind, off-axis but well inside the shadow
    [InlineData(9.5f, 0f, 4f, 0.5f, true)]      // on the far side, near the rim yet still covered
    [InlineData(0f, 0f, 12f, 6f, true)]         // large, but its outline still fits inside the planet's
    [InlineData(0f, 0f, -10.6f, 0.5f, false)]   // on the near side
    [InlineData(9.72f, 0f, -4.24f, 0.5f, false)] // standing on the surface just in front of the horizon
    [InlineData(10.4f, 0f, 0f, 0.5f, false)]    // centre behind the rim, but part of it shows beside the planet
    [InlineData(0f, 0f, 12f, 15f, false)]       // too big: it shows all round the planet
    [InlineData(0f, 0f, -40f, 0.5f, false)]     // behind the eye
    public void ObjectsWhollyInThePlanetsShadowAreHidden(float x, float y, float z, float radius, bool hidden) =>
        Assert.Equal(hidden, SceneRenderer.Occluded(new Vector3(x, y, z), radius, Eye, Vector3.Zero, 10f));

    [Fact]
    public void AnEyeInsideTheOccluderHidesNothing() =>
        Assert.False(SceneRenderer.Occluded(new Vector3(0, 0, 20), 0.5f, new Vector3(0, 0, 1), Vector3.Zero, 10f));
}
