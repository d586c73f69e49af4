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

    public override string ToString() => id;
}

/// <summary>Every card of the game: the deck the draws come from; each card once.</summary>
public sealed class CardListSO
{
    [JsonRequired] public List<CardDataSO> allCardDataList = new();

    public IReadOnlyList<CardDataSO> AllCardDataList => allCardDataList;
}
