/*
 * Each time the component is enabled it builds the stats in a fixed order: the tag factors go back
 * to 1, tags are drawn from the list held by EnemyGenManager, their rates are summed, the
 * difficulty factors are read, and CaculateStats combines them with the record. Only after that is
 * current health filled and the bar scaled to it. The record therefore has to be set before
 * enabling. From then on LoseHealth and Heal change current health, while Update keeps the bar
 * turned like the camera taken from BattleManager.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Enemies;

/// <summary>
/// Turns an enemy kind's record into one enemy's stats when it is spawned: draws its tags, applies their rates and
/// the current wave's difficulty multipliers, draws its speed and star drop, and keeps its health and health bar.
/// </summary>
public sealed class EnemyStatsDefiner : Component
{
    public EnemyDataSO? enemyDataSo;
    public List<EnemyTagSO> OwnTagList = new();
    public string id = "";
    public int maxHealth;
    public float size;
    public AttackType attackType;
    public float moveSpeed;
    public int power;
    public float atkSpeed;
    public float atkRange;
    public float bulletSpeed;
    public int maxTags;
    public int dropStars;
    public int currentHealth;
    public EnemyHealthBar? healthBar;
    Transform? charaCameraTransform;
    Transform? healthBarTransform;
    /// <summary>
    /// Tag rates are added to these factors, which start at 1: rates of 0.2 and 0.3 give 1.5, not
    /// 1.2 times 1.3.
    /// </summary>
    public float tagMaxHealthBuff = 1, tagSizeBuff = 1, tagMoveSpeedBuff = 1, tagPowerBuff = 1, tagAtkSpeedBuff = 1;
    public float diffcultyMaxHealthBuff = 1, diffcultyPowerBuff = 1;

    public int CurrentHealth => currentHealth;
    public int MAXHealth => maxHealth;
    public int Power => power;
    public float MoveSpeed => moveSpeed;
    public float AtkSpeed => atkSpeed;
    public float AtkRange => atkRange;
    public AttackType AttackType => attackType;
    public float BulletSpeed => bulletSpeed;
    public int DropStars => dropStars;

    protected override void Awake()
    {
        // The bar starts invisible. Its transform is cached here, and stays null for an enemy
        // without a bar, which makes Update skip the rotation.
        if (healthBar != null)
        {
            healthBar.Alpha = 0;
            healthBarTransform = healthBar.Transform;
        }
    }

    protected override void OnEnable()
    {
        // UpdateTagBuffs adds to these factors, so without this reset an enemy enabled again would
        // keep the rates counted the last time.
        tagMaxHealthBuff = tagSizeBuff = tagMoveSpeedBuff = tagPowerBuff = tagAtkSpeedBuff = 1;
        if (enemyDataSo == null)
        {
            Log.Error($"{SceneObject.Name}: the enemy has no kind record");
            return;
        }
        // DrawTags uses maxTags as its number of draws, so it has to be copied first.
        maxTags = enemyDataSo.MAXTags;
        DrawTags();
        UpdateTagBuffs();
        GetDifficultyData();
        CaculateStats();
        // Filled only after CaculateStats, when maxHealth already includes the tag and difficulty
        // factors.
        currentHealth = maxHealth;
        if (healthBar != null)
        {
            healthBar.MaxValue = maxHealth;
            healthBar.Value = maxHealth;
        }
    }

    protected override void Start()
    {
        var director = BattleManager.Instance;
        // Without a BattleManager the camera stays null and Update leaves the bar's rotation
        // alone.
        if (director != null) charaCameraTransform = director.charaCameraTransform;
    }

    protected override void Update()
    {
        // the bar always faces the screen
        if (healthBarTransform != null && charaCameraTransform != null && charaCameraTransform.SceneObject.IsAlive)
            healthBarTransform.Rotation = charaCameraTransform.Rotation;
    }

    /// <summary>Replaces the kind record; only meaningful before the enemy is enabled.</summary>
    public void FetchEnemyDataS0(EnemyDataSO enemyData) => enemyDataSo = enemyData;

    /// <summary>Recomputes the final stats from the record and the current multipliers.</summary>
    public void CaculateStats()
    {
        var d = enemyDataSo;
        if (d == null) return;
        var random = World.Random;
        id = d.ID;
        attackType = d.AttackType;
        // Fractions round up: a record health of 10 with factors 1.5 and 1.1 gives 16.5, stored as
        // 17.
        maxHealth = GameMath.CeilToInt(d.MAXHealth * tagMaxHealthBuff * diffcultyMaxHealthBuff);
        power = GameMath.CeilToInt(d.Power * tagPowerBuff * diffcultyPowerBuff);
        size = d.Size * tagSizeBuff;
        // Speed is drawn on each call, as is the star drop below, so calling this again can change
        // both. It does not touch currentHealth.
        moveSpeed = random.Range(d.MINVelocity, d.MAXVelocity) * tagMoveSpeedBuff;
        atkSpeed = d.AtkSpeed * tagAtkSpeedBuff;
        atkRange = d.AtkRange;
        bulletSpeed = d.BulletSpeed;
        dropStars = random.Range(d.MINDropStars, d.MAXDropStars);
    }

    void DrawTags()
    {
        var gen = EnemyGenManager.Instance;
        if (gen == null)
        {
            Log.Info("FuckUp");
            return;
        }
        // When maxTags is 0 or there is no list, OwnTagList keeps what it held, and UpdateTagBuffs
        // still counts those tags.
        if (maxTags > 0 && gen.EnemyTagsList != null)
            OwnTagList = GetRandomTagsByWeight(gen.EnemyTagsList, maxTags, World.Random);
    }

    /// <summary><paramref name="count"/> weighted draws with replacement; a draw that finds no winner adds nothing.</summary>
    public static List<EnemyTagSO> GetRandomTagsByWeight(TagsListSO tags, int count, SeededRandom random)
    {
        var table = new WeightTable<EnemyTagSO>();
        foreach (var tag in tags.EnemyTagList)
        {
            // A repeated entry does not raise the tag's chance; the weight of the first one
            // stands.
            if (table.Contains(tag)) Log.Error($"tag list: the tag '{tag.ID}' is listed twice; the second entry is left out");
            else table.Add(tag, tag.PickWeight);
        }
        var result = new List<EnemyTagSO>();
        table.Draw(random, count, result);
        return result;
    }

    void UpdateTagBuffs()
    {
        // A tag drawn twice is in the list twice, so its rates count twice.
        foreach (var tag in OwnTagList)
        {
            tagPowerBuff += tag.PowerRate;
            tagSizeBuff += tag.SizeRate;
            tagAtkSpeedBuff += tag.AttackSpeedRate;
            tagMoveSpeedBuff += tag.MoveSpeedRate;
            tagMaxHealthBuff += tag.MAXHealthRate;
        }
    }

    /// <summary>
    /// Unlike the tag factors these are assigned, not added to, so they need no reset; without a
    /// manager they fall back to 1.
    /// </summary>
    void GetDifficultyData()
    {
        var gen = EnemyGenManager.Instance;
        if (gen != null)
        {
            var d = gen.CurrentDifficultyData;
            diffcultyPowerBuff = d.enemyPowerBuff;
            diffcultyMaxHealthBuff = d.enemyMaxHealthBuff;
        }
        else
        {
            diffcultyPowerBuff = 1;
            diffcultyMaxHealthBuff = 1;
        }
    }

    /// <summary>Takes damage; a dying enemy takes no more. Health never goes below 0.</summary>
    public void LoseHealth(int damage)
    {
        if (currentHealth <= 0) return;
        currentHealth -= damage;
        healthBar?.Flash(currentHealth);
        // With 5 health and 8 damage the subtraction gives -3, which is set back to 0 here before
        // the bar drains.
        if (currentHealth <= 0)
        {
            currentHealth = 0;
            healthBar?.DrainTo(0);
        }
    }

    /// <summary>Gives back up to <paramref name="amount"/> health (a support's pulse); a dying enemy stays dying.</summary>
    public void Heal(int amount)
    {
        if (currentHealth <= 0 || amount <= 0 || currentHealth >= maxHealth) return;
        // Healing 20 at 95 of 100 stops at 100.
        currentHealth = Math.Min(maxHealth, currentHealth + amount);
        healthBar?.Flash(currentHealth);
    }
}
