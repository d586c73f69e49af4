/*
 * Boots a level on the battle harness, runs it in a real window at a fixed 1/60 s per frame, and
 * checks it both by world state and by the pixels of one screenshot. The frame loops wait in turn
 * for two enemies, for the first to move, and for an open portal facing the camera. Measurements
 * are stored in locals declared before the window opens, because the checks on them run after it
 * has closed.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Scenes;

/// <summary>A level in the real window: enemies come out of portals on the far slopes and walk over the planet.</summary>
[Collection(OneWindow.Name)]
public class LevelWindowTests : IDisposable
{
    readonly ShotFolder shots = new("level");

    public void Dispose() => shots.Dispose();

    [WindowFact]
    public void EnemiesArriveBehindPortalsAndWalkTowardsTheTarget()
    {
        using var h = BattleHarness.Spine(seed: 2);
        var boot = GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe);
        Assert.True(boot.Ok);
        string shot = shots.File("level-portals.png");
        int portals = 0;
        string debug = "";
        Vector3 target = default;
        var approach = new List<float>();
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 60f }))
        {
            // until two enemies walk and the next portal is open
            for (int i = 0; i < 60 * 20 && (BattleManager.Instance?.EnemyList.Count ?? 0) < 2; i++) Assert.True(host.RunFrame());
            var battle = h.Battle;
            target = battle.player!.Transform.Position;
            var first = battle.EnemyList[0].Transform;
            float before = Vector3.Distance(first.Position, target);
            for (int i = 0; i < 40; i++) Assert.True(host.RunFrame());
            // Distance lost over 40 frames, two thirds of a second; it is positive when the enemy
            // came closer, and more than 0.3 is required below.
            approach.Add(before - Vector3.Distance(first.Position, target));
            // the spawn points are random round the far band: wait (bounded) for a portal on the side the camera sees
            var cam = h.World.System<OrbitSiege.Engine.Rendering.RenderRegistry>().MainCamera!.Transform.Position;
            // Compares directions from the world origin: a dot product above 0.85 puts the portal
            // within about 32 degrees of the camera's direction.
            bool Seen() => FXManager.Instance!.onTransportFxPool!.Root.Children.Any(p => p.SceneObject.ActiveSelf
                && Vector3.Dot(Vector3.Normalize(p.Position), Vector3.Normalize(cam)) > 0.85f);
            // Running out of the 1,200 frames does not fail here; the portal count and the purple
            // pixels decide below.
            for (int i = 0; i < 60 * 20 && !Seen(); i++) Assert.True(host.RunFrame());
            // and has opened out
            for (int i = 0; i < 30; i++) Assert.True(host.RunFrame());
            portals = FXManager.Instance!.onTransportFxPool!.Root.Children.Count(p => p.SceneObject.ActiveSelf);
            debug = cam + " " + string.Join(";", FXManager.Instance!.onTransportFxPool!.Root.Children.Where(p => p.SceneObject.ActiveSelf).Select(p => p.Position.ToString()));
            Assert.True(host.SaveScreenshot(shot));
        }
        Assert.True(portals >= 1, "no portal open");
        Assert.True(approach[0] > 0.3f, "the first enemy is not walking towards the target");
        Keep(shot);

        // Purple means strong blue, some red and green well below blue: (150, 80, 220) counts,
        // while (150, 170, 220) does not, as 170 is not under 160.
        int purple = CountPixels(shot, c => c.B > 170 && c.R > 90 && c.G < c.B - 60);
        int planet = CountPixels(shot, c => c.G > c.R + 20 && c.G > c.B + 20);
        Assert.True(planet > 20_000, $"planet pixels {planet}");
        Assert.True(purple > 20, $"portal pixels {purple} {debug}");
    }
}
