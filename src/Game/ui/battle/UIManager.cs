using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The battle scene's interface: HUD counters, the card draw and pause panels, and the input lock while one is open.</summary>
/// <remarks>
/// Holds no game state of its own: the director, the wave generator, the card draw and the player's health call it
/// to show their numbers. Every scene reference is optional, so a scene without some widget still runs.
/// </remarks>
public sealed partial class UIManager : ManagerSingleton<UIManager>
{
    protected override void OnInit()
    {
        drawCardIntf?.SetActive(false);
        continueButton?.SetActive(false);
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        InitAllText();
    }

    void InitAllText()
    {
        resetCardOpTimeButton?.SetActive(false);
        UpdateCardOptimeText();
    }
}
