using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>The battle scene's interface: HUD counters, the card draw and pause panels, and the input lock while one is open.</summary>
/// <remarks>
/// Holds no game state of its own: the director, the wave generator, the card draw and the player's health call it to
/// show their numbers. Every scene reference is optional, so a scene that lacks a widget still runs. The player's
/// health is read from the director's <see cref="BattleManager.playerStats"/>.
/// </remarks>
public sealed partial class UIManager : ManagerSingleton<UIManager>
{
    /// <summary>The camera that films the planet; places damage numbers. The character's backpack fills it in too.</summary>
    public Camera? charaCamera;
    /// <summary>The interface's camera; unused by a screen-space canvas, kept for the layout's sake.</summary>
    public Camera? UIcamera;
    /// <summary>The layer damage numbers are made in.</summary>
    public UIRect? damageCanvas;
    /// <summary>Template of a damage number (a <see cref="DamageText"/>).</summary>
    public Template? damageText;
    /// <summary>Full-screen wound flash.</summary>
    public CanvasGroup? woundedMask;
    /// <summary>Opacity of the wound flash when the player is hit.</summary>
    public float woundFlashAlpha = 0.5f;
    /// <summary>Fade-out of the wound flash, opacity per real second: gone in a quarter second, paused or not.</summary>
    public float alphaRecoverSpeed = 2f;
    /// <summary>Red edges while the player's health is low (at or under <see cref="LowHealth"/> of its maximum).</summary>
    public Image? lowHealthVignette;
    /// <summary>The whole HUD's group: clear while the loading screen is up, so the counters and the clock never show through it.</summary>
    public CanvasGroup? hudGroup;
    /// <summary>Seconds of real time the HUD takes to come in once the loading screen has gone.</summary>
    public const float ShowSeconds = 0.25f;
    public const float LowHealth = 0.3f;
    /// <summary>The markers of enemies out of view.</summary>
    public ThreatMarkers? threatMarkers;
    bool lowHealth;
    public Slider? playerHealthBar;
    public Text? playerHealthText;
    /// <summary>Fill of the health bar, coloured by <see cref="hpColList"/>.</summary>
    public Image? playerHealthImg;
    public List<HpCol> hpColList = new();
    public Text? countTimeText;
    /// <summary>The wave panel holding the wave and enemy counters.</summary>
    public CanvasGroup? waveInfoCanvas;
    public Text? MonsterLeft;
    public Text? WaveCount;
    Vector3 comboTextPos;
    public Text? comboText;
    public List<ComboCol> comboColList = new();
    public Text? coinText;

    (int, int, int) shownClock = (-1, -1, -1);
    (int Current, int Max) shownWave = (1, 1);
    Action<Language>? onLanguage;

    /// <summary>The combo text's local position, recorded on creation.</summary>
    public Vector3 ComboTextPos => comboTextPos;

    protected override void OnInit()
    {
        drawCardIntf?.SetActive(false);
        pauseIntf?.SetActive(false);
        continueButton?.SetActive(false);
        HideEndScreens();
        if (comboText != null) comboTextPos = comboText.Transform.LocalPosition;
        onLanguage = _ => { UpdateWaveInfo(shownWave.Current, shownWave.Max); UpdateEnemyCountInfo(); };
        Locale.Of(World).Changed += onLanguage;
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        InitAllText();
        UnlockInput();
    }

    void InitAllText()
    {
        resetCardOpTimeButton?.SetActive(false);
        UpdateCardOptimeText();
    }

    protected override void Update()
    {
        HandleBackKey();
        HandleFocusLoss();
        ShowOnceLoaded();
        var mask = woundedMask;
        if (mask != null && mask.Alpha > 0f) mask.Alpha = MathF.Max(0f, mask.Alpha - World.Clock.UnscaledDeltaTime * alphaRecoverSpeed);
        if (lowHealthVignette is { } v)
        {
            // a slow pulse on real time, so it still reads under the pause and the card draw
            float target = lowHealth ? 0.55f + 0.2f * MathF.Sin((float)(World.Clock.RealTime % 100.0) * 4f) : 0f;
            float a = v.Color.W;
            v.Color = v.Color with { W = a + (target - a) * MathF.Min(1f, World.Clock.UnscaledDeltaTime * 6f) };
        }
    }

    /// <summary>True while a scene change's loading screen is on screen (fading out included).</summary>
    public static bool LoadingShown => ScenesManager.Instance is { IsLoading: true };

    void ShowOnceLoaded()
    {
        if (hudGroup is not { } g) return;
        g.Alpha = LoadingShown ? 0f : MathF.Min(1f, g.Alpha + World.Clock.UnscaledDeltaTime / ShowSeconds);
        g.BlocksRaycasts = g.Alpha > 0f;
    }

    static IPlayerStats? Player
    {
        get
        {
            var bm = BattleManager.Instance;
            return bm != null && Liveness.IsAlive(bm.playerStats) ? bm.playerStats : null;
        }
    }

    /// <summary>Sets the bar's maximum and value and the health text at the start of the battle.</summary>
    public void InitHealthInfo()
    {
        var p = Player;
        if (p == null) return;
        if (playerHealthBar != null)
        {
            playerHealthBar.MaxValue = p.MAXHealth;
            playerHealthBar.Value = p.CurrentHealth;
        }
        if (playerHealthText != null) playerHealthText.Value = HudText.Health(p.CurrentHealth, p.MAXHealth);
    }

    /// <summary>After every change of the player's health: the bar slides to it, its fill takes the health colour, the text follows.</summary>
    public void UpdateHealthInfo()
    {
        var p = Player;
        if (p == null) return;
        int cur = p.CurrentHealth, max = p.MAXHealth;
        var bar = playerHealthBar;
        if (bar != null)
        {
            Tweening.Kill(bar);
            // real time: a death freezes the battle at once, and a frozen slide left a red sliver at 0
            Tweening.To(bar, () => bar.Value, v => bar.Value = v, cur, 0.3f).SetRealTime();
        }
        var fill = playerHealthImg;
        int i = HudText.HpColourIndex(hpColList, cur, max);
        if (fill != null && i >= 0)
        {
            Tweening.Kill(fill);
            // the bar still turns red while the battle is frozen by the death
            fill.ColorTo(hpColList[i].col, 0.3f).SetRealTime();
        }
        if (playerHealthText != null) playerHealthText.Value = HudText.Health(cur, max);
        lowHealth = cur > 0 && cur <= max * LowHealth;
    }

    /// <summary>The wound flash, when the player is hit.</summary>
    public void PerformWounded()
    {
        if (woundedMask != null) woundedMask.Alpha = woundFlashAlpha;
    }

    /// <summary>Most damage numbers on show; a further hit takes over the oldest number.</summary>
    public const int MaxShownNumbers = 64;
    // the numbers, made as they are first needed and then taken in turn: the one taken is always the oldest
    readonly DamageText?[] numbers = new DamageText?[MaxShownNumbers];
    int nextNumber;

    /// <summary>A damage number of <paramref name="damage"/> over the enemy at <paramref name="worldPos"/>.</summary>
    public void CanvasPerformDamage(Vector3 worldPos, int damage, bool _criFlag)
    {
        if (damageCanvas == null || damageText == null) return;
        var cam = Component.Alive(charaCamera) ? charaCamera : Camera.Main(World);
        if (cam == null || !damageCanvas.WorldToLocal(worldPos, cam, out var local)) return;
        var number = numbers[nextNumber];
        if (number != null && number.IsAlive && number.Transform.Parent == damageCanvas.Transform) number.Restart();
        else
        {
            var obj = damageText.Instantiate(damageCanvas.Transform, active: false);
            number = obj.GetComponent<DamageText>();
            if (number != null) number.kept = true;
            obj.SetActive(true);
        }
        numbers[nextNumber] = number;
        nextNumber = (nextNumber + 1) % MaxShownNumbers;
        number?.PerformDamage(new Vector3(local, 0f), damage, _criFlag);
    }

    /// <summary>The battle clock, every frame: minutes, seconds, hundredths.</summary>
    public void UpdateTimeCountText(float timeCount)
    {
        if (countTimeText == null) return;
        var fields = HudText.ClockFields(timeCount);
        if (fields == shownClock) return;
        shownClock = fields;
        Span<char> clock = stackalloc char[HudText.ClockChars];
        countTimeText.SetChars(clock[..HudText.FormatClock(fields, clock)]);
    }

    /// <summary>At each wave start: the wave panel fades in over 1 s of game time.</summary>
    public void InitWaveInfoCanvas()
    {
        var panel = waveInfoCanvas;
        if (panel == null) return;
        Tweening.Kill(panel);
        panel.Alpha = 0f;
        panel.FadeTo(1f, 1f);
    }

    public void UpdateWaveInfo(int currentWave, int maxWave)
    {
        // a wave announced but not begun has no enemies to count yet: the last wave's total would read as this one's
        if ((currentWave, maxWave) != shownWave) enemyCountShown = false;
        shownWave = (currentWave, maxWave);
        if (WaveCount != null) WaveCount.Value = HudText.Wave(Locale.Of(World), currentWave, maxWave);
        UpdateEnemyCountInfo();
    }

    bool enemyCountShown;

    /// <summary>The wave has begun and knows its enemies: the counter shows from now until the next wave is announced.</summary>
    public void ShowEnemyCount()
    {
        enemyCountShown = true;
        UpdateEnemyCountInfo();
    }

    /// <summary>The enemy counter: enemies of the wave left, of its total; empty between a wave's announcement and its start.</summary>
    public void UpdateEnemyCountInfo()
    {
        var bm = BattleManager.Instance;
        if (MonsterLeft == null || bm == null) return;
        if (!enemyCountShown)
        {
            MonsterLeft.Value = "";
            return;
        }
        MonsterLeft.Value = HudText.EnemyCount(Locale.Of(World), bm.currentWaveRestEnemyCount, bm.currentWaveAllEnemyCount);
    }

    /// <summary>The combo, every frame; its colour comes from the first threshold above it.</summary>
    public void UpdateCombo(int combo)
    {
        if (comboText == null) return;
        comboText.SetNumber(combo);
        int i = HudText.ComboColourIndex(comboColList, combo);
        if (i >= 0) comboText.Color = comboColList[i].col;
    }

    public void UpdateCoin(int currentCoin) => coinText?.SetNumber(currentCoin);
}
