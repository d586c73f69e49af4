/*
 * Plays a battle in a real 1280 x 720 window with the autoplay driver in control, waits for a
 * frame with bullets and an enemy in the right places, then judges a screenshot of it by counting
 * pixels of given colours. The recipe has to be complete before the bootstrap starts the level,
 * and the screenshot has to be taken while the host is still open.
 */
using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Game.Tests.Window;
using static OrbitSiege.Game.Tests.Window.ShotFolder;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The character in the real window: on the planet under its camera, a volley in flight.</summary>
[Collection(OneWindow.Name)]
public class CharacterWindowTests : IDisposable
{
    readonly ShotFolder shots = new("chara");

    public void Dispose() => shots.Dispose();

    [WindowFact]
    public void TheCharacterStandsInTheMiddleOfTheViewAndItsVolleyFliesOut()
    {
        using var h = new BattleHarness(seed: 2);
        h.Recipe = h.Recipe.WithCharacter();
        // the five-bullet fan shows best
        h.AddPart(ctx => ctx.Character!.GetComponent<ItemBackpack>()!.gunData = ctx.Data.GetGun("Shotgun_2301"));
        var autoplay = AutoplayDriver.Attach(h.World);
        Assert.True(GameBootstrap.Start(h.World, h.Data, "01A", Difficulty.Normal, h.Recipe).Ok);
        string shot = shots.File("character-volley.png");
        var screen = new Vector2(1280, 720);
        using (var host = new RaylibHost(h.World, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 30f }))
        {
            // fight until a volley of the bot's is on its way, in view
            bool ready = false;
            // At 1/30 s a frame, 2700 frames limit the fight to 90 s of frame time, however fast
            // the machine draws.
            for (int i = 0; i < 30 * 90 && !ready; i++)
            {
                Assert.True(host.RunFrame());
                var chara = autoplay.Character?.GetComponent<CharaBehaviour>();
                if (chara == null || chara.LastVolley.Count == 0) continue;
                var cam = chara.CameraTransform!.SceneObject.GetComponent<Camera>()!;
                int inView = 0;
                foreach (var b in PlayerContent.GetBulletPool(h.World).Root.Children)
                {
                    // The pool's root also holds bullets that are not in flight; these are
                    // inactive.
                    if (!b.SceneObject.ActiveSelf) continue;
                    var p = cam.WorldToScreenPoint(b.Position, screen);
                    float d = Vector2.Distance(new Vector2(p.X, p.Y), screen / 2);
                    // More than 30 px from the centre keeps a bullet clear of the character; less
                    // than 300 px keeps it inside the square searched for tracers below, which
                    // reaches 300 px each way from (640, 360).
                    if (p.Z > 0 && d > 30 && d < 300) inView++;
                }
                int enemiesNear = 0;
                foreach (var e in h.Battle.EnemyList)
                    if (Vector3.Distance(e.Transform.Position, chara.Transform.Position) < 10f) enemiesNear++;
                // Active bullets of earlier volleys count towards the four as well.
                ready = inView >= 4 && enemiesNear > 0;
            }
            Assert.True(ready, "no volley in view");
            Assert.True(host.SaveScreenshot(shot));
        }
        Keep(shot);

        // the blue suit in the middle of the screen: the camera follows the character
        Assert.True(CountPixels(shot, c => c.B > 150 && c.B > c.R + 60 && c.G < c.B, 560, 280, 720, 470, step: 1) > 150);
        // the pale tracers of the fan round it
        Assert.True(CountPixels(shot, c => c.R > 235 && c.G > 215 && c.B > 140 && c.B < 215, 340, 60, 940, 660, step: 1) > 60);
    }
}
