using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>
/// The menu until the real views exist: pick a variant (buttons grouped by planet) and a difficulty, then start the
/// level through the scene flow. Only unlocked levels start; a first visit starts the rookie level.
/// </summary>
/// <remarks>
/// It opens on the variant and difficulty the scene flow last played, so a return from a battle keeps the choice.
/// Once a start has been asked for, the panel takes no more taps; the back key does nothing here.
/// </remarks>
public sealed class StandInMenu : Component
{
    /// <summary>One per variant, planet by planet in data order.</summary>
    public readonly List<ChoiceButton> variantButtons = new();
    /// <summary>The variant of each button in <see cref="variantButtons"/>.</summary>
    public readonly List<PlanetVariant> buttonVariants = new();
    /// <summary>The planet id of each button in <see cref="variantButtons"/>.</summary>
    public readonly List<int> buttonPlanetIds = new();
    /// <summary>The planet names over the groups, with the planet id of each.</summary>
    public readonly List<Text> planetLabels = new();
    public readonly List<int> planetLabelIds = new();
    /// <summary>One per entry of <see cref="MenuTexts.DifficultyList"/>, in that order.</summary>
    public readonly List<ChoiceButton> difficultyButtons = new();
    public Button? startButton;
    public Text? hintText;
    /// <summary>The group of the whole panel: it stops taking taps once a level is on its way.</summary>
    public CanvasGroup? panelGroup;
    public MenuPlanet? planet;
    public System.Numerics.Vector4 planetLabelColour = new(0.62f, 0.68f, 0.82f, 1f);
    public System.Numerics.Vector4 chosenPlanetLabelColour = new(1f, 1f, 1f, 1f);
    /// <summary>The hint while the chosen level is locked.</summary>
    public const string LockedText = "尚未解锁";
    /// <summary>The label opacity of a variant that has no unlocked level.</summary>
    public const float LockedLabelAlpha = 0.35f;

    int curIndex = -1;
    Difficulty curDifficulty = Difficulty.Normal;
    bool starting;

    /// <summary>The chosen variant, or null when there is none to choose.</summary>
    public PlanetVariant? CurVariant => curIndex >= 0 ? buttonVariants[curIndex] : null;
    public string CurVariantId => CurVariant?.ID ?? "";
    /// <summary>The planet of the chosen variant; 0 when there is none.</summary>
    public int CurPlanetId => curIndex >= 0 ? buttonPlanetIds[curIndex] : 0;
    public Difficulty CurDifficulty => curDifficulty;
    /// <summary>True once a level has been asked for.</summary>
    public bool IsStarting => starting;

    protected override void Start()
    {
        var flow = ScenesManager.Instance;
        int index = flow != null ? IndexOf(flow.CurLevelVariantID) : -1;
        if (index >= 0)
        {
            curIndex = index;
            if (IndexOfDifficulty(flow!.CurLevelDifficulty) >= 0) curDifficulty = flow.CurLevelDifficulty;
        }
        else curIndex = buttonVariants.Count > 0 ? 0 : -1;
        Refresh(animate: false);
        if (curIndex >= 0) planet?.ShowPlanet(CurPlanetId, animate: false);
    }

    /// <summary>True when the chosen level may be started (always, without a save store).</summary>
    public bool IsCurUnlocked => CurVariant != null && IsUnlocked(CurVariant.ID, curDifficulty);

    static bool IsUnlocked(string variantId, Difficulty difficulty) =>
        !PlayerManager.IsInitialized || PlayerManager.Instance!.GetLevelUnlock(variantId, difficulty);

    static bool IsFirstVisit => PlayerManager.Instance is { isFirstCome: true };

    /// <summary>Chooses the variant of button <paramref name="idx"/>; the difficulty stays.</summary>
    public void OnBtnVariantClick(int idx)
    {
        if (starting || idx < 0 || idx >= buttonVariants.Count || idx == curIndex || !AnyDifficultyUnlocked(buttonVariants[idx].ID)) return;
        curIndex = idx;
        Refresh(animate: true);
        planet?.ShowPlanet(CurPlanetId);
    }

    /// <summary>Chooses the difficulty at <paramref name="idx"/> of <see cref="MenuTexts.DifficultyList"/>.</summary>
    public void OnBtnDifficultyClick(int idx)
    {
        if (starting || idx < 0 || idx >= MenuTexts.DifficultyList.Count) return;
        var d = MenuTexts.DifficultyList[idx];
        if (d == curDifficulty) return;
        curDifficulty = d;
        Refresh(animate: true);
    }

    /// <summary>Starts the chosen level through the scene flow, once.</summary>
    public void OnBtnSelectLevelClick()
    {
        var variant = CurVariant;
        if (starting || variant == null) return;
        var flow = ScenesManager.Instance;
        if (flow == null)
        {
            Log.Warning("no scene flow: the level cannot be started from the menu");
            return;
        }
        // a switch already under way finishes first; starting another now would unload the menu twice
        if (flow.IsLoading) return;
        if (!IsFirstVisit && !IsCurUnlocked)
        {
            Log.Info(LockedText);
            return;
        }
        starting = true;
        if (panelGroup != null) panelGroup.Interactable = false;
        // the first visit goes to the rookie level, whatever is chosen
        if (IsFirstVisit)
        {
            flow.EnterRookieLevel();
            panelGroup?.FadeTo(0f, 0.35f).SetRealTime();
            return;
        }
        if (!flow.StartLoadLevelScene(variant.ID, curDifficulty))
        {
            starting = false;
            if (panelGroup != null) panelGroup.Interactable = true;
            return;
        }
        panelGroup?.FadeTo(0f, 0.35f).SetRealTime();
    }

    int IndexOf(string variantId)
    {
        for (int i = 0; i < buttonVariants.Count; i++)
            if (string.Equals(buttonVariants[i].ID, variantId, StringComparison.Ordinal)) return i;
        return -1;
    }

    static int IndexOfDifficulty(Difficulty d)
    {
        for (int i = 0; i < MenuTexts.DifficultyList.Count; i++)
            if (MenuTexts.DifficultyList[i] == d) return i;
        return -1;
    }

    void Refresh(bool animate)
    {
        for (int i = 0; i < variantButtons.Count; i++) variantButtons[i].SetSelected(i == curIndex, animate);
        for (int i = 0; i < difficultyButtons.Count && i < MenuTexts.DifficultyList.Count; i++)
            difficultyButtons[i].SetSelected(MenuTexts.DifficultyList[i] == curDifficulty, animate);
        int planetId = CurPlanetId;
        for (int i = 0; i < planetLabels.Count; i++)
            planetLabels[i].Color = planetLabelIds[i] == planetId ? chosenPlanetLabelColour : planetLabelColour;
        // a variant with no unlocked difficulty cannot be chosen; a locked difficulty can, and says so
        for (int i = 0; i < variantButtons.Count; i++)
        {
            var choice = variantButtons[i];
            bool locked = i != curIndex && !AnyDifficultyUnlocked(buttonVariants[i].ID);
            if (choice.button != null) choice.button.Interactable = !locked;
            if (locked && choice.label != null) choice.label.Color = choice.label.Color with { W = LockedLabelAlpha };
        }
        bool open = IsCurUnlocked;
        if (hintText != null) hintText.Value = open || CurVariant == null ? Hint(CurVariant, curDifficulty) : $"{CurVariant.Name} · {MenuTexts.GetDifficultyStr(curDifficulty)} · {LockedText}";
        if (startButton != null) startButton.Interactable = CurVariant != null && (open || IsFirstVisit);
    }

    static bool AnyDifficultyUnlocked(string variantId)
    {
        foreach (var d in MenuTexts.DifficultyList)
            if (IsUnlocked(variantId, d)) return true;
        return false;
    }

    /// <summary>The line under the choice: the variant, the difficulty and the time to beat.</summary>
    public static string Hint(PlanetVariant? variant, Difficulty difficulty) =>
        variant == null ? "" : $"{variant.Name} · {MenuTexts.GetDifficultyStr(difficulty)} · {MenuTexts.TimeChallenge(variant.WithinTime)}";
}
