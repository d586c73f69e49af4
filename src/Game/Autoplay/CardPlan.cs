using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Autoplay;

/// <summary>How a person-like bot picks a card, from what the cards on show say: a heal when health is below half,
/// else the rarest card, a weapon card before others of the same rarity, the leftmost on a tie. It never redraws.</summary>
public static class CardPlan
{
    /// <summary>Health share below which a healing card comes first.</summary>
    public const float HealBelow = 0.5f;

    /// <summary>The card widget to tap, or null when none is on show.</summary>
    public static SceneObject? Pick(IReadOnlyList<SceneObject> cards)
    {
        float health = HealthShare();
        SceneObject? best = null;
        int bestScore = int.MinValue;
        for (int i = 0; i < cards.Count; i++)
        {
            var widget = cards[i];
            if (!widget.IsAlive || !widget.ActiveInHierarchy) continue;
            var card = widget.GetComponent<CardUI>()?.Card;
            int score = card == null ? 0 : Score(card, health);
            if (score > bestScore) { bestScore = score; best = widget; }
        }
        return best;
    }

    /// <summary>The card's worth to the plan at <paramref name="healthShare"/> of full health; higher is taken.</summary>
    public static int Score(CardDataSO card, float healthShare)
    {
        int score = (int)card.Rarity * 10 + (card.CardType == CardType.Weapon ? 1 : 0);
        if (card.HealingOneShot > 0) score += healthShare < HealBelow ? 100 : -100;
        return score;
    }

    static float HealthShare()
    {
        var battle = BattleManager.Instance;
        var stats = battle?.playerStats;
        return stats != null && Liveness.IsAlive(stats) && stats.MAXHealth > 0 ? (float)stats.CurrentHealth / stats.MAXHealth : 1f;
    }
}
