/*
 * Shows the active boss on the battle HUD: its name over a health bar, and a banner that fades in
 * and out when a new boss appears. Build creates the widgets hidden and stores them in the
 * component's fields; after that Update does all the work. Each frame it polls the wave generator,
 * and a change of boss refreshes the cached stats, both name labels and the banner's countdown. It
 * then derives the opacity of bar and banner from that boss's health and the countdown, so they
 * are hidden by alpha alone and their objects stay active.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>The boss on the HUD: an arrival banner when it comes through, and its name over its health bar while it lives.</summary>
/// <remarks>It watches the wave generator's boss each frame, so a boss spawned by any path shows.</remarks>
public sealed class BossHud : Component
{
    /// <summary>Seconds the arrival banner stays (fading in and out).</summary>
    public const float BannerTime = 2.6f;
    /// <summary>Table key of the banner's line over the boss's name.</summary>
    public const string BannerKey = "hud.bossBanner";

    public CanvasGroup? barGroup;
    public Slider? bar;
    public Text? nameText;
    public CanvasGroup? bannerGroup;
    public Text? bannerName;

    SceneObject? shown;
    /// <summary>
    /// Looked up once per boss; null without a boss or when the boss carries no such component.
    /// </summary>
    EnemyStatsDefiner? stats;
    /// <summary>
    /// Seconds of banner left, counting down from BannerTime to 0.
    /// </summary>
    float bannerLeft;

    /// <summary>The boss the bar shows, or null.</summary>
    public SceneObject? Shown => shown;
    /// <summary>True while the arrival banner is up.</summary>
    public bool BannerUp => bannerLeft > 0f;

    protected override void Update()
    {
        var gen = EnemyGenManager.Instance;
        var boss = gen?.ActiveBoss;
        // Losing the boss also counts as a change: it clears the stats, which hides the bar, but a
        // banner already up runs out with its last name.
        if (boss != shown)
        {
            shown = boss;
            stats = boss?.GetComponent<EnemyStatsDefiner>();
            if (boss != null)
            {
                var kind = stats?.enemyDataSo;
                // A boss without stats or data still gets its banner, with an empty name.
                string name = kind != null ? Locale.Of(World).Data(GameData.EnemyNameKey(kind.ID), kind.displayName) : "";
                if (nameText != null) nameText.Value = name;
                if (bannerName != null) bannerName.Value = name;
                bannerLeft = BannerTime;
            }
        }
        // the banner runs on real time: it is read, not played
        float dt = World.Clock.UnscaledDeltaTime;
        if (bannerLeft > 0f) bannerLeft = MathF.Max(0f, bannerLeft - dt);
        if (bannerGroup != null)
        {
            float t = BannerTime - bannerLeft;
            // The lower of two ramps, capped at 1: 0.3 s in, 0.5 s out. At 0.15 s elapsed it gives
            // 0.15 / 0.3 = 0.5, from 0.3 s to 2.1 s it holds 1, and with 0.25 s left it is back at
            // 0.5.
            bannerGroup.Alpha = bannerLeft <= 0f ? 0f : MathF.Min(MathF.Min(t / 0.3f, bannerLeft / 0.5f), 1f);
        }
        // Zero health hides the bar even while the generator still reports the boss.
        bool alive = shown != null && stats != null && stats.CurrentHealth > 0;
        if (barGroup != null) barGroup.Alpha = alive ? 1f : 0f;
        if (!alive || bar == null || stats == null) return;
        // The maximum is read again each frame too, so the bar follows a change to it mid-fight.
        bar.MaxValue = stats.MAXHealth;
        bar.Value = stats.CurrentHealth;
    }

    /// <summary>Builds the bar and the banner under <paramref name="t"/> (the HUD's canvas).</summary>
    public static BossHud Build(Transform t, Vector4 panel, Vector4 ink)
    {
        var holder = UIRect.Create("BossHud", t).Stretch();
        var hud = holder.SceneObject.AddComponent<BossHud>();

        var barPanel = Widgets.Box("BossBar", holder.Transform, new Vector2(0.5f, 1), new Vector2(0, -182), new Vector2(820, 92), panel, 16, pivot: new Vector2(0.5f, 1));
        // The bar lies over the battle, so it must not catch taps.
        barPanel.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        hud.barGroup = barPanel.SceneObject.AddComponent<CanvasGroup>();
        hud.barGroup.BlocksRaycasts = false;
        hud.barGroup.Alpha = 0f;
        var name = Widgets.Label("BossName", barPanel.Transform, "", 30, new Vector4(1f, 0.85f, 0.4f, 1f));
        name.Rect.SetAnchors(new Vector2(0, 0.55f), Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        hud.nameText = name;
        // The anchors span the panel's lower half, so the size is a difference from it: 820 - 40 =
        // 780 wide and 46 - 6 = 40 high.
        var barRect = UIRect.Create("Bar", barPanel.Transform).SetAnchors(new Vector2(0, 0), new Vector2(1, 0.5f)).Place(new Vector2(0, 8), new Vector2(-40, -6));
        var back = barRect.SceneObject.AddComponent<Image>();
        back.Color = new Vector4(0.14f, 0.1f, 0.12f, 1f);
        back.CornerRadius = 8;
        back.RaycastTarget = false;
        var fill = UIRect.Create("Fill", barRect.Transform).Stretch(3);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = new Vector4(0.85f, 0.16f, 0.3f, 1f);
        fillImage.CornerRadius = 6;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var slider = barRect.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        hud.bar = slider;

        var banner = UIRect.Create("BossBanner", holder.Transform).SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f))
            .Place(new Vector2(0, 140), new Vector2(1400, 220));
        var bannerBack = banner.SceneObject.AddComponent<Image>();
        bannerBack.Color = new Vector4(0.3f, 0.02f, 0.05f, 0.7f);
        bannerBack.CornerRadius = 24;
        bannerBack.RaycastTarget = false;
        hud.bannerGroup = banner.SceneObject.AddComponent<CanvasGroup>();
        hud.bannerGroup.BlocksRaycasts = false;
        hud.bannerGroup.Alpha = 0f;
        // This line is bound to its table key, while the name below it is plain text that Update
        // writes.
        var line = LocalText.Bind(Widgets.Label("BannerLine", banner.Transform, "", 44, ink), LocText.Of(BannerKey));
        line.Rect.SetAnchors(new Vector2(0, 0.55f), Vector2.One).Place(Vector2.Zero, Vector2.Zero);
        var bannerName = Widgets.Label("BannerName", banner.Transform, "", 86, new Vector4(1f, 0.8f, 0.3f, 1f));
        bannerName.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0.6f)).Place(Vector2.Zero, Vector2.Zero);
        hud.bannerName = bannerName;
        return hud;
    }
}
