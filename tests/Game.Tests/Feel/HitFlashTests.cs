/*
 * Checks how an enemy's model reacts to a hit in a battle stepped at the fixed time step. A walker
 * of speed 0 is spawned on the planet, its colour and local position are noted, and a one-point
 * hit is sent through the battle manager. Two frames later the body must be brighter, and the
 * model displaced only if the kind has knockback; both must then return to the noted values.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Tests.Battle;

namespace OrbitSiege.Game.Tests.Feel;

public class HitFlashTests
{
    [Theory]
    // a kind pushed at the full knockback is thrown back; one that is never pushed (a boss's 0) only flashes
    [InlineData(1200f, true)]
    [InlineData(0f, false)]
    public void AHitWhitensTheBodyAndThrowsTheModelBackFromTheShotThenBothSettle(float knockback, bool recoils)
    {
        using var h = BattleHarness.Spine(frameDelta: Clock.FixedDeltaTime);
        var kind = Records.Kind("Walker", maxHealth: 1000, speed: 0f);
        kind.knockback = knockback;
        h.QuietLevel(null, kind);
        float r = PlanetGravity.Instance!.Radius;
        // Cos and sin of 9 / r give a unit direction, 9 units of arc from the planet's top towards
        // +Z.
        var enemy = h.Spawn(kind, h.OnSurface(new Vector3(0, MathF.Cos(9f / r), MathF.Sin(9f / r)), 0.55f));
        h.Run(0.3f);
        var pose = enemy.GetComponent<EnemyModelPose>()!;
        var model = pose.model!;
        var body = model.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var colour = body.Color;
        var rest = model.LocalPosition;

        // the shot comes from the enemy's right
        var from = enemy.Transform.Position + enemy.Transform.Right * 2f;
        h.Battle.EnemyHasBeenHit(enemy.GetComponent<Collider>()!, 1, from, false);
        h.Host.Frame();
        h.Host.Frame();
        Assert.True(body.Color.X + body.Color.Y + body.Color.Z > colour.X + colour.Y + colour.Z + 0.5f, "no flash");
        Assert.Equal(colour.W, body.Color.W, 3);
        // Measured in local space, where the shot came from +X, so a recoil shows as a negative X.
        var thrown = model.LocalPosition - rest;
        if (recoils) Assert.True(thrown.X < -0.1f, $"no recoil away from the shot: {thrown}");
        else Assert.True(MathF.Abs(thrown.X) < 1e-3f, $"recoil without a push: {thrown}");

        Assert.True(h.RunUntil(() => body.Color == colour, 0.5f), "the flash stays");
        Assert.True(h.RunUntil(() => MathF.Abs(model.LocalPosition.X - rest.X) < 1e-3f, 0.5f), "the model stays thrown");
    }
}
