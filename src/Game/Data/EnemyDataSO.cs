using System.Text.Json.Serialization;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Data;

/// <summary>One kind of enemy: base stats, its rarity table, star drop, weight in waves and its template.</summary>
public sealed class EnemyDataSO
{
    [JsonRequired] public string id = "";
    [JsonRequired] public int maxHealth;
    public float size = 1f;
    [JsonRequired] public AttackType attackType;
    [JsonRequired] public Rarity rarity;
    /// <summary>World units per second; each enemy draws its speed between the two bounds, both included.</summary>
    [JsonRequired] public float minVelocity;
    [JsonRequired] public float maxVelocity;
    [JsonRequired] public float power;
    /// <summary>Animator playback speed while attacking (1 = the authored pace).</summary>
    public float atkSpeed = 1f;
    [JsonRequired] public float atkRange;
    public float bulletSpeed;
    [JsonRequired] public int maxTags;
    /// <summary>Star drop: drawn from <see cref="minDropStars"/> up to but not including <see cref="maxDropStars"/>.</summary>
    [JsonRequired] public int minDropStars;
    [JsonRequired] public int maxDropStars;
    [JsonRequired] public int wavePickWeight;
    /// <summary>Asset key of the enemy's template.</summary>
    [JsonRequired] public string prefab = "";

    public string ID => id;
    public int MAXHealth => maxHealth;
    public float Size => size;
    public AttackType AttackType => attackType;
    public Rarity Rarity => rarity;
    public float MINVelocity => minVelocity;
    public float MAXVelocity => maxVelocity;
    public float Power => power;
    public float AtkSpeed => atkSpeed;
    public float AtkRange => atkRange;
    public float BulletSpeed => bulletSpeed;
    public int MAXTags => maxTags;
    public int MINDropStars => minDropStars;
    public int MAXDropStars => maxDropStars;
    public int WavePickRate => wavePickWeight;
    public string Prefab => prefab;

    public override string ToString() => id;
}

/// <summary>Every enemy kind the wave generator may draw from; each kind once.</summary>
public sealed class EnemyListSO
{
    [JsonRequired] public List<EnemyDataSO> enemyDataSOList = new();

    public IReadOnlyList<EnemyDataSO> EnemyDataSoList => enemyDataSOList;
}

/// <summary>A modifier an enemy may draw on spawn: additive stat rates and a draw weight.</summary>
public sealed class EnemyTagSO
{
    [JsonRequired] public string id = "";
    public string description = "";
    public float maxHealthRate;
    public float sizeRate;
    public float moveSpeedRate;
    public float powerRate;
    public float attackSpeedRate;
    public bool split;
    public bool selfExplode;
    [JsonRequired] public int pickWeight;

    public string ID => id;
    public string Description => description;
    public float MAXHealthRate => maxHealthRate;
    public float SizeRate => sizeRate;
    public float MoveSpeedRate => moveSpeedRate;
    public float PowerRate => powerRate;
    public float AttackSpeedRate => attackSpeedRate;
    public bool Split => split;
    public bool SelfExplode => selfExplode;
    public int PickWeight => pickWeight;

    public override string ToString() => id;
}

/// <summary>The tags every enemy draws from; each tag once.</summary>
public sealed class TagsListSO
{
    [JsonRequired] public List<EnemyTagSO> enemyTagList = new();

    public IReadOnlyList<EnemyTagSO> EnemyTagList => enemyTagList;
}
