using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Builds the armoury panel: the strip of gun cards on top, then the centred gun's name, bars, bonuses, cost and buttons.</summary>
/// <remarks>
/// Laid out for the menus' 1920 x 1080 reference canvas as a column at the right edge (anchor and pivot on the right
/// middle); the main view slides it between <see cref="EnterPosX"/> and <see cref="LeavePosX"/>. The guns are drawn
/// as silhouettes of their type in the panel itself, so no picture files are needed.
/// </remarks>
public static class GunViewLayout
{
    public static readonly Vector2 PanelSize = new(840, 1000);
    /// <summary>The panel's anchored x when open and when closed (off the right edge).</summary>
    public const float EnterPosX = -40f, LeavePosX = 900f;
    public static readonly Vector2 CardSize = new(168, 214);
    /// <summary>Card spacing in the strip.</summary>
    public const float CardDistance = 190f;
    public static readonly Vector2 StripSize = new(800, 300);
    /// <summary>Damage and volleys per second at which the bars are full.</summary>
    public const float PowerTotal = 60f, SpeedTotal = 10f;

    public static readonly LocText EquippedLabel = LocText.Of("armoury.equipped");
    public static readonly LocText LockedLabel = LocText.Of("armoury.locked");
    public static readonly LocText DamageLabel = LocText.Of("armoury.damage");
    public static readonly LocText SpeedLabel = LocText.Of("armoury.rate");
    public static readonly LocText ChallengeHint = LocText.Of("armoury.challengeHint");

    static readonly Vector4 Metal = new(0.72f, 0.76f, 0.84f, 1f);
    static readonly Vector4 MetalDark = new(0.36f, 0.39f, 0.46f, 1f);
    static readonly Vector4 CardInner = new(0.09f, 0.1f, 0.15f, 1f);
    static readonly Vector4 BonusGreen = new(0.55f, 0.95f, 0.6f, 1f);
    static readonly Vector4 CoinButton = new(0.95f, 0.62f, 0.12f, 1f);
    static readonly Vector4 VideoButton = new(0.3f, 0.62f, 0.35f, 1f);

    /// <summary>Frame colours by rarity: white, blue, purple, orange.</summary>
    public static readonly Vector4 WhiteRarity = new(0.82f, 0.84f, 0.88f, 1f);
    public static readonly Vector4 BlueRarity = new(0.3f, 0.58f, 1f, 1f);
    public static readonly Vector4 PurpleRarity = new(0.67f, 0.38f, 0.95f, 1f);
    public static readonly Vector4 OrangeRarity = new(1f, 0.62f, 0.16f, 1f);

    /// <summary>The armoury panel under <paramref name="parent"/> (the main view), at its closed position.</summary>
    public static GunView Build(Transform parent)
    {
        var panel = UIRect.Create("GunView", parent).SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f))
            .Place(new Vector2(LeavePosX, 0), PanelSize);
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = UIPalette.Window with { W = 0.94f };
        back.CornerRadius = 30;
        back.RaycastTarget = true; // taps on the panel stay on it
        var t = panel.Transform;

        var strip = UIRect.Create("GunLayout", t).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1))
            .Place(new Vector2(0, -24), StripSize);
        strip.SceneObject.AddComponent<RectClip>();
        var stripBack = strip.SceneObject.AddComponent<Image>();
        stripBack.Color = new Vector4(0.05f, 0.06f, 0.09f, 0.7f);
        stripBack.CornerRadius = 22;
        stripBack.RaycastTarget = false;
        // the cards live in their own holder so the strip's backdrop is never taken for a card
        var cards = UIRect.Create("Cards", strip.Transform).Stretch();

        var view = panel.SceneObject.AddComponent<GunView>();
        view.gunLayout = cards;
        view.gunItemPrefab = CardTemplate();
        view.gunItemSize = CardSize;
        view.powerTotal = PowerTotal;
        view.speedTotal = SpeedTotal;

        var name = Widgets.Label("GunName", t, "", 54, UIPalette.Gold);
        name.Rect.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -340), new Vector2(760, 72));
        view.gunNameText = name;

        (view.hurtProgress, view.hurtText) = StatRow("Damage", t, DamageLabel, -440, new Vector4(1f, 0.42f, 0.32f, 1f));
        (view.speedProgress, view.speedText) = StatRow("Speed", t, SpeedLabel, -516, new Vector4(0.38f, 0.8f, 1f, 1f));

        var special = Widgets.Box("Special", t, new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(760, 136),
            new Vector4(0.12f, 0.2f, 0.15f, 0.9f), 18, pivot: new Vector2(0.5f, 1));
        var specialText = Widgets.Label("SpecialText", special.Transform, "", 32, BonusGreen);
        specialText.Rect.Stretch(10);
        view.specialGo = special.SceneObject;
        view.specialText = specialText;

        var cost = UIRect.Create("Cost", t).SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0))
            .Place(new Vector2(0, 164), new Vector2(400, 70));
        var coin = Widgets.Box("CoinIcon", cost.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(52, 52), UIPalette.Gold, 26,
            pivot: new Vector2(0, 0.5f));
        coin.SceneObject.GetComponent<Image>()!.Sprite = "builtin:circle";
        var coinText = Widgets.Label("UpgradeCoin", cost.Transform, "0", 46, UIPalette.Gold);
        coinText.Alignment = TextAlignment.MiddleLeft;
        coinText.Rect.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f)).Place(new Vector2(130, 0), new Vector2(-130, 0));
        view.upgradeCoinText = coinText;

        var row = UIRect.Create("Buttons", t).SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0))
            .Place(new Vector2(0, 44), new Vector2(760, 104));
        row.SceneObject.AddComponent<CentredRow>().spacing = 380f;
        var upgrade = MenuStyle.Button("BtnUpgrade", row.Transform, new Vector2(-190, 0), new Vector2(340, 104), GunView.UpgradeText, CoinButton, view.OnBtnUpgradeClick);
        view.btnUpgrade = upgrade.SceneObject;
        view.btnUpgradeText = Widgets.LabelOf(upgrade);
        var video = MenuStyle.Button("BtnAdsReward", row.Transform, new Vector2(190, 0), new Vector2(340, 104), GunView.UpgradeNowText, VideoButton, view.OnBtnWatchAdUnlockClick);
        view.btnAdsReward = video.SceneObject;
        view.btnWatchAdText = Widgets.LabelOf(video);

        var hint = Widgets.Box("RareGunChallenge", t, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(720, 104),
            new Vector4(0.3f, 0.18f, 0.05f, 0.95f), 22, pivot: new Vector2(0.5f, 0));
        var hintText = Widgets.Label("Text", hint.Transform, ChallengeHint, 34, OrangeRarity);
        hintText.Rect.Stretch(8);
        view.rareGunChallengeText = hint.SceneObject;
        hint.SceneObject.SetActive(false);
        return view;
    }

    static (Slider, Text) StatRow(string name, Transform parent, LocText label, float y, Vector4 colour)
    {
        var row = UIRect.Create(name, parent).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1))
            .Place(new Vector2(0, y), new Vector2(760, 60));
        var text = Widgets.Label("Label", row.Transform, label, 34, UIPalette.Muted);
        text.Alignment = TextAlignment.MiddleLeft;
        text.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f)).Place(Vector2.Zero, new Vector2(150, 0));

        // room for the English labels ("Fire rate") beside the bar
        var bar = UIRect.Create("Bar", row.Transform).SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f))
            .Place(new Vector2(160, 0), new Vector2(-280, 26));
        var barBack = bar.SceneObject.AddComponent<Image>();
        barBack.Color = new Vector4(0.18f, 0.2f, 0.27f, 1f);
        barBack.CornerRadius = 13;
        barBack.RaycastTarget = false;
        var fill = UIRect.Create("Fill", bar.Transform).Stretch();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = colour;
        fillImage.CornerRadius = 13;
        fillImage.RaycastTarget = false;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false; // a display, not a control
        slider.FillRect = fill;

        var value = Widgets.Label("Value", row.Transform, "0", 38, UIPalette.Ink);
        value.Alignment = TextAlignment.MiddleRight;
        value.Rect.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f)).Place(Vector2.Zero, new Vector2(100, 0));
        return (slider, value);
    }

    /// <summary>One card: a frame in the rarity's colour, the gun's silhouette, the lock, the equipped and locked labels, and the shadow.</summary>
    public static Template CardTemplate() => new("GunItem", obj =>
    {
        UIRect.Of(obj).Place(Vector2.Zero, CardSize);
        var frame = obj.AddComponent<Image>();
        frame.CornerRadius = 20;
        frame.RaycastTarget = true;
        var inner = Widgets.Box("Inner", obj.Transform, new Vector2(0.5f), Vector2.Zero, CardSize - new Vector2(12, 12), CardInner, 15);

        var gun = UIRect.Create("GunImg", inner.Transform).Place(new Vector2(0, 18), new Vector2(150, 110));
        var gunImg = gun.SceneObject.AddComponent<Image>();
        gunImg.Color = new Vector4(1, 1, 1, 0); // the silhouette's parts draw; the holder does not
        gunImg.RaycastTarget = false;
        BuildSilhouettes(gun.Transform);

        var gear = Widgets.Box("CurGear", inner.Transform, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(130, 40),
            UIPalette.Go, 12, pivot: new Vector2(0.5f, 0));
        Widgets.Label("Text", gear.Transform, EquippedLabel, 26, UIPalette.Ink).Rect.Stretch();
        var locked = Widgets.Box("IsUnlock", inner.Transform, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(130, 40),
            UIPalette.Locked, 12, pivot: new Vector2(0.5f, 0));
        Widgets.Label("Text", locked.Transform, LockedLabel, 26, UIPalette.Ink).Rect.Stretch();
        var lockMark = BuildLock(inner.Transform);

        var shadow = UIRect.Create("Shadow", obj.Transform).Stretch();
        var shadowImg = shadow.SceneObject.AddComponent<Image>();
        shadowImg.Color = new Vector4(0.01f, 0.01f, 0.03f, 0f);
        shadowImg.CornerRadius = 20;
        shadowImg.RaycastTarget = false;

        var item = obj.AddComponent<GunItem>();
        item.shadowImg = shadowImg;
        item.gunImg = gunImg;
        item.lockImg = lockMark;
        item.curGearText = gear.SceneObject;
        item.isUnlockText = locked.SceneObject;
        item.whiteRarityColor = WhiteRarity;
        item.blueRarityColor = BlueRarity;
        item.purpleRarityColor = PurpleRarity;
        item.orangeRarityColor = OrangeRarity;
        item.distance = CardDistance;
        item.scalePerDistance = 0.2f / CardDistance;
        item.opacityPerDistance = 0.5f / CardDistance;
        item.drawGun = ShowSilhouette;
    });

    /// <summary>A padlock in the card's top-right corner.</summary>
    static SceneObject BuildLock(Transform parent)
    {
        var holder = UIRect.Create("Lock", parent).SetAnchors(Vector2.One, Vector2.One, Vector2.One).Place(new Vector2(-8, -8), new Vector2(44, 52));
        var shackle = Widgets.Box("Shackle", holder.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(30, 34), UIPalette.Gold, 15,
            pivot: new Vector2(0.5f, 1));
        shackle.SceneObject.GetComponent<Image>()!.Sprite = "builtin:ring";
        Widgets.Box("Body", holder.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(44, 32), UIPalette.Gold, 7, pivot: new Vector2(0.5f, 0));
        return holder.SceneObject;
    }

    static readonly string[] Types = ["MachineGun", "Shotgun", "Beam", "Launcher"];

    /// <summary>One silhouette per gun type under the picture holder, all hidden until a gun is shown.</summary>
    static void BuildSilhouettes(Transform gun)
    {
        // a rifle: long thin barrel, boxy body, magazine, grip and stock
        var rifle = UIRect.Create(Types[0], gun).Stretch().Transform;
        Part(rifle, "Barrel", new Vector2(42, 12), new Vector2(66, 10), Metal);
        Part(rifle, "Body", new Vector2(-8, 8), new Vector2(70, 30), MetalDark);
        Part(rifle, "Accent", new Vector2(-8, 16), new Vector2(56, 8), Vector4.One);
        Part(rifle, "Magazine", new Vector2(4, -22), new Vector2(18, 32), MetalDark);
        Part(rifle, "Grip", new Vector2(-28, -18), new Vector2(16, 28), MetalDark);
        Part(rifle, "Stock", new Vector2(-58, 4), new Vector2(34, 22), Metal);
        // a shotgun: two thick barrels over a pump, short body and stock
        var shotgun = UIRect.Create(Types[1], gun).Stretch().Transform;
        Part(shotgun, "BarrelTop", new Vector2(30, 18), new Vector2(66, 12), Metal);
        Part(shotgun, "BarrelLow", new Vector2(30, 4), new Vector2(66, 12), Metal);
        Part(shotgun, "Pump", new Vector2(26, -8), new Vector2(32, 14), MetalDark);
        Part(shotgun, "Body", new Vector2(-18, 8), new Vector2(44, 30), MetalDark);
        Part(shotgun, "Accent", new Vector2(-18, 16), new Vector2(34, 8), Vector4.One);
        Part(shotgun, "Grip", new Vector2(-32, -16), new Vector2(16, 26), MetalDark);
        Part(shotgun, "Stock", new Vector2(-58, 0), new Vector2(32, 24), Metal);
        // a beam: a long slim emitter with coils along it and a lens at the muzzle
        var beam = UIRect.Create(Types[2], gun).Stretch().Transform;
        Part(beam, "Barrel", new Vector2(36, 10), new Vector2(84, 8), Metal);
        Part(beam, "Coil1", new Vector2(20, 10), new Vector2(8, 20), MetalDark);
        Part(beam, "Coil2", new Vector2(40, 10), new Vector2(8, 20), MetalDark);
        Part(beam, "Lens", new Vector2(80, 10), new Vector2(12, 16), Vector4.One);
        Part(beam, "Body", new Vector2(-22, 6), new Vector2(56, 26), MetalDark);
        Part(beam, "Accent", new Vector2(-22, 12), new Vector2(44, 6), Vector4.One);
        Part(beam, "Grip", new Vector2(-30, -18), new Vector2(16, 28), MetalDark);
        Part(beam, "Stock", new Vector2(-60, 4), new Vector2(26, 18), Metal);
        // a launcher: one fat tube over a short grip, a sight on top
        var launcher = UIRect.Create(Types[3], gun).Stretch().Transform;
        Part(launcher, "Tube", new Vector2(12, 8), new Vector2(120, 34), Metal);
        Part(launcher, "Mouth", new Vector2(74, 8), new Vector2(10, 42), MetalDark);
        Part(launcher, "Accent", new Vector2(0, 8), new Vector2(60, 10), Vector4.One);
        Part(launcher, "Sight", new Vector2(-10, 32), new Vector2(20, 12), MetalDark);
        Part(launcher, "Grip", new Vector2(-14, -22), new Vector2(16, 28), MetalDark);
        Part(launcher, "Rest", new Vector2(-50, -10), new Vector2(20, 22), MetalDark);
        rifle.SceneObject.SetActive(false);
        shotgun.SceneObject.SetActive(false);
        beam.SceneObject.SetActive(false);
        launcher.SceneObject.SetActive(false);
    }

    static void Part(Transform parent, string name, Vector2 pos, Vector2 size, Vector4 colour)
    {
        var r = UIRect.Create(name, parent).Place(pos, size);
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        image.RaycastTarget = false;
    }

    /// <summary>Shows the silhouette of the gun's type, its stripe in the gun's rarity colour.</summary>
    static void ShowSilhouette(GunItem item, GunDataSO so)
    {
        var holder = item.gunImg?.Transform;
        if (holder == null) return;
        string type = Array.IndexOf(Types, so.GunType) >= 0 ? so.GunType : Types[0];
        var accent = so.Rarity switch
        {
            Rarity.Blue => BlueRarity,
            Rarity.Purple => PurpleRarity,
            Rarity.Orange => OrangeRarity,
            _ => WhiteRarity,
        };
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).SceneObject;
            bool shown = child.Name == type;
            child.SetActive(shown);
            if (!shown) continue;
            var stripe = child.Transform.Find("Accent")?.SceneObject.GetComponent<Image>();
            if (stripe != null) stripe.Color = accent;
        }
    }
}

/// <summary>Keeps the active children of its rectangle in a row centred on it, <see cref="spacing"/> apart.</summary>
/// <remarks>So that the coin button stands in the middle when the video button is hidden.</remarks>
public sealed class CentredRow : Component
{
    public float spacing = 380f;

    protected override void LateUpdate()
    {
        var t = Transform;
        int active = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.ActiveSelf) active++;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UIRect>();
            if (rect != null) rect.AnchoredPosition = new Vector2((k - (active - 1) * 0.5f) * spacing, rect.AnchoredPosition.Y);
            k++;
        }
    }
}
