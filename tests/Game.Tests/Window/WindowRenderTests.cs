/*
 * Builds one small scene with colours and positions chosen so that the expected pixels can be
 * worked out by hand, then runs it in a real window. The first test reads a screenshot back and
 * checks culling, lighting, unlit colour, panel shape and text against those figures. The other
 * two reuse the scene to check that sound works or falls silent with a single log line, and that a
 * run with a screenshot option ends by itself. Positions in the scene and the sampled points in
 * the first test belong together, so moving an object means recalculating its samples.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>Opens the real window, draws a known scene and reads the screenshot back.</summary>
[Collection(OneWindow.Name)]
public class WindowRenderTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The tests never create the folder, so saving a screenshot has
    /// to, and Dispose must cope with a test that saved nothing.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "orbitsiege-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Whole byte values over 255, so the screenshot can be compared for exact equality with (40,
    /// 60, 90).
    /// </summary>
    static readonly Vector4 Background = new(40 / 255f, 60 / 255f, 90 / 255f, 1f);

    /// <summary>
    /// The sampled points in the pixel test are derived from the positions and scales set here.
    /// </summary>
    static (GameWorld World, Camera Camera, MeshRenderer Lit, MeshRenderer Unlit) KnownScene()
    {
        var world = StandardWorld.Create();
        var settings = world.System<RenderSettings>();
        settings.BackgroundColor = Background;
        settings.AmbientColor = new Vector3(0.15f);

        var sun = new SceneObject(world, "Sun");
        var light = sun.AddComponent<Light>();
        // Together with the ambient 0.15 this makes 1, so a surface squarely facing the sun shows
        // its own colour without overshooting.
        light.Intensity = 0.85f;
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY); // shines towards +X

        var ball = new SceneObject(world, "Ball");
        ball.Transform.Position = new Vector3(-1.5f, 0, 0);
        // Gives the ball a radius of 1, which the sampled surface points rely on.
        ball.Transform.LocalScale = new Vector3(2f);
        var lit = ball.AddComponent<MeshRenderer>();
        lit.Detail = MeshDetail.Medium;
        lit.Color = new Vector4(0.8f, 0.8f, 0.8f, 1f);
        // Lets this ball hide others; the cull count of 1 depends on it.
        lit.Occluder = true;

        // Sits inside the ball's shadow as seen from the camera. The ball spans about 9.3 degrees
        // around its centre line; this one lies 4.6 degrees off that line and spans 3.1, and 7.7
        // is less than 9.3. Magenta appears nowhere else in the scene, so any trace of it gives
        // the object away.
        var hidden = new SceneObject(world, "Hidden");
        hidden.Transform.Position = new Vector3(-1.5f, 0, 3f);
        hidden.AddComponent<MeshRenderer>().Color = new Vector4(1, 0, 1, 1);

        var box = new SceneObject(world, "Box");
        box.Transform.Position = new Vector3(1.8f, 0.9f, 0);
        // Half of 0.8 puts the front face at z = -0.4, the depth at which the test samples the
        // box.
        box.Transform.LocalScale = new Vector3(0.8f);
        var unlit = box.AddComponent<MeshRenderer>();
        unlit.Shape = MeshShape.Box;
        // Without lighting the colour reaches the screen unchanged, which allows an exact
        // comparison.
        unlit.Unlit = true;
        unlit.WithColor(200, 40, 40);

        // The same size as the window in the pixel test, so one canvas unit is one pixel there.
        var canvas = Canvas.Create(world, "HUD", new Vector2(800, 450));
        // Anchors and pivot at zero measure from the bottom-left corner. In image rows, which
        // count from the top, the panel covers x 20 to 379 and y 340 to 429.
        var panel = UIRect.Create("Panel", canvas.Transform)
            .SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero).Place(new Vector2(20, 20), new Vector2(360, 90));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Vector4(10 / 255f, 120 / 255f, 30 / 255f, 1f);
        panelImage.CornerRadius = 20;
        // Stretched over the whole panel, so the text is centred on the panel itself.
        var label = UIRect.Create("Label", panel.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "生命值 120/200";
        text.FontSize = 36;
        text.Color = Vector4.One;

        var cam = new SceneObject(world, "Camera");
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        return (world, camera, lit, unlit);
    }

    [WindowFact]
    public void KnownSceneShowsBackgroundLitSideUnlitColourPanelAndText()
    {
        var (world, camera, _, _) = KnownScene();
        string shot = Path.Combine(dir, "known.png");
        int culled;
        using (var host = new RaylibHost(world, new RaylibHostOptions { Width = 800, Height = 450, Mute = true }))
        {
            for (int i = 0; i < 3; i++) Assert.True(host.RunFrame());
            // Read while the host is alive. The expected value is 1 after three frames, so the
            // counter has to describe a single frame and not a running total.
            culled = host.ObjectsCulled;
            Assert.True(host.SaveScreenshot(shot));
        }
        Assert.Equal(1, culled); // the magenta ball behind the lit one

        // Must match the window size, or the projected points would miss their objects in the
        // picture.
        var size = new Vector2(800, 450);
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(800, image.Width);
            var bg = RL.GetImageColor(image, 5, 5);
            Assert.Equal((40, 60, 90), (bg.R, bg.G, bg.B));

            var centre = camera.WorldToScreenPoint(new Vector3(-1.5f, 0, 0), size);
            Assert.InRange(centre.X, 0, 400); // the camera's right is +X, so -X lies on the left half
            // Both points lie on the ball's surface: offsets of 0.8 sideways and 0.6 towards the
            // camera give a length of 1. They mirror each other, so only the light separates them.
            // With plain diffuse shading the lit one comes to 0.8 * (0.15 + 0.85 * 0.8) * 255 =
            // 169, against 31 on the dark side.
            var litSide = camera.WorldToScreenPoint(new Vector3(-2.3f, 0, -0.6f), size);
            var darkSide = camera.WorldToScreenPoint(new Vector3(-0.7f, 0, -0.6f), size);
            var bright = RL.GetImageColor(image, (int)litSide.X, (int)litSide.Y);
            var dark = RL.GetImageColor(image, (int)darkSide.X, (int)darkSide.Y);
            Assert.True(bright.R > dark.R + 60, $"lit side {bright.R} should be well above the far side {dark.R}");
            Assert.InRange(dark.R, 25, 45); // ambient only: 0.8 * 0.15 * 255 = 31

            var box = camera.WorldToScreenPoint(new Vector3(1.8f, 0.9f, -0.4f), size);
            var boxColour = RL.GetImageColor(image, (int)box.X, (int)box.Y);
            Assert.Equal((200, 40, 40), (boxColour.R, boxColour.G, boxColour.B));

            // the panel sits 20 px from the bottom-left corner: 360 x 90, rounded by 20
            var panelColour = RL.GetImageColor(image, 30, 450 - 20 - 45);
            Assert.Equal((10, 120, 30), (panelColour.R, panelColour.G, panelColour.B));
            // One pixel inside the panel's bounding box but outside its rounding: the arc's centre
            // is 19 px away on both axes, about 26.9 px in all, more than the radius of 20. A
            // square corner would show green here.
            var corner = RL.GetImageColor(image, 21, 450 - 21);
            Assert.Equal((40, 60, 90), (corner.R, corner.G, corner.B));
            // Counts near-white pixels over the panel's 32400, and separately those in the outer
            // 40 columns or so at either end, where centred text must not reach.
            int white = 0, whiteOutside = 0;
            for (int y = 450 - 110; y < 450 - 20; y++)
                for (int x = 20; x < 380; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200) { white++; if (x < 60 || x > 340) whiteOutside++; }
                }
            Assert.InRange(white, 400, 12000);  // glyph strokes, not a filled box
            Assert.Equal(0, whiteOutside);      // centred: nothing near the panel's ends

            // Backs up the cull count by looking at the picture itself. Loose limits also catch
            // blended edge pixels.
            bool magenta = false;
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.R > 150 && c.B > 150 && c.G < 60) magenta = true;
                }
            Assert.False(magenta);
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void WithoutASoundDeviceTheWorldPlaysOnSilentlyAfterOneLogLine()
    {
        var (world, _, _, _) = KnownScene();
        var source = new SceneObject(world, "Speaker").AddComponent<AudioSource>();
        var clip = AudioClip.Tone("beep", 440, 0.05f);
        // Cleared before the host opens the audio device, so the lines counted below come from
        // this run alone.
        Log.ClearRecent();
        using (var host = new RaylibHost(world, new RaylibHostOptions { Width = 320, Height = 180 }))
        {
            // Playing in each of several frames would expose a message logged per sound instead of
            // once.
            for (int i = 0; i < 6; i++)
            {
                source.PlayOneShot(clip);
                Assert.True(host.RunFrame());
            }
            List<string> lines;
            // The list is copied under its lock, and ToList runs the filter before the lock is
            // released.
            lock (Log.Recent) lines = Log.Recent.Where(l => l.StartsWith("audio:", StringComparison.Ordinal)).ToList();
            if (host.AudioReady) Assert.Empty(lines);  // a machine with a sound card
            else Assert.Equal(new[] { "audio: no sound device; running silent" }, lines);
        }
        Assert.True(source.IsPlaying); // the model runs with or without a device
    }

    [WindowFact]
    public void ScreenshotOptionWritesThePictureAndEndsTheRun()
    {
        var (world, _, _, _) = KnownScene();
        // The nested folder does not exist yet, so the run has to create the whole path.
        string shot = Path.Combine(dir, "sub", "run.png");
        int code = WindowRun.ToEnd(world, new RaylibHostOptions { Width = 640, Height = 360, ScreenshotPath = shot, AfterFrames = 5, Mute = true });
        Assert.Equal(0, code);
        // The clock must stop at exactly the requested frame count, with no extra frame for the
        // picture.
        Assert.Equal(5, world.Clock.FrameCount);
        var image = RL.LoadImage(shot);
        try { Assert.Equal((640, 360), (image.Width, image.Height)); }
        finally { RL.UnloadImage(image); }
    }
}
