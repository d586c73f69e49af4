using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Data;

/// <summary>One card: additive bonuses to the player's and the gun's stats, or an instant heal.</summary>
/// <remarks>Cards with the same <see cref="description"/> form a family: its rarity steps.</remarks>
public sealed class CardDataSO
{
    [JsonRequired] public string id = "";
    /// <summary>The family key, compared exactly.</summary>
    [JsonRequired] public string description = "";
    /// <summary>The text on the card.</summary>
    [JsonRequired] public string detail = "";
    [JsonRequired] public CardType cardType;
    [JsonRequired] public Rarity rarity;
    /// <summary>Fraction added to walking speed (0.1 = +10 %).</summary>
    public float moveSpeedRate;
    /// <summary>Percent taken off the volley interval (10 = 10 % shorter).</summary>
    public float atkSpeedRate;
    public int powerRate;
    public float precisionRate;
    public float ferocityRate;
    public int killHealingRate;
    /// <summary>Above 0: an instant heal of this fraction of maximum health, and the card is not kept.</summary>
    public float healingOneShot;
    public int maxHpRate;
    public float healingEfficiencyRate;
    public int bulletSplitRate;
    public int bulletPassRate;
    [JsonRequired] public int pickWeight;
    /// <summary>Asset key of the card's icon.</summary>
    public string cardIcon = "";
    /// <summary>With <see cref="maxHpRate"/>: current health rises by the same amount (else a gap is left in the bar).</summary>
    public bool raiseCurrentHp;
    /// <summary>The behaviour the card gives; its four numbers below mean what the effect says.</summary>
    public CardEffect effect;
    /// <summary>How many (bounces, arcs, drones, fragments, shield charges, extra bullets, volleys).</summary>
    public int effectCount;
    /// <summary>How strong: a fraction of the gun's damage, of a heal, a speed-up.</summary>
    public float effectValue;
    /// <summary>How far, in world units.</summary>
    public float effectRadius;
    /// <summary>How long, in game seconds (a duration, an interval or a recharge).</summary>
    public float effectSeconds;
    /// <summary>The bot's liking for the card: of the cards offered it takes the one it likes most (the first of equals).</summary>
    public int botRank;

    public string ID => id;
    public string Description => description;
    public string Detail => detail;
    public CardType CardType => cardType;
    public Rarity Rarity => rarity;
    public float MoveSpeedRate => moveSpeedRate;
    public float AtkSpeedRate => atkSpeedRate;
    public int PowerRate => powerRate;
    public float PrecisionRate => precisionRate;
    public float FerocityRate => ferocityRate;
    public int KillHealingRate => killHealingRate;
    public float HealingOneShot => healingOneShot;
    public int MAXHpRate => maxHpRate;
    public float HealingEfficiencyRate => healingEfficiencyRate;
    public int BulletSplitRate => bulletSplitRate;
    public int BulletPassRate => bulletPassRate;
    public int PickWeight => pickWeight;
    public string CardIcon => cardIcon;
    public bool RaiseCurrentHp => raiseCurrentHp;
    public CardEffect Effect => effect;
    public int EffectCount => effectCount;
    public float EffectValue => effectValue;
    public float EffectRadius => effectRadius;
    public float EffectSeconds => effectSeconds;
    public int BotRank => botRank;

    public override string ToString() => id;
}

/// <summary>Every card of the game: the deck the draws come from; each card once.</summary>
public sealed class CardListSO
{
    [JsonRequired] public List<CardDataSO> allCardDataList = new();

    public IReadOnlyList<CardDataSO> AllCardDataList => allCardDataList;
}
