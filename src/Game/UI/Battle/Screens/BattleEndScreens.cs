using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle.Screens;

/// <summary>Builds the two screens that end or interrupt a run: the failure (revive) panel and the settlement screen.</summary>
/// <remarks>
/// Both lie over everything else of the battle interface and catch every tap while shown. The settlement screen's
/// parts each carry a canvas group, in the order they fade in: title, star row, two rows of challenges, coins, the
/// plain end button (entry 5) and the doubling button (entry 6).
/// </remarks>
public static class BattleEndScreens
{
    static readonly Vector4 WindowColour = new(0.1f, 0.12f, 0.18f, 0.97f);
    static readonly Vector4 VideoOrange = new(0.95f, 0.55f, 0.12f, 1f);
    static readonly Vector4 Green = new(0.25f, 0.7f, 0.4f, 1f);
    static readonly Vector4 ExitRed = new(0.8f, 0.3f, 0.3f, 1f);
    static readonly Vector4 TickGreen = new(0.4f, 0.95f, 0.45f, 0f);
    static readonly Vector4 StarGold = new(1f, 0.82f, 0.22f, 0f);

    /// <summary>Builds both screens under <paramref name="parent"/> (the interface's canvas) and fills in their fields of <paramref name="ui"/>.</summary>
    public static void Build(UIManager ui, Transform parent)
    {
        BuildFailPanel(ui, parent);
        BuildResultScreen(ui, parent);
    }

    static void BuildFailPanel(UIManager ui, Transform parent)
    {
        var panel = UIRect.Create("FailPanel", parent).Stretch();
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = new Vector4(0.08f, 0.01f, 0.02f, 0.8f); // also catches every tap meant for the battle behind
        ui.failIntf = panel.SceneObject;
        ui.failCanvas = panel.SceneObject.AddComponent<CanvasGroup>();

        var window = Widgets.Box("Window", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(700, 740), WindowColour, 30);
        var title = Widgets.Label("Title", window.Transform, LocText.Of("fail.title"), 76, new Vector4(1f, 0.45f, 0.4f, 1f));
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -44), new Vector2(600, 100));
        var note = Widgets.Label("Note", window.Transform, LocText.Of("fail.note"), 36, new Vector4(1f, 1f, 1f, 0.8f));
        note.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -150), new Vector2(600, 56));

        Widgets.Button("ReviveButton", window.Transform, new Vector2(0, 40), new Vector2(480, 124), LocText.Of("fail.revive"), VideoOrange, ui.CallRevive);
        Widgets.Button("RestartButton", window.Transform, new Vector2(0, -120), new Vector2(480, 104), LocText.Of("common.restart"), UIPalette.ButtonBlue, ui.CallFailReStart);
        Widgets.Button("ExitButton", window.Transform, new Vector2(0, -250), new Vector2(480, 104), LocText.Of("common.toMenu"), ExitRed, ui.CallFailExit);
    }

    static void BuildResultScreen(UIManager ui, Transform parent)
    {
        var panel = UIRect.Create("ResultPanel", parent).Stretch();
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = UIPalette.Shade with { W = 0.8f };
        ui.resultIntf = panel.SceneObject;
        var window = Widgets.Box("Window", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1160, 920), WindowColour, 32).Transform;
        var parts = ui.performCanvasList;
        parts.Clear();

        var title = Part("Title", window, new Vector2(0, 370), new Vector2(900, 110), parts);
        Widgets.Label("Label", title, LocText.Of("settle.title"), 78, UIPalette.Gold).Rect.Stretch();

        var stars = Part("Stars", window, new Vector2(0, 225), new Vector2(800, 170), parts);
        ui.starPerformedList.Clear();
        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * 170f;
            var slot = Glyph("Slot", stars, "★", 150, new Vector4(1f, 1f, 1f, 0.13f));
            slot.Rect.Place(new Vector2(x, 0), new Vector2(160, 160));
            var star = Glyph("Star" + (i + 1), stars, "★", 150, StarGold);
            star.Rect.Place(new Vector2(x, 0), new Vector2(160, 160));
            ui.starPerformedList.Add(star.SceneObject);
        }

        var rowA = Part("ChallengesA", window, new Vector2(0, 70), new Vector2(1000, 90), parts);
        ui.cleanT = Challenge("Clean", rowA, -250, LocText.Of("challenge.clean"), out _);
        ui.noWoundT = Challenge("NoWound", rowA, 250, LocText.Of("challenge.noWound"), out _);
        var rowB = Part("ChallengesB", window, new Vector2(0, -35), new Vector2(1000, 90), parts);
        ui.withinTimeT = Challenge("WithinTime", rowB, -250, LocText.Of(l => ScreenText.WithinTime(l, 0)), out var withinLabel);
        ui.withinTimeText = withinLabel;
        ui.healthLeftT = Challenge("HealthLeft", rowB, 250, LocText.Of("challenge.healthLeft"), out _);

        var coins = Part("Coins", window, new Vector2(0, -170), new Vector2(800, 110), parts);
        var icon = Widgets.Box("CoinIcon", coins, new Vector2(0.5f), new Vector2(-150, 0), new Vector2(72, 72), UIPalette.Gold, 36);
        icon.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
        Widgets.Box("Shine", icon.Transform, new Vector2(0.5f), new Vector2(-9, 9), new Vector2(22, 22), new Vector4(1f, 0.97f, 0.8f, 1f), 11);
        var total = Widgets.Label("TotalCoin", coins, ScreenText.Coins(0, 1), 68, UIPalette.Gold);
        total.Alignment = TextAlignment.MiddleLeft;
        // left edge just right of the icon, so longer counts grow to the right
        total.Rect.Place(new Vector2(-94 + 260, 0), new Vector2(520, 110));
        ui.toltalCoinText = total;

        var end = Widgets.Button("EndButton", window, new Vector2(-230, -340), new Vector2(400, 116), LocText.Of("settle.claim"), Green, ui.CallEndGame);
        parts.Add(end.SceneObject.AddComponent<CanvasGroup>());
        var doubling = Widgets.Button("DoubleButton", window, new Vector2(230, -340), new Vector2(400, 116), LocText.Of("settle.double"), VideoOrange, ui.CallDoubleEarnEndGame);
        parts.Add(doubling.SceneObject.AddComponent<CanvasGroup>());
    }

    /// <summary>A part of the settlement screen with its own canvas group, added to the fade-in order.</summary>
    static Transform Part(string name, Transform window, Vector2 pos, Vector2 size, List<CanvasGroup> parts)
    {
        var rect = UIRect.Create(name, window).Place(pos, size);
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false; // nothing in it is pressed
        parts.Add(group);
        return rect.Transform;
    }

    /// <summary>One challenge: a box that takes the tick, and its label. Returns the tick (transparent until lit).</summary>
    static Graphic Challenge(string name, Transform row, float x, LocText label, out Text labelText)
    {
        var cell = UIRect.Create(name, row).Place(new Vector2(x, 0), new Vector2(440, 90));
        var box = Widgets.Box("TickBox", cell.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76),
            new Vector4(0.17f, 0.19f, 0.27f, 1f), 16, pivot: new Vector2(0, 0.5f));
        var tick = Glyph("Tick", box.Transform, "✓", 66, TickGreen);
        tick.Rect.Stretch();
        labelText = Widgets.Label("Label", cell.Transform, label, 42, UIPalette.Ink);
        labelText.Alignment = TextAlignment.MiddleLeft;
        labelText.Rect.SetAnchors(Vector2.Zero, Vector2.One).Place(new Vector2(50, 0), new Vector2(-100, 0));
        return tick;
    }

    // glyphs that fade by their own colour carry no shadow: a shadow would stay when the glyph is transparent
    static Text Glyph(string name, Transform parent, string glyph, float size, Vector4 colour) =>
        Widgets.Label(name, parent, glyph, size, colour, shadow: false);
}
