using OrbitSiege.Engine;

namespace OrbitSiege.Game;

// The failure (revive) panel and the settlement screen. Their full screens come with the rewarded videos and the
// save store; until then they hold the battle input as they must and show what they have.
public sealed partial class UIManager
{
    /// <summary>The failure panel (revive, restart, menu).</summary>
    public SceneObject? failIntf;
    /// <summary>The settlement screen.</summary>
    public SceneObject? resultIntf;

    void HideEndScreens()
    {
        failIntf?.SetActive(false);
        resultIntf?.SetActive(false);
    }

    /// <summary>The player's death sequence has ended.</summary>
    public void CallFailGame()
    {
        LockInput();
        failIntf?.SetActive(true);
    }

    /// <summary>The last wave is cleared and the run judged.</summary>
    public void CallSettlement(LevelResultJudge judge, int coinTime, int coinC, float withinTime)
    {
        LockInput();
        resultIntf?.SetActive(true);
    }
}
