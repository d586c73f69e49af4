using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Hud;

/// <summary>Enemies the camera does not show get a marker at the screen's edge, on their side, in their kind's shape.</summary>
public class ThreatMarkerTests
{
    [Fact]
    public void AnEnemyOverTheHorizonIsMarkedOnItsSideAndTheMarkerGoesOnceItIsInView()
    {
        using var h = BattleHarness.Spine();
        var kind = Records.Kind("Walker", speed: 0f);
        h.QuietLevel(ctx => BattleHudPart.Build(ctx), kind);
        h.Host.Frame();
        var player = h.Battle.player!.Transform;
        var planet = PlanetGravity.Instance!;
        var up = Vector3.Normalize(player.Position - planet.Center);
        var right = player.Right;
        // most of the way round the planet, to the character's right
        var far = h.Spawn(kind, h.OnSurface(Vector3.Normalize(-0.3f * up + right), 0.6f));
        h.Host.Frame();
        var markers = UIManager.Instance!.threatMarkers!;
        Assert.Equal(1, markers.Shown);
        var marker = markers.Transform.GetChild(0).SceneObject;
        Assert.True(marker.ActiveSelf);
        var rect = UIRect.Of(marker);
        var screen = rect.Canvas!.ScreenSize;
        var at = rect.ScreenCenter;
        Assert.True(at.X > screen.X * 0.85f, $"marker at {at} on a {screen} screen, enemy on the right");
        Assert.InRange(at.Y, screen.Y * 0.1f, screen.Y * 0.9f);
        Assert.Equal("○", marker.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);

        // an enemy beside the character is on screen: no marker for it
        far.Transform.Position = h.OnSurface(Vector3.Normalize(up * 4f + right), 0.6f);
        h.Host.Frame();
        Assert.Equal(0, markers.Shown);
        Assert.False(marker.ActiveSelf);
    }
}
