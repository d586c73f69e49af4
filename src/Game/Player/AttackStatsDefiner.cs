using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Player;

/// <summary>The character's attack stats: the equipped gun at its level, plus the held cards; rolls each bullet's damage.</summary>
/// <remarks>Everything is recomputed from the gun record, the gun level and the card sums at each change.</remarks>
public sealed class AttackStatsDefiner : Component
{
    GunDataSO? gunData;
    ItemBackpack? itemBackpack;

    int power;
    float precision;
    float ferocity;
    int bulletSplit;
    int bulletPass;
    float atkSpeed;
    float range;

    int powerBuff;
    float precisionBuff;
    float ferocityBuff;
    int bulletSplitBuff;
    int bulletPassBuff;
    float atkSpeedBuff;

    /// <summary>The gun level the per-level growth uses.</summary>
    public int GunskinLevel = 1;

    int skinLevelPowerBuff;
    float skinLevelAtkSpeedBuff;
    float skinSolidPowerBuff;

    /// <summary>Shortest and longest volley interval, in seconds.</summary>
    public const float MinAtkSpeed = 0.05f, MaxAtkSpeed = 10f;

    public GunDataSO? GunData { get => gunData; set => gunData = value; }
    public int Power => power;
    public float Precision => precision;
    public float Ferocity => ferocity;
    public int BulletSplit => bulletSplit;
    /// <summary>Enemies a bullet passes through before it stops: the gun's at its level, plus the cards'.</summary>
    public int BulletPass => bulletPass;
    /// <summary>Seconds between volleys, within [0.05, 10].</summary>
    public float AtkSpeed => atkSpeed;
    public float Range => range;
    public int SkinLevelPowerBuff => skinLevelPowerBuff;
    public float SkinLevelAtkSpeedBuff => skinLevelAtkSpeedBuff;
    public float SkinSolidPowerBuff => skinSolidPowerBuff;

    protected override void Awake() => itemBackpack ??= GetComponent<ItemBackpack>();

    /// <summary>Takes the backpack's gun at level <paramref name="_curGunLv"/> and computes every stat.</summary>
    public void InitAllGunData(int _curGunLv)
    {
        itemBackpack ??= GetComponent<ItemBackpack>();
        if (itemBackpack != null) gunData = itemBackpack.GunData;
        GunskinLevel = _curGunLv;
        InitStats();
        UpdateSkinBuff();
        UpdateStats();
    }

    public void InitStats()
    {
        var g = gunData;
        if (g == null) return;
        power = g.Power;
        precision = g.Precision;
        ferocity = g.Ferocity;
        bulletSplit = g.BulletSplit;
        bulletPass = g.BulletPass;
        atkSpeed = g.AtkSpeed;
        range = g.Range;
        powerBuff = 0; precisionBuff = 0; ferocityBuff = 0;
        bulletSplitBuff = 0; bulletPassBuff = 0; atkSpeedBuff = 0;
    }

    public void UpdateSkinBuff()
    {
        var g = gunData;
        if (g == null) return;
        skinLevelPowerBuff = GunskinLevel * g.PowerRate;
        skinLevelAtkSpeedBuff = g.AtkSpeedRate * GunskinLevel;
        skinSolidPowerBuff = g.SolidPowerRate;
    }

    public void UpdateStats()
    {
        var g = gunData;
        if (g == null) return;
        var bag = itemBackpack;
        int L = GunskinLevel;

        powerBuff = bag?.PowerRateAll ?? 0;
        power = PlayerMath.CeilToInt((1f + g.SolidPowerRate) * (powerBuff + g.Power + L * g.PowerRate));

        precisionBuff = bag?.PrecisionRateAll ?? 0;
        precision = g.Precision + precisionBuff;

        ferocityBuff = bag?.FerocityRateAll ?? 0;
        ferocity = g.Ferocity + ferocityBuff;

        bulletSplitBuff = bag?.BulletSplitRateAll ?? 0;
        bulletSplit = g.BulletSplit + bulletSplitBuff;

        bulletPassBuff = bag?.BulletPassRateAll ?? 0;
        bulletPass = g.PassAtLevel(L) + bulletPassBuff;

        atkSpeedBuff = (bag?.AtkSpeedRateAll ?? 0) / 100f;
        atkSpeed = ClampInterval(g.AtkSpeed * (1f - atkSpeedBuff - L * g.AtkSpeedRate));
    }

    static float ClampInterval(float seconds) =>
        float.IsNaN(seconds) ? MaxAtkSpeed : Math.Clamp(seconds, MinAtkSpeed, MaxAtkSpeed);

    /// <summary>One bullet's damage: critical when a uniform draw from [0, 1] falls strictly below the critical chance.</summary>
    public int dealDamage(out bool isCritical)
    {
        float r = World.Random.Value;
        return RollDamage(r, precision, ferocity, power, out isCritical);
    }

    /// <summary>The damage for a given draw <paramref name="r"/>.</summary>
    public static int RollDamage(float r, float precision, float ferocity, int power, out bool isCritical)
    {
        isCritical = r < precision;
        return isCritical ? PlayerMath.CeilToInt(ferocity * power) : power;
    }
}
