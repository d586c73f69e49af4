/*
 * Builds level select's object tree in code and wires it to the view that drives it. Create pairs
 * Build with the view's key in a template. Build adds the UILevelSelect component before any
 * widget, because the buttons bind its click methods and the later steps store what they make in
 * its fields and lists. The drag area, title and arrows come first, then the panel, which four
 * helpers fill from left to right. The layout keeps no state of its own: whatever changes at run
 * time is reached through those stored references.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>
/// Level select's template: the planet's name and star total at the top, arrows either side of the carousel, and a
/// panel at the bottom with the variant buttons, the difficulty, the four challenges and the start button.
/// </summary>
/// <remarks>
/// The carousel's drag area is the band between the title and the panel; a drag that starts on the panel or a button
/// never moves it. The panel is as wide as a 4:3 window allows on the 1920 x 1080 reference canvas.
/// </remarks>
public static class UILevelSelectLayout
{
    public static readonly LocText BackLabel = LocText.Of("common.back");
    public static readonly LocText StartLabel = LocText.Of("select.start");
    public static readonly LocText ChallengeTitle = LocText.Of("select.challenges");
    public static readonly LocText VariantTitle = LocText.Of("select.variant");
    public static readonly LocText DifficultyTitle = LocText.Of("select.difficulty");
    public static readonly LocText UnlockedLabel = LocText.Of("select.unlocked");
    public static readonly LocText LockGlyph = LocText.Of("select.lock");
    /// <summary>
    /// The index is the challenge's row and also picks its mark in BuildChallenges. Entry 2 is
    /// empty because that row's label is handed to the view as timeChallengeText, so its text can
    /// be set at run time.
    /// </summary>
    public static readonly IReadOnlyList<LocText> ChallengeLabels = [LocText.Of("challenge.clean"), LocText.Of("challenge.noWound"), "", LocText.Of("challenge.healthLeft")];

    /// <summary>Variant buttons made; a planet with fewer hides the rest.</summary>
    public const int VariantSlots = 4;
    /// <summary>
    /// The contents use fixed offsets, so the height has little room to shrink. In the left column
    /// the difficulty caption ends 190 + 44 = 234 below the top and the difficulty row reaches 30 +
    /// 92 = 122 above the bottom; together they need 356 of the 360.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1640, 360);
    public const float PanelBottom = 28;
    public const float ArrowX = 600;
    static readonly Vector2 VariantSize = new(132, 92);
    static readonly Vector4 VariantFace = new(0.16f, 0.2f, 0.32f, 1f);
    static readonly Vector4 ArrowFace = new(0.2f, 0.25f, 0.4f, 0.8f);
    /// <summary>
    /// Faint white shared by the challenge rings and the unlit stars, so that a mark not yet earned
    /// still shows its place.
    /// </summary>
    static readonly Vector4 DimMark = new(1f, 1f, 1f, 0.12f);
    /// <summary>
    /// Indexed like UILevelSelect.difficultyList, so the two must keep the same order and at least
    /// three entries each.
    /// </summary>
    static readonly Vector4[] DifficultyColours = { Palette.Rgb(110, 214, 128), Palette.Rgb(255, 176, 72), Palette.Rgb(248, 96, 96) };

    /// <summary>
    /// UIMainView opens level select by this same key, so the template must carry it.
    /// </summary>
    public static Template Create() => new(UILevelSelect.Key, Build);

    /// <summary>
    /// Creation order matters twice: the component must exist before the helpers use it, and the
    /// drag area is made first so that the buttons and the panel lie over it.
    /// </summary>
    static void Build(SceneObject obj)
    {
        MenuStyle.Root(obj);
        var t = obj.Transform;
        var ui = obj.AddComponent<UILevelSelect>();

        // the band above the panel and below the title: its middle is the carousel's centre
        var drag = UIRect.Create("DragPlanet", t).SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0)).Place(new Vector2(0, PanelBottom + PanelSize.Y + 10), new Vector2(0, -(PanelBottom + PanelSize.Y + 10) - 200));
        // The image is fully transparent and is there to give pointer presses something to hit.
        // The band starts at 28 + 360 + 10 = 398 and ends 200 below the top edge, which makes it
        // 482 high on a 1080 canvas.
        drag.SceneObject.AddComponent<Image>().Color = Vector4.Zero;
        ui.dragPlanet = drag.SceneObject;

        var back = MenuStyle.Button("BtnBack", t, Vector2.Zero, new Vector2(220, 88), BackLabel, UIPalette.Quiet, ui.OnBtnBackClick);
        // Anchors and pivot all move to the top left corner, so the offset is a margin from that
        // corner. Place sets position and size together, which is why the size appears again;
        // change both.
        back.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(36, -36), new Vector2(220, 88));

        var name = Widgets.Label("PlanetName", t, "", 68, UIPalette.Ink);
        name.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -28), new Vector2(900, 90));
        ui.planetNameText = name;
        var total = Widgets.Box("PlanetStars", t, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(300, 64), UIPalette.PanelDark, 18, pivot: new Vector2(0.5f, 1));
        var star = Widgets.Label("Star", total.Transform, "★", 44, UIPalette.Gold);
        star.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(22, 2), new Vector2(60, 60));
        var count = Widgets.Label("PlanetStarCount", total.Transform, "0/36", 40, UIPalette.Gold);
        // Stretched over the box but 90 narrower and moved 30 to the right, which keeps the number
        // clear of the star on the left.
        count.Rect.SetAnchors(Vector2.Zero, Vector2.One).Place(new Vector2(30, 0), new Vector2(-90, 0));
        ui.planetStarCountText = count;

        // the arrows sit level with the carousel's centre, in the middle of the drag band
        float arrowY = 0.5f * (PanelBottom + PanelSize.Y + 10) - 100;
        // With the present constants arrowY is 398 / 2 - 100 = 99 above the canvas centre. On a
        // 1080 canvas the band runs from 398 to 880, so its middle is 639 = 540 + 99. The canvas
        // height cancels out, so this holds for other heights too. The 100 is half of the 200 left
        // free above the band; change them together.
        ArrowButton("BtnLeft", t, -ArrowX, arrowY, left: true, ui.OnBtnLeftClick);
        ArrowButton("BtnRight", t, ArrowX, arrowY, left: false, ui.OnBtnRightClick);

        var panel = Widgets.Box("Panel", t, new Vector2(0.5f, 0), new Vector2(0, PanelBottom), PanelSize, UIPalette.Window with { W = 0.92f }, 30, pivot: new Vector2(0.5f, 0));
        // Makes the panel itself take presses, so one that lands between its buttons stops here
        // and does not reach what lies behind.
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        BuildVariants(ui, panel.Transform);
        BuildDifficulty(ui, panel.Transform);
        BuildChallenges(ui, panel.Transform);
        BuildStart(ui, panel.Transform);
    }

    /// <summary>
    /// Places a round button relative to the canvas centre, so x is negative for the left arrow.
    /// The label is empty because the chevron is the button's face.
    /// </summary>
    static void ArrowButton(string name, Transform t, float x, float y, bool left, Action onClick)
    {
        var b = MenuStyle.Button(name, t, Vector2.Zero, new Vector2(128, 128), "", ArrowFace, onClick);
        b.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f)).Place(new Vector2(x, y), new Vector2(128, 128));
        // Half of the 128 side, which turns the square into a circle; it has to follow any change
        // of size.
        b.SceneObject.GetComponent<Image>()!.CornerRadius = 64;
        MenuStyle.Chevron(b.Transform, left, 96, UIPalette.Ink);
    }

    /// <summary>
    /// Anchors and pivot are the parent's top left corner, so pos.X runs to the right and pos.Y
    /// must be negative to go down into the parent.
    /// </summary>
    static Text Caption(string name, Transform parent, LocText text, Vector2 pos, float width)
    {
        var label = Widgets.Label(name, parent, text, 30, UIPalette.Muted);
        label.Alignment = TextAlignment.MiddleLeft;
        label.Shadow = false;
        label.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(pos, new Vector2(width, 44));
        return label;
    }

    /// <summary>
    /// Makes all the slots up front and adds to four lists in the same pass, so one index means the
    /// same variant in each list and in OnBtnVariantClick. Slots start at x = 44, 190, 336 and 482;
    /// the last ends at 614, level with the right end of the difficulty row.
    /// </summary>
    static void BuildVariants(UILevelSelect ui, Transform p)
    {
        Caption("VariantTitle", p, VariantTitle, new Vector2(44, -22), 300);
        for (int i = 0; i < VariantSlots; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // button would report VariantSlots, the value i has once the loop ends.
            int idx = i;
            var pos = new Vector2(44 + i * (VariantSize.X + 14), -76);
            var slot = UIRect.Create("Variant_" + i, p).SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(pos, VariantSize);
            // Six units larger than the button on each side and made before it, so only a gold rim
            // shows around the button's face.
            var select = Widgets.Box("Select", slot.Transform, new Vector2(0.5f), Vector2.Zero, VariantSize + new Vector2(12, 12), UIPalette.Gold, 22);
            var button = MenuStyle.Button("Button", slot.Transform, Vector2.Zero, VariantSize, "", VariantFace, () => ui.OnBtnVariantClick(idx));
            button.SceneObject.GetComponent<Image>()!.CornerRadius = 18;
            var label = Widgets.LabelOf(button);
            label.FontSize = 36;
            var lockBadge = Widgets.Box("Lock", slot.Transform, Vector2.One, new Vector2(-4, -4), new Vector2(44, 44), UIPalette.Shade, 22);
            lockBadge.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
            var glyph = Widgets.Label("Glyph", lockBadge.Transform, LockGlyph, 26, UIPalette.Gold);
            glyph.Shadow = false;
            glyph.Rect.Stretch();
            ui.planetVariantBtnList.Add(slot.SceneObject);
            ui.planetVariantBtnSelectGoList.Add(select.SceneObject);
            ui.planetVariantTextList.Add(label);
            ui.planetVariantLockGoList.Add(lockBadge.SceneObject);
        }
    }

    /// <summary>
    /// The three difficulty names are stacked on the same face, each as its own object, so the view
    /// has to show one at a time. The two arrow objects are handed over as well, which lets the
    /// view switch them separately from the name.
    /// </summary>
    static void BuildDifficulty(UILevelSelect ui, Transform p)
    {
        Caption("DifficultyTitle", p, DifficultyTitle, new Vector2(44, -190), 300);
        var row = UIRect.Create("Difficulty", p).SetAnchors(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)).Place(new Vector2(44, 30), new Vector2(570, 92));
        var lower = MenuStyle.Button("BtnLeftDifficulty", row.Transform, Vector2.Zero, new Vector2(92, 92), "", VariantFace, ui.OnBtnLeftDifficultyClick);
        lower.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(Vector2.Zero, new Vector2(92, 92));
        MenuStyle.Chevron(lower.Transform, left: true, 64, UIPalette.Ink);
        var higher = MenuStyle.Button("BtnRightDifficulty", row.Transform, Vector2.Zero, new Vector2(92, 92), "", VariantFace, ui.OnBtnRightDifficultyClick);
        higher.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(Vector2.Zero, new Vector2(92, 92));
        MenuStyle.Chevron(higher.Transform, left: false, 64, UIPalette.Ink);
        ui.difficultyLowerGo = lower.SceneObject;
        ui.difficultyHigherGo = higher.SceneObject;
        // The row is 570 wide: 360 for the face and 92 for each arrow leave a gap of 13 on either
        // side.
        var face = Widgets.Box("Face", row.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(360, 92), UIPalette.Shade with { W = 0.6f }, 18);
        var names = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The list decides which name and key each label gets, while the fields below take
            // them by position. Its order must therefore be normal, hard, extreme.
            var d = UILevelSelect.difficultyList[i];
            var label = Widgets.Label("Difficulty_" + d, face.Transform, LocText.Of(UILevelSelect.DifficultyKey(d)), 46, DifficultyColours[i]);
            label.Rect.Stretch();
            names[i] = label.SceneObject;
        }
        ui.difficultyNormalGo = names[0];
        ui.difficultyHardGo = names[1];
        ui.difficultyExtremeGo = names[2];
    }

    /// <summary>
    /// Each row is a dim ring with a green tick disc inside it and a label beside it. The column
    /// starts at 680, clear of the left column's end at 614.
    /// </summary>
    static void BuildChallenges(UILevelSelect ui, Transform p)
    {
        var column = UIRect.Create("Challenges", p).SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(680, 0), new Vector2(480, PanelSize.Y));
        Caption("ChallengeTitle", column.Transform, ChallengeTitle, new Vector2(0, -22), 400);
        var marks = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows start at -84, -150, -216 and -282. With a height of 48 the last one ends at
            // -330, inside the panel's 360.
            float y = -84 - i * 66;
            var ring = Widgets.Box("Mark_" + i, column.Transform, new Vector2(0, 1), new Vector2(0, y), new Vector2(48, 48), DimMark, 24, pivot: new Vector2(0, 1));
            ring.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
            var tick = Widgets.Box("Got", ring.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(48, 48), UIPalette.Go, 24);
            tick.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
            var glyph = Widgets.Label("Tick", tick.Transform, "✓", 34, UIPalette.Ink);
            glyph.Shadow = false;
            glyph.Rect.Stretch();
            // The disc is stored, not the ring, so hiding a mark leaves the dim ring in place.
            marks[i] = tick.SceneObject;
            var label = Widgets.Label("Label_" + i, column.Transform, ChallengeLabels[i], 36, UIPalette.Ink);
            label.Alignment = TextAlignment.MiddleLeft;
            label.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(68, y), new Vector2(420, 48));
            if (i == 2) ui.timeChallengeText = label;
        }
        ui.levelCleanStarGo = marks[0];
        ui.noWoundedStarGo = marks[1];
        ui.withinTimeStarGo = marks[2];
        ui.healthLeftStarGo = marks[3];
    }

    /// <summary>
    /// Stacks the stars, the lock or unlock text and the start button in a column at the panel's
    /// right end. The column stretches with the panel's height; the texts hang from its top and the
    /// button stands on its bottom.
    /// </summary>
    static void BuildStart(UILevelSelect ui, Transform p)
    {
        var column = UIRect.Create("StartColumn", p).SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)).Place(new Vector2(-40, 0), new Vector2(440, 0));
        var c = column.Transform;
        var dim = UIRect.Create("StarsDim", c).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -22), new Vector2(400, 90));
        var stars = UIRect.Create("CurStars", c).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -14), new Vector2(400, 90));
        for (int i = 0; i < UILevelSelect.StarsPerLevel; i++)
        {
            // Subtracting 1.5 centres a row of four: x is -144, -48, 48 and 144. Another
            // StarsPerLevel would need (StarsPerLevel - 1) / 2 here, and a wider row than 400 if
            // it grows.
            float x = (i - 1.5f) * 96;
            var back = Widgets.Label("Star_" + i, dim.Transform, "★", 80, DimMark);
            back.Shadow = false;
            back.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f)).Place(new Vector2(x, 0), new Vector2(96, 90));
            var lit = Widgets.Label("Star_" + i, stars.Transform, "★", 80, UIPalette.Gold);
            lit.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f)).Place(new Vector2(x, 0), new Vector2(96, 90));
        }
        // The view gets the parent, whose children are just the lit stars from left to right.
        // Anything else added under it would change what the view finds there.
        ui.curVariantStarGoParent = stars.Transform;

        // LockTip covers 104 to 150 below the top and UnlockTip 122 to 172, so they share a place
        // and are readable only one at a time.
        var tip = Widgets.Label("LockTip", c, "", 32, UIPalette.Gold);
        tip.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -104), new Vector2(560, 46));
        ui.lockTipText = tip;
        // what the hint's number counts, under it
        var need = Widgets.Label("LockNeed", tip.Transform, LocText.Of("select.starsNeeded"), 24, UIPalette.Ink with { W = 0.7f }, shadow: false);
        // Hangs from the bottom edge of the hint and takes its width. Being its child, it also
        // appears and disappears with it.
        need.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)).Place(new Vector2(0, 2), new Vector2(0, 32));
        var ok = Widgets.Label("UnlockTip", c, UnlockedLabel, 32, UIPalette.Go);
        ok.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -122), new Vector2(440, 50));
        ui.unlockTipGo = ok.SceneObject;

        var start = MenuStyle.Button("BtnSelectLevel", c, Vector2.Zero, new Vector2(420, 124), StartLabel, UIPalette.Go, ui.OnBtnSelectLevelClick);
        start.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 34), new Vector2(420, 124));
        Widgets.LabelOf(start).FontSize = 50;
        ui.startButtonImage = start.SceneObject.GetComponent<Image>();
    }
}
