/*
 * Checks two effects that depend on the WindowFeel setting: camera shake and the short hold of
 * game time on a critical hit. The shake test kicks a camera in an otherwise bare world and
 * measures how far it strays from rest. The hold test hits a spawned enemy through the battle
 * manager and reads the clock's held frames, while the time scale must stay at 1.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Tests.Battle;

namespace OrbitSiege.Game.Tests.Feel;

public class ShakeAndHoldTests
{
    [Theory]
    // a watched window at full strength shakes; the setting at 0, or a run nobody watches (headless, recording, replay), never does
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 1f, false)]
    public void TheCameraShakesOnlyInAWatchedWindowWithTheSettingOnAndComesBackToRest(bool window, float setting, bool shakes)
    {
        using var world = StandardWorld.Create();
        var host = new HeadlessHost(world, 1f / 60f);
        var settings = GameSettings.Of(world);
        settings.WindowFeel = window;
        settings.Data.screenShake = setting;
        var cam = new SceneObject(world, "Camera");
        cam.AddComponent<Camera>();
        var shake = cam.AddComponent<CameraShake>();
        var rest = new Vector3(0f, 16f, -1f);
        cam.Transform.LocalPosition = rest;
        host.Frame();

        CameraShake.Of(world)!.Kick(CameraShake.BossKick);
        // The largest offset over six frames is kept, because a single frame of the shake could
        // happen to lie near rest.
        float most = 0f;
        for (int i = 0; i < 6; i++)
        {
            host.Frame();
            most = MathF.Max(most, Vector3.Distance(cam.Transform.LocalPosition, rest));
        }
        if (shakes) Assert.True(most > 0.05f, $"no shake: {most}");
        else Assert.Equal(0f, most);
        // gone within half a second, and the camera is back where it hung
        for (int i = 0; i < 30; i++) host.Frame();
        // By now 36 frames of 1/60 s, or 0.6 s, have passed since the kick.
        Assert.Equal(0f, shake.Trauma);
        Assert.True(Vector3.Distance(cam.Transform.LocalPosition, rest) < 1e-4f);
    }

    /// <summary>
    /// Held is the expected number of frames: HitStopFrames for a critical hit in a watched window,
    /// and 0 as soon as either condition is missing.
    /// </summary>
    [Theory]
    [InlineData(true, true, BattleManager.HitStopFrames)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void ACriticalHitHoldsGameTimeAFewFramesInAWatchedWindowOnlyAndNeverThroughTheTimeScale(bool window, bool critical, int held)
    {
        using var h = BattleHarness.Spine(frameDelta: Clock.FixedDeltaTime);
        var kind = Records.Kind("Walker", maxHealth: 1000, speed: 0f);
        h.QuietLevel(null, kind);
        GameSettings.Of(h.World).WindowFeel = window;
        float r = PlanetGravity.Instance!.Radius;
        var enemy = h.Spawn(kind, h.OnSurface(new Vector3(0, MathF.Cos(9f / r), MathF.Sin(9f / r)), 0.55f));
        h.Run(0.3f);
        var col = enemy.GetComponent<Collider>()!;

        h.Battle.EnemyHasBeenHit(col, 1, enemy.Transform.Position, critical);
        Assert.Equal(held, h.Clock.HeldFrames);
        Assert.Equal(1f, h.Clock.TimeScale);
        // a second critical at once does not hold the battle again
        for (int i = 0; i < held; i++) h.Host.Frame();
        h.Battle.EnemyHasBeenHit(col, 1, enemy.Transform.Position, critical);
        Assert.Equal(0, h.Clock.HeldFrames);
    }
}
