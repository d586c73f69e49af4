/*
 * Assembles the loading UI in code and leaves it invisible. Build hangs everything from one root
 * panel on its own canvas, ties a slider to the bar's fill, and ends by storing the root, its
 * canvas group, the slider and the percent label in the ScenesManager it was given. Nothing here
 * moves the bar afterwards; the manager holds those four references for that.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Scenes;

/// <summary>Builds the loading screen of the scene flow: a dark full-screen panel with a progress bar and a percentage.</summary>
public static class LoadingScreenBuilder
{
    /// <summary>Drawn over everything else.</summary>
    public const int SortOrder = 1000;

    /// <summary>Builds the screen and hands its parts to <paramref name="flow"/>.</summary>
    public static void Build(ScenesManager flow)
    {
        var canvas = Canvas.Create(flow.World, "LoadingCanvas", new Vector2(1920, 1080), 0.5f, SortOrder);
        var root = UIRect.Create("LoadingScreen", canvas.Transform).Stretch();
        // Title, bar and percentage all descend from this root, so the group's one alpha covers
        // the whole screen.
        var group = root.AddComponent<CanvasGroup>();
        // nothing shows before the scene flow's first frame hides the screen properly
        group.Alpha = 0;
        var bg = root.AddComponent<Image>();
        bg.Color = Palette.Rgb(10, 12, 26);

        var title = UIRect.Create("Title", root.Transform)
            .SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Place(new Vector2(0, 120), new Vector2(900, 120));
        var titleText = title.AddComponent<Text>();
        LocalText.Bind(titleText, LocText.Of("loading.title"));
        titleText.FontSize = 72;
        titleText.Color = Palette.Rgb(230, 235, 255);
        titleText.RaycastTarget = false;

        var bar = UIRect.Create("LoadBar", root.Transform)
            .SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Place(new Vector2(0, -40), new Vector2(1100, 28));
        var track = bar.AddComponent<Image>();
        track.Color = Palette.Rgb(40, 46, 74);
        // Half the bar's height of 28, which rounds the ends into half circles; the fill repeats
        // the radius to match.
        track.CornerRadius = 14;
        // Anchored to both corners of the track with no extra size, so the fill area follows the
        // bar if its size changes.
        var fillArea = UIRect.Create("Fill Area", bar.Transform).SetAnchors(Vector2.Zero, Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        var fill = UIRect.Create("Fill", fillArea.Transform).Place(Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Palette.Rgb(120, 200, 255);
        fillImage.CornerRadius = 14;
        fillImage.RaycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        // With a range of 0 to 100 the slider's value reads directly as a percentage: 25 is a
        // quarter of the bar.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.FillRect = fill;
        // Display only: the player cannot drag the progress.
        slider.Interactable = false;

        var percent = UIRect.Create("Percent", root.Transform)
            .SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Place(new Vector2(0, -110), new Vector2(400, 80));
        var percentText = percent.AddComponent<Text>();
        percentText.Value = "0%";
        percentText.FontSize = 48;
        percentText.Color = Palette.Rgb(200, 210, 240);
        percentText.RaycastTarget = false;

        flow.loadUIobj = root.SceneObject;
        flow.loadUIcanvasGroup = group;
        flow.loadSlider = slider;
        flow.loadText = percentText;
    }
}
