using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>A legal page read in the game: its text in a scrolling card, a close button and the system's browser as a second way.</summary>
/// <remarks>Scrolls by dragging, the mouse wheel, the arrow and page keys and the two arrow buttons; Escape closes it.</remarks>
public sealed class LegalPageView : Component
{
    /// <summary>Over the consent panel (1500), under the phone's layer (2000) so its toasts still show.</summary>
    public const int SortOrder = 1800;
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public const float FontSize = 30f;
    /// <summary>Canvas units the text moves per wheel notch or key press.</summary>
    public const float ScrollStep = 120f;
    static readonly Vector2 CardSize = new(1500, 900);
    static readonly Vector2 ViewSize = new(1380, 640);
    static readonly Vector4 Dim = new(0.01f, 0.01f, 0.03f, 0.86f);
    static readonly Vector4 Card = new(0.1f, 0.12f, 0.18f, 1f);
    static readonly Vector4 Grey = new(0.3f, 0.32f, 0.38f, 1f);
    static readonly Vector4 Link = new(0.24f, 0.28f, 0.4f, 1f);

    string entry = "";
    UIRect content = null!;
    ScrollRect scroll = null!;

    /// <summary>The paragraphs shown.</summary>
    public IReadOnlyList<string> Paragraphs { get; private set; } = [];
    /// <summary>How far the text is scrolled, in canvas units from the top.</summary>
    public float Offset => content.AnchoredPosition.Y;
    /// <summary>The close and the browser buttons (what a player, or a test, taps).</summary>
    public SceneObject CloseButton { get; private set; } = null!;
    public SceneObject BrowserButton { get; private set; } = null!;

    /// <summary>Builds the page for <paramref name="paragraphs"/> under <paramref name="title"/>; <paramref name="entry"/> is what the browser button opens.</summary>
    public static LegalPageView Show(GameWorld world, LocText title, IReadOnlyList<string> paragraphs, string entry)
    {
        var canvas = Canvas.Create(world, "LegalPage", ReferenceResolution, 0.5f, SortOrder);
        var root = UIRect.Of(canvas.SceneObject);
        var dim = UIRect.Create("Dim", root.Transform).Stretch();
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = Dim;
        dimImage.RaycastTarget = true; // the panel below takes no tap while the page is open
        var view = canvas.SceneObject.AddComponent<LegalPageView>();
        view.entry = entry;
        view.Paragraphs = paragraphs;

        var card = Widgets.Box("Card", dim.Transform, new Vector2(0.5f), Vector2.Zero, CardSize, Card, 30);
        var t = card.Transform;
        var heading = Widgets.Label("Title", t, title, 50, UIPalette.Gold);
        heading.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -28), new Vector2(0, 80));

        var viewport = UIRect.Create("Viewport", t).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1))
            .Place(new Vector2(0, -120), ViewSize);
        viewport.SceneObject.AddComponent<RectClip>();
        var catcher = viewport.SceneObject.AddComponent<Image>();
        catcher.Color = new Vector4(0.05f, 0.06f, 0.09f, 0.6f);
        catcher.CornerRadius = 16;
        catcher.RaycastTarget = true; // drags anywhere on the text scroll it
        view.content = UIRect.Create("Content", viewport.Transform).SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        float y = -24;
        for (int i = 0; i < paragraphs.Count; i++)
        {
            float h = Height(paragraphs[i], ViewSize.X - 80, FontSize);
            var p = Widgets.Label($"P{i}", view.content.Transform, paragraphs[i], FontSize, UIPalette.Ink, shadow: false);
            p.Wrap = true;
            p.Alignment = TextAlignment.UpperLeft;
            p.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, y), new Vector2(-80, h));
            y -= h + FontSize * 0.8f;
        }
        view.content.Place(Vector2.Zero, new Vector2(0, -y + 24));
        view.scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        view.scroll.Content = view.content;
        view.scroll.Horizontal = false;

        float row = -CardSize.Y / 2 + 70;
        Widgets.Button("PageUp", t, new Vector2(-560, row), new Vector2(260, 90), LocText.Of("legal.pageUp"), Grey, () => view.ScrollBy(-ViewSize.Y * 0.8f));
        Widgets.Button("PageDown", t, new Vector2(-280, row), new Vector2(260, 90), LocText.Of("legal.pageDown"), Grey, () => view.ScrollBy(ViewSize.Y * 0.8f));
        view.BrowserButton = Widgets.Button("Browser", t, new Vector2(150, row), new Vector2(420, 90), LocText.Of("legal.openInBrowser"), Link, view.OpenInBrowser).SceneObject;
        view.CloseButton = Widgets.Button("Close", t, new Vector2(520, row), new Vector2(260, 90), LocText.Of("common.back"), Grey, view.Close).SceneObject;
        return view;
    }

    /// <summary>A generous height for <paramref name="text"/> wrapped at <paramref name="width"/>: wide (CJK) characters take
    /// a whole em, the rest about half; the last line is never cut.</summary>
    public static float Height(string text, float width, float size)
    {
        float ems = 0;
        foreach (var c in text) ems += c >= 0x2E80 ? 1f : 0.56f;
        int lines = Math.Max(1, (int)MathF.Ceiling(ems * size * 1.08f / width));
        return lines * size * 1.5f;
    }

    /// <summary>Moves the text by <paramref name="amount"/> canvas units (positive further down the page), kept within it.</summary>
    public void ScrollBy(float amount)
    {
        content.AnchoredPosition += new Vector2(0, amount);
        scroll.Clamp();
    }

    public void OpenInBrowser() => LegalPages.Open(World, entry);

    public void Close()
    {
        if (SceneObject.IsDestroyQueued) return;
        SceneObject.Destroy(SceneObject);
    }

    protected override void Update()
    {
        var input = World.TryGetSystem<InputSystem>();
        if (input == null) return;
        if (input.GetKeyDown(Key.Escape)) { Close(); return; }
        float wheel = input.MouseWheel;
        if (wheel != 0) ScrollBy(-wheel * ScrollStep);
        if (input.GetKeyDown(Key.Down)) ScrollBy(ScrollStep);
        if (input.GetKeyDown(Key.Up)) ScrollBy(-ScrollStep);
    }
}
