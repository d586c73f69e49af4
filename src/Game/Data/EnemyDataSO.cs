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

    // Everything below is optional: a kind without it walks and attacks as the plain melee and remote kinds do.

    /// <summary>How the kind fights; <see cref="EnemyBehaviourKind.Walker"/> is the plain melee or remote attack.</summary>
    public EnemyBehaviourKind behaviour = EnemyBehaviourKind.Walker;
    /// <summary>Name shown on the boss bar and banner (bosses).</summary>
    public string displayName = "";
    /// <summary>Seconds a hit stuns the kind; left out, a hit stuns until the hurt animation has played (and a second
    /// hit restarts it). 0: never stunned.</summary>
    public float? stunTime;
    /// <summary>Whether a hit during the stun starts it again (with <see cref="stunTime"/>).</summary>
    public bool stunRestart = true;
    /// <summary>Seconds after a stun in which hits neither stun nor push (with <see cref="stunTime"/>).</summary>
    public float stunImmunity;
    /// <summary>Push of a hit as an acceleration; left out, the template's (1200).</summary>
    public float? knockback;
    /// <summary>Seconds the attack is shown before it lands (the kinds with a behaviour of their own).</summary>
    public float windUp = 0.6f;
    /// <summary>Seconds between two attacks.</summary>
    public float cooldown = 2f;
    /// <summary>Dash speed (units per second) and time (seconds) of a charge or lunge.</summary>
    public float dashSpeed = 12f;
    public float dashTime = 0.5f;
    /// <summary>Radius of an area attack: an explosion, a shell's landing ring, a support pulse, a boss's slam.</summary>
    public float areaRadius = 2.5f;
    /// <summary>The kind a splitter breaks into (or a boss summons), and how many.</summary>
    public string splitInto = "";
    public int splitCount;
    /// <summary>Width in degrees of the shield on the kind's front; hits from within it do no damage.</summary>
    public float shieldArc;
    /// <summary>Degrees per second the kind turns towards the player; 0 turns at once.</summary>
    public float turnSpeed;
    /// <summary>Share of a neighbour's maximum health a support pulse heals.</summary>
    public float healAmount;
    /// <summary>Enemies of the kind that come through one portal together.</summary>
    public int packSize = 1;
    /// <summary>A boss's phases, from full health down; each starts when health falls to its healthBelow.</summary>
    public List<BossPhase> phases = new();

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
    public EnemyBehaviourKind Behaviour => behaviour;
    public bool IsBoss => behaviour == EnemyBehaviourKind.Boss;
    /// <summary>True when the stun follows the limits of this record rather than the hurt animation.</summary>
    public bool HasStunLimits => stunTime.HasValue;

    public override string ToString() => id;
}

/// <summary>How an enemy kind fights.</summary>
public enum EnemyBehaviourKind
{
    /// <summary>Walks in and strikes (melee) or shoots (remote) from its attack animation.</summary>
    Walker = 0,
    /// <summary>Winds up, then dashes along the surface in the direction it locked.</summary>
    Charger = 1,
    /// <summary>Runs in, lights a fuse and blows up, hurting the player and other enemies around it.</summary>
    Exploder = 2,
    /// <summary>A walker that breaks into smaller ones when it dies.</summary>
    Splitter = 3,
    /// <summary>A walker with a shield on its front that turns slowly: hit it from the side or the back.</summary>
    Shielded = 4,
    /// <summary>Shows a laser line, then shoots along it.</summary>
    Sniper = 5,
    /// <summary>Lobs a shell at where the player stood; a ring shows where it lands.</summary>
    Mortar = 6,
    /// <summary>Pulses: heals the enemies round it and hurts the player inside the ring.</summary>
    Support = 7,
    /// <summary>A fast, small melee kind that comes in packs and lunges.</summary>
    Swarmer = 8,
    /// <summary>A boss: its phases say which attacks it uses.</summary>
    Boss = 9,
}

/// <summary>The attacks a kind can use; a boss's phases name them.</summary>
public enum EnemyMove
{
    /// <summary>A dash along the surface in a locked direction.</summary>
    Dash = 0,
    /// <summary>An area blow centred on the enemy.</summary>
    Slam = 1,
    /// <summary>A shot along a locked line.</summary>
    Snipe = 2,
    /// <summary>Shells on the player's position and round it.</summary>
    Lob = 3,
    /// <summary>Heals enemies and hurts the player in a ring round the enemy.</summary>
    Pulse = 4,
    /// <summary>A fan of bullets.</summary>
    Volley = 5,
    /// <summary>Calls enemies of <see cref="EnemyDataSO.splitInto"/> to its side.</summary>
    Summon = 6,
}

/// <summary>One phase of a boss: from the health share <see cref="healthBelow"/> down, these attacks in turn.</summary>
public sealed class BossPhase
{
    /// <summary>Share of maximum health (1 = from the start) at which the phase begins.</summary>
    [JsonRequired] public float healthBelow = 1f;
    /// <summary>The attacks of the phase, used in turn.</summary>
    [JsonRequired] public List<EnemyMove> attacks = new();
    /// <summary>Multiplier on the walking speed in this phase.</summary>
    public float speedScale = 1f;
    /// <summary>Seconds between attacks in this phase (left out: the kind's cooldown).</summary>
    public float? cooldown;
    /// <summary>Wind-up of the phase's attacks (left out: the kind's windUp).</summary>
    public float? windUp;
    /// <summary>Shells of a lob or bullets of a volley.</summary>
    public int count = 3;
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
