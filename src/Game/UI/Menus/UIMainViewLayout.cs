/*
 * Builds the main view's object tree and hands its parts to the UIMainView component. Build adds
 * the component first, since the buttons bind its methods, then makes the background, the title,
 * the coin box, the button column and last the armoury panel, so that later parts lie over earlier
 * ones. It also copies the resting positions of the column and the panel into the view, which
 * slides both between them. The view skips any reference that is null, so a field left unset here
 * fails without an error.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The main view's template: coin balance top left, the title, a column of buttons on the right and the armoury panel that slides in over it.</summary>
/// <remarks>
/// Laid out on the menus' 1920 x 1080 reference canvas and anchored to the edges, so narrower windows (4:3) keep every
/// button whole. The background under everything is the area a drag turns the character on.
/// </remarks>
public static class UIMainViewLayout
{
    public const string Title = "ORBIT SIEGE";
    public static readonly LocText StartLabel = LocText.Of("menu.start");
    public static readonly LocText GunLabel = LocText.Of("menu.guns");
    public static readonly LocText SettingLabel = LocText.Of("menu.settings");
    public static readonly LocText GunBackLabel = LocText.Of("common.back");

    public static readonly Vector2 ColumnSize = new(440, 420);
    /// <summary>
    /// Distances of the column's right edge from the canvas's right edge. At -64 it stands 64
    /// inside; at 560 its left edge is 560 - 440 = 120 outside, so the column is wholly off screen.
    /// ColumnLeaveX has to stay above the column's width.
    /// </summary>
    public const float ColumnEnterX = -64, ColumnLeaveX = 560;
    static readonly Vector4 StartColour = Palette.Rgb(255, 196, 72);
    static readonly Vector4 DarkInk = Palette.Rgb(16, 18, 34);

    public static Template Create() => new(UIMainView.Key, Build);

    static void Build(SceneObject obj)
    {
        MenuStyle.Root(obj);
        var t = obj.Transform;
        var ui = obj.AddComponent<UIMainView>();

        var bg = UIRect.Create("Bg", t).Stretch();
        var bgImage = bg.SceneObject.AddComponent<Image>();
        // Zero alpha keeps the scene behind visible, while the image still gives presses something
        // to hit. The view compares the pressed object with bgGo, so this very object must be
        // stored there.
        bgImage.Color = Vector4.Zero;
        ui.bgGo = bg.SceneObject;

        var title = Widgets.Label("Title", t, Title, 88, UIPalette.Ink);
        title.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -36), new Vector2(1000, 120));
        title.ShadowColor = Palette.Rgb(60, 150, 255, 150);
        title.ShadowOffset = new Vector2(0, -5);
        ui.titleGo = title.SceneObject;

        BuildCoins(ui, t);
        BuildColumn(ui, t);
        BuildArmouryPanel(ui, t);
    }

    static void BuildCoins(UIMainView ui, Transform t)
    {
        var coins = Widgets.Box("CoinPanel", t, new Vector2(0, 1), new Vector2(36, -36), new Vector2(300, 84), UIPalette.PanelDark, 18, pivot: new Vector2(0, 1));
        var icon = Widgets.Box("CoinIcon", coins.Transform, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(54, 54), UIPalette.Gold, 27, pivot: new Vector2(0, 0.5f));
        icon.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
        Widgets.Box("Shine", icon.Transform, new Vector2(0.5f), new Vector2(-7, 7), new Vector2(18, 18), new Vector4(1f, 0.97f, 0.8f, 1f), 9);
        var gold = Widgets.Label("GoldText", coins.Transform, "0", 44, UIPalette.Gold);
        gold.Alignment = TextAlignment.MiddleLeft;
        // With the pivot on the left edge, the label starts 86 in, past the icon that ends at 16 +
        // 54 = 70, and ends 300 - 100 + 86 = 286 along the 300 wide box.
        gold.Rect.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f)).Place(new Vector2(86, 0), new Vector2(-100, 0));
        ui.goldText = gold;
    }

    /// <summary>
    /// From top to bottom the buttons are start (y 135), settings (-35) and guns (-170), which is
    /// not the order they are made in. The gun button is the lowest, so hiding it on a player's
    /// first visit leaves no hole between the others.
    /// </summary>
    static void BuildColumn(UIMainView ui, Transform t)
    {
        var column = UIRect.Create("ButtonRight", t).SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f))
            .Place(new Vector2(ColumnEnterX, -40), ColumnSize);
        ui.buttonRightLayout = column;
        ui.buttonRightEnterPosX = ColumnEnterX;
        ui.buttonRightLeavePosX = ColumnLeaveX;
        var c = column.Transform;

        var start = MenuStyle.Button("BtnSelectLevel", c, new Vector2(0, 135), new Vector2(440, 150), StartLabel, StartColour, ui.OnSelectLevelBtnClick);
        var startLabel = Widgets.LabelOf(start);
        startLabel.FontSize = 54;
        startLabel.Color = DarkInk;
        startLabel.Shadow = false;

        var gun = MenuStyle.Button("BtnGun", c, new Vector2(0, -170), new Vector2(440, 110), GunLabel, UIPalette.ButtonBlue, ui.OnBtnGunClick);
        Widgets.LabelOf(gun).FontSize = 42;
        ui.gunViewBtn = gun.SceneObject;
        // A child of the gun button, so it slides and hides with it. Its centre is 8 inside the
        // top right corner and its radius is 19, so it sticks out by 11.
        var dot = Widgets.Box("RedPoint", gun.Transform, Vector2.One, new Vector2(-8, -8), new Vector2(38, 38), UIPalette.Alert, 19, pivot: new Vector2(0.5f));
        dot.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
        ui.gunRedPoint = dot.SceneObject;

        var setting = MenuStyle.Button("BtnSetting", c, new Vector2(0, -35), new Vector2(440, 96), SettingLabel, UIPalette.Quiet, ui.OnBtnSettingClick);
        Widgets.LabelOf(setting).FontSize = 38;
    }

    /// <summary>
    /// Hands over the panel's component, its rect and both slide positions together. The rect must
    /// belong to the same object as the component, or the view would move something other than the
    /// panel it fills.
    /// </summary>
    static void BuildArmouryPanel(UIMainView ui, Transform t)
    {
        var view = GunViewLayout.Build(t);
        ui.gunView = view;
        ui.gunViewRTs = UIRect.Of(view.SceneObject);
        ui.gunViewEnterPosX = GunViewLayout.EnterPosX;
        ui.gunViewLeavePosX = GunViewLayout.LeavePosX;

        // the way back sits under the character, clear of the panel
        var back = MenuStyle.Button("BtnGunSelect", t, Vector2.Zero, new Vector2(260, 96), GunBackLabel, UIPalette.Quiet, ui.OnBtnGunClick);
        // Its parent is the view's root, so it slides with neither the column nor the panel; the
        // view shows and hides it instead. It calls the same toggle as the gun button, which
        // closes the armoury because this button is shown only while that is open.
        back.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero).Place(new Vector2(36, 36), new Vector2(260, 96));
        Widgets.LabelOf(back).FontSize = 40;
        ui.btnGunSelectGo = back.SceneObject;
    }
}
