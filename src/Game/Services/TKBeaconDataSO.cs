/*
 * Holds the event names in plain mutable fields and offers two ways to read them: a property per
 * field, and a lookup by the field's name as text. NameOf maps that text to the field's current
 * value, and All walks FieldNames through NameOf, so the field list, the properties, the switch
 * and FieldNames must be kept in step by hand. Nothing is cached, so a value assigned to a field
 * later shows up in the next read.
 */
namespace OrbitSiege.Game.Services;

/// <summary>The analytics event names: designer-chosen, one per reported action (analytics-events.json).</summary>
public sealed class TKBeaconDataSO
{
    /// <summary>
    /// A new event needs four edits: the field, its property, an arm in NameOf and an entry in
    /// FieldNames. A missed arm makes NameOf answer null for it, and a missed FieldNames entry
    /// leaves it out of All.
    /// </summary>
    public string onGunviewOpen = "";
    public string onCharRotate = "";
    public string onGunUpgradeByCoin = "";
    public string onGunUpgradeByAd = "";
    public string onGearGunEnter = "";
    public string onEnterLevel = "";
    public string onPlanetSwapClick = "";
    public string onPlanetSwapDrag = "";
    public string onVariantSwap = "";
    public string onDifficultySwap = "";
    public string onCardRefresh = "";
    public string onCardUpgrade = "";
    public string onCardReset = "";
    public string onFailRestart = "";
    public string onFailRTB = "";
    public string onFailRevive = "";
    public string onCommonSettlement = "";
    public string onDoubleSettlement = "";
    public string onSettlementHandUP = "";
    public string onOrangeUnlock = "";

    /// <summary>
    /// These properties read the field on access, so they follow later assignments. NameOf knows
    /// the field spelling only: "onGunviewOpen" finds a name, "ONGunviewOpen" gives null.
    /// </summary>
    public string ONGunviewOpen => onGunviewOpen;
    public string ONCharRotate => onCharRotate;
    public string ONGunUpgradeByCoin => onGunUpgradeByCoin;
    public string ONGunUpgradeByAd => onGunUpgradeByAd;
    public string ONGearGunEnter => onGearGunEnter;
    public string ONEnterLevel => onEnterLevel;
    public string ONPlanetSwapClick => onPlanetSwapClick;
    public string ONPlanetSwapDrag => onPlanetSwapDrag;
    public string ONVariantSwap => onVariantSwap;
    public string ONDifficultySwap => onDifficultySwap;
    public string ONCardRefresh => onCardRefresh;
    public string ONCardUpgrade => onCardUpgrade;
    public string ONCardReset => onCardReset;
    public string ONFailRestart => onFailRestart;
    /// <summary>
    /// The casing differs from the field here: the property ends in Rtb, the field in RTB. NameOf
    /// compares exactly, so "onFailRTB" matches and "onFailRtb" gives null.
    /// </summary>
    public string ONFailRtb => onFailRTB;
    public string ONFailRevive => onFailRevive;
    public string ONCommonSettlement => onCommonSettlement;
    public string ONDoubleSettlement => onDoubleSettlement;
    /// <summary>
    /// Same trap as above: the field ends in UP, the property in Up.
    /// </summary>
    public string ONSettlementHandUp => onSettlementHandUP;
    public string ONOrangeUnlock => onOrangeUnlock;

    /// <summary>The name of the event kept in the field called <paramref name="field"/> ("onFailRevive"), or null for no such field.</summary>
    public string? NameOf(string field) => field switch
    {
        nameof(onGunviewOpen) => onGunviewOpen,
        nameof(onCharRotate) => onCharRotate,
        nameof(onGunUpgradeByCoin) => onGunUpgradeByCoin,
        nameof(onGunUpgradeByAd) => onGunUpgradeByAd,
        nameof(onGearGunEnter) => onGearGunEnter,
        nameof(onEnterLevel) => onEnterLevel,
        nameof(onPlanetSwapClick) => onPlanetSwapClick,
        nameof(onPlanetSwapDrag) => onPlanetSwapDrag,
        nameof(onVariantSwap) => onVariantSwap,
        nameof(onDifficultySwap) => onDifficultySwap,
        nameof(onCardRefresh) => onCardRefresh,
        nameof(onCardUpgrade) => onCardUpgrade,
        nameof(onCardReset) => onCardReset,
        nameof(onFailRestart) => onFailRestart,
        nameof(onFailRTB) => onFailRTB,
        nameof(onFailRevive) => onFailRevive,
        nameof(onCommonSettlement) => onCommonSettlement,
        nameof(onDoubleSettlement) => onDoubleSettlement,
        nameof(onSettlementHandUP) => onSettlementHandUP,
        nameof(onOrangeUnlock) => onOrangeUnlock,
        _ => null,
    };

    /// <summary>The twenty fields as (field, event name), in declaration order.</summary>
    public IEnumerable<(string Field, string Name)> All()
    {
        // The null override holds because the entries of FieldNames all have an arm in NameOf. The
        // iterator is lazy, so a name is read when its pair is reached, not when All is called.
        foreach (var f in FieldNames) yield return (f, NameOf(f)!);
    }

    /// <summary>The twenty field names, in declaration order.</summary>
    public static readonly IReadOnlyList<string> FieldNames =
    [
        nameof(onGunviewOpen), nameof(onCharRotate), nameof(onGunUpgradeByCoin), nameof(onGunUpgradeByAd), nameof(onGearGunEnter),
        nameof(onEnterLevel), nameof(onPlanetSwapClick), nameof(onPlanetSwapDrag), nameof(onVariantSwap), nameof(onDifficultySwap),
        nameof(onCardRefresh), nameof(onCardUpgrade), nameof(onCardReset), nameof(onFailRestart), nameof(onFailRTB),
        nameof(onFailRevive), nameof(onCommonSettlement), nameof(onDoubleSettlement), nameof(onSettlementHandUP), nameof(onOrangeUnlock),
    ];
}
