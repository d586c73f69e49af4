using System.Collections;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Player;

/// <summary>The character's health and movement record: takes hits, heals, dies with the battle frozen and comes back on revive.</summary>
/// <remarks>
/// Maximum health, walking speed, healing efficiency and health per kill are recomputed from the player record,
/// the equipped gun's fixed bonuses and the card sums at each change; current health is kept across a change.
/// </remarks>
public sealed class PlayerStatsDefiner : Component, IPlayerStats
{
    /// <summary>Real seconds between the death blow and the failure screen.</summary>
    public const float DeathDelay = 1.5f;
    /// <summary>The animator switch of the death pose.</summary>
    public const string DieParameter = "Die";

    public PlayerDataSO? playerData;
    ItemBackpack? itemBackpack;
    CharaBehaviour? _charaBehaviour;

    int maxHealth;
    int currentHealth;
    float moveSpeed;
    float healingEfficiency;
    float killHealing;

    int maxHealthBuff;
    float moveSpeedBuff;
    float healingEfficiencyBuff;
    int killHealingBuff;

    float skinSolidHealthBuff;
    float skinSolidMoveSpeedBuff;

    Coroutine? dying;

    public int MAXHealth => maxHealth;
    public int CurrentHealth => currentHealth;
    public float MoveSpeed => moveSpeed;
    public float HealingEfficiency => healingEfficiency;
    public float KillHealing => killHealing;
    /// <summary>Current over maximum health; 0 after death and while no maximum is set.</summary>
    public float HealthLeftPercent => maxHealth > 0 ? (float)currentHealth / maxHealth : 0f;
    /// <summary>True from the death blow until the next revive.</summary>
    public bool IsDead => currentHealth <= 0 && maxHealth > 0;

    /// <summary>How many times the death sequence has started (for tests and the run report).</summary>
    public int DeathCount { get; private set; }

    protected override void Awake() => TakeSiblings();

    void TakeSiblings()
    {
        itemBackpack ??= GetComponent<ItemBackpack>();
        _charaBehaviour ??= GetComponent<CharaBehaviour>();
    }

    public void UpdateSkinBuff()
    {
        TakeSiblings();
        var gun = itemBackpack?.GunData;
        skinSolidHealthBuff = gun?.SolidMaxHpRate ?? 0;
        skinSolidMoveSpeedBuff = gun?.SolidMoveSpeedRate ?? 0;
    }

    /// <summary>Level-start values, health full.</summary>
    public void InitStats()
    {
        var p = playerData;
        if (p == null) { Log.Error($"{SceneObject.Name}: no player data; health and speed stay 0"); return; }
        maxHealth = PlayerMath.CeilToInt((1f + skinSolidHealthBuff) * p.MAXHealth);
        moveSpeed = p.MoveSpeed * (1f + skinSolidMoveSpeedBuff);
        healingEfficiency = p.HealingEfficiency;
        killHealing = p.KillHealing;
        maxHealthBuff = 0; moveSpeedBuff = 0; healingEfficiencyBuff = 0; killHealingBuff = 0;
        currentHealth = maxHealth;
    }

    /// <summary>Recomputes after a card; current health stays as it is.</summary>
    public void UpdateStats()
    {
        var p = playerData;
        if (p == null) return;
        TakeSiblings();
        var bag = itemBackpack;
        maxHealthBuff = bag?.MAXHpRateAll ?? 0;
        maxHealth = PlayerMath.CeilToInt((1f + skinSolidHealthBuff) * (maxHealthBuff + p.MAXHealth));
        moveSpeedBuff = bag?.MoveSpeedRateAll ?? 0;
        moveSpeed = p.MoveSpeed * (1f + moveSpeedBuff) * (1f + skinSolidMoveSpeedBuff);
        healingEfficiencyBuff = bag?.HealingEfficiencyRateAll ?? 0;
        healingEfficiency = p.HealingEfficiency + healingEfficiencyBuff;
        killHealingBuff = bag?.KillHealingRateAll ?? 0;
        killHealing = killHealingBuff + p.KillHealing;
    }

    void Heal(float amount)
    {
        if (currentHealth >= maxHealth) return;
        // a dead character waits for the revive; healing would bring it back without the failure screen
        if (currentHealth <= 0) return;
        int gain = PlayerMath.CeilToInt(healingEfficiency * amount);
        if (gain <= 0) return;
        currentHealth = (int)Math.Min((long)maxHealth, (long)currentHealth + gain);
    }

    /// <summary>Heals <paramref name="amount"/> (before healing efficiency); true when health rose.</summary>
    public bool HealBy(int amount)
    {
        int before = currentHealth;
        Heal(amount);
        return currentHealth != before;
    }

    /// <summary>Raises current health by <paramref name="amount"/> (a card that fills what it adds), up to the maximum; never for a dead character.</summary>
    public void RaiseCurrent(int amount)
    {
        if (amount <= 0 || currentHealth <= 0) return;
        currentHealth = (int)Math.Min((long)maxHealth, (long)currentHealth + amount);
    }

    /// <summary>A healing card's one-shot heal: its fraction of maximum health.</summary>
    public void CardHealing(CardDataSO healingCard)
    {
        Heal(healingCard.HealingOneShot * maxHealth);
        BattleHooks.UpdateHealthInfo();
    }

    /// <summary>The heal for a kill; the battle director refreshes the display.</summary>
    public void OnKilled() => Heal(killHealing);

    /// <summary>Takes a hit. Nothing hurts a dead character, so of two killing hits in one frame only the first counts.</summary>
    public void LoseHealth(int _power)
    {
        if (currentHealth <= 0) return;
        currentHealth -= _power;
        if (currentHealth <= 0) Die();
    }

    void Die()
    {
        currentHealth = 0;
        DeathCount++;
        BattleHooks.LockInput();
        if (dying != null) StopCoroutine(dying);
        dying = StartCoroutine(PerformDeath());
    }

    IEnumerator PerformDeath()
    {
        var anim = _charaBehaviour?.Anim;
        if (anim != null)
        {
            anim.SetBool(DieParameter, true);
            anim.UpdateMode = TimeMode.Real;
        }
        World.Clock.TimeScale = 0f;
        yield return new WaitForSecondsRealtime(DeathDelay);
        dying = null;
        BattleHooks.PlayerHasDead();
    }

    /// <summary>Back on the feet with full health and the battle running.</summary>
    public void OnRevive()
    {
        if (dying != null) { StopCoroutine(dying); dying = null; }
        currentHealth = maxHealth;
        var anim = _charaBehaviour?.Anim;
        if (anim != null)
        {
            anim.SetBool(DieParameter, false);
            anim.UpdateMode = TimeMode.Game;
        }
        World.Clock.TimeScale = 1f;
        BattleHooks.UpdateHealthInfo();
    }
}
