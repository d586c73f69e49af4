using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Data;

/// <summary>One gun: combat stats at level 0, growth per level, fixed bonuses while equipped, costs and assets.</summary>
public sealed class GunDataSO
{
    /// <summary>Critical chance, 0..1.</summary>
    [JsonRequired] public float precision;
    /// <summary>Critical multiplier on the whole damage.</summary>
    public float ferocity = 1f;
    /// <summary>Bullets per volley (1, 3 or 5 for the three fans).</summary>
    public int bulletSplit = 1;
    public int bulletPass;
    public float range;
    [JsonRequired] public int power;
    /// <summary>Seconds between volleys.</summary>
    [JsonRequired] public float atkSpeed;
    [JsonRequired] public string id = "";
    public string gunType = "";
    [JsonRequired] public string gunName = "";
    [JsonRequired] public Rarity rarity;
    [JsonRequired] public int powerRate;
    [JsonRequired] public float atkSpeedRate;
    public float solidMaxHpRate;
    public float solidPowerRate;
    public float solidMoveSpeedRate;
    [JsonRequired] public float upGradeCostBase;
    public float upGradeCostParam = 1f;
    [JsonRequired] public int unlockCost;
    public bool canWatchAdUnlock = true;
    public int currentLevel;
    /// <summary>Asset key of the gun model template.</summary>
    [JsonRequired] public string gunPrefab = "";
    /// <summary>Asset key of the player bullet template this gun fires.</summary>
    [JsonRequired] public string bulletPrefab = "";
    /// <summary>Asset key of the armoury picture.</summary>
    public string gunImage = "";
    /// <summary>Flight speed in units per second; 0 keeps the bullet template's.</summary>
    public float bulletSpeed;
    /// <summary>Seconds a bullet flies; 0 keeps the bullet template's.</summary>
    public float bulletLife;
    /// <summary>Degrees between neighbouring bullets of a fan; 0 keeps the usual 10.</summary>
    public float fanAngle;
    /// <summary>Distance flown before the damage starts to drop; with <see cref="falloffEnd"/> above it.</summary>
    public float falloffStart;
    /// <summary>Distance at which the damage has dropped to <see cref="falloffMin"/>; 0 means no drop.</summary>
    public float falloffEnd;
    /// <summary>Fraction of the damage left at and beyond <see cref="falloffEnd"/>.</summary>
    public float falloffMin = 1f;
    /// <summary>Radius of the blast where a bullet stops; 0 means no blast.</summary>
    public float blastRadius;
    /// <summary>Blast radius gained per gun level.</summary>
    public float blastRadiusRate;
    /// <summary>Fraction of the hit's damage the blast deals to everything else in reach.</summary>
    public float blastDamage = 1f;
    /// <summary>Every this many gun levels a bullet passes through one more enemy; 0 means never.</summary>
    public int passLevels;
    /// <summary>Name of the shot sound ("Shot", "Beam", "Launcher"); empty is the usual shot.</summary>
    public string shotSound = "";

    public float Precision => precision;
    public float Ferocity => ferocity;
    public int BulletSplit => bulletSplit;
    public int BulletPass => bulletPass;
    public float Range => range;
    public int Power => power;
    public float AtkSpeed => atkSpeed;
    public string ID => id;
    public string GunType => gunType;
    public string GunName => gunName;
    public Rarity Rarity => rarity;
    public int PowerRate => powerRate;
    public float AtkSpeedRate => atkSpeedRate;
    public float SolidMaxHpRate => solidMaxHpRate;
    public float SolidPowerRate => solidPowerRate;
    public float SolidMoveSpeedRate => solidMoveSpeedRate;
    public float UpGradeCostBase => upGradeCostBase;
    public float UpGradeCostParam => upGradeCostParam;
    public int UnlockCost => unlockCost;
    public bool CanWatchAdUnlock => canWatchAdUnlock;
    public int CurrentLevel => currentLevel;
    public string GunPrefab => gunPrefab;
    public string BulletPrefab => bulletPrefab;
    public string GunImage => gunImage;
    public float BulletSpeed => bulletSpeed;
    public float BulletLife => bulletLife;
    public float FanAngle => fanAngle;
    public float FalloffStart => falloffStart;
    public float FalloffEnd => falloffEnd;
    public float FalloffMin => falloffMin;
    public float BlastRadius => blastRadius;
    public float BlastRadiusRate => blastRadiusRate;
    public float BlastDamage => blastDamage;
    public int PassLevels => passLevels;
    public string ShotSound => shotSound;

    /// <summary>Bullets per volley passed through at gun level <paramref name="lv"/>: the record's, plus one per <see cref="passLevels"/> levels.</summary>
    public int PassAtLevel(int lv) => bulletPass + (passLevels > 0 && lv > 0 ? lv / passLevels : 0);

    /// <summary>Blast radius at gun level <paramref name="lv"/>; 0 for a gun without a blast.</summary>
    public float BlastRadiusAtLevel(int lv) => blastRadius > 0 ? blastRadius + Math.Max(0, lv) * blastRadiusRate : 0f;

    /// <summary>The damage factor after flying <paramref name="distance"/> units: 1 up to the start, falling linearly to the minimum at the end.</summary>
    public float FalloffAt(float distance)
    {
        if (!(falloffEnd > falloffStart) || distance <= falloffStart) return 1f;
        if (distance >= falloffEnd) return falloffMin;
        float t = (distance - falloffStart) / (falloffEnd - falloffStart);
        return 1f + (falloffMin - 1f) * t;
    }

    /// <summary>Coins to go from level <paramref name="lv"/> to the next: the unlock cost below level 1, else
    /// ceil(base x param^lv) in single precision.</summary>
    /// <remarks>Saturates at <see cref="int.MaxValue"/> instead of wrapping when the growth runs past the int range.</remarks>
    public int GetUpgradeCost(int lv)
    {
        if (lv < 1) return unlockCost;
        float cost = upGradeCostBase * MathF.Pow(upGradeCostParam, lv);
        return GameMath.CeilToInt(cost, min: 0);
    }

    /// <summary>What the coin button offers at level <paramref name="lv"/>: an unlock below level 1, else an upgrade, at
    /// <see cref="GetUpgradeCost"/>; the challenge gun is never sold while locked (its challenge grants it).</summary>
    public GunOffer OfferAt(int lv)
    {
        if (lv >= 1) return new GunOffer(GunStep.Upgrade, GetUpgradeCost(lv));
        return new GunOffer(id == GameData.ChallengeGunId ? GunStep.NotForSale : GunStep.Unlock, unlockCost);
    }

    public override string ToString() => id;
}

/// <summary>The next step of a gun in the armoury.</summary>
public enum GunStep { Unlock, Upgrade, NotForSale }

/// <summary>A gun's next step and its price in coins (the price a locked challenge gun would have; it is never charged).</summary>
public readonly record struct GunOffer(GunStep Step, int Cost);

/// <summary>The character's base values.</summary>
public sealed class PlayerDataSO
{
    [JsonRequired] public int maxHealth;
    [JsonRequired] public float moveSpeed;
    public float healingEfficiency = 1f;
    [JsonRequired] public int killHealing;

    public int MAXHealth => maxHealth;
    public float MoveSpeed => moveSpeed;
    public float HealingEfficiency => healingEfficiency;
    public int KillHealing => killHealing;
}

/// <summary>A gun skin record; kept for the designers (the armoury's skin level is the gun level).</summary>
public sealed class GunSkinDataSO
{
    [JsonRequired] public string id = "";
    public string gunType = "";
    public string gunName = "";
    public Rarity rarity;
    public int powerRate;
    public float atkSpeedRate;
    public float solidMaxHpRate;
    public float solidPowerRate;
    public float solidMoveSpeedRate;
    public int upGradeCost;
    public int unlockCost;
    public int currentLevel;

    public string ID => id;
    public string GunType => gunType;
    public string GunName => gunName;
    public Rarity Rarity => rarity;
    public int PowerRate => powerRate;
    public float AtkSpeedRate => atkSpeedRate;
    public float SolidMaxHpRate => solidMaxHpRate;
    public float SolidPowerRate => solidPowerRate;
    public float SolidMoveSpeedRate => solidMoveSpeedRate;
    public int UpGradeCost => upGradeCost;
    public int UnlockCost => unlockCost;
    public int CurrentLevel => currentLevel;

    public override string ToString() => id;
}
