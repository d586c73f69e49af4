using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Player;

/// <summary>What the character carries in a level: the equipped gun and the cards taken between waves.</summary>
/// <remarks>
/// Sets the character up on its first frame and makes the stat holders recompute after every card. Of the
/// <see cref="CardType.Bullet"/> and <see cref="CardType.Split"/> cards only the latest of each counts; every
/// other card stacks, up to <see cref="MaxCards"/> active cards. Cards are not saved.
/// </remarks>
public sealed class ItemBackpack : ManagerSingleton<ItemBackpack>
{
    /// <summary>Most active cards; a card taken beyond them only plays its sound and effect.</summary>
    public const int MaxCards = 10;
    /// <summary>Gun level of the rookie level's designer-set gun.</summary>
    public const int RookieGunLevel = 5;
    /// <summary>Seconds a card effect lives.</summary>
    public const float BuffVfxLifetime = 2f;

    /// <summary>The equipped gun; designer-set as the default, replaced on the first frame by the armoury's choice.</summary>
    public GunDataSO? gunData;
    CardDataSO? bulletCard;
    CardDataSO? bulletSplitCard;
    public List<CardDataSO> otherCardList = new();
    public AudioSource? buffSound;
    /// <summary>[0] for bullet and split cards, [1] for character cards.</summary>
    public List<Template> buffVfx = new();
    public Transform? vfxHandle;
    /// <summary>The active cards: the others in the order taken, then the bullet card, then the split card.</summary>
    public List<CardDataSO> cardDataSoList = new();

    PlayerStatsDefiner? playerStatsDefiner;
    AttackStatsDefiner? attackStatsDefiner;
    CharaBehaviour? charaBehaviour;
    CardEffects? cardEffects;

    public GunDataSO? GunData => gunData;
    /// <summary>Cards handed to the backpack in this level, kept or not.</summary>
    public int CardsTaken { get; private set; }
    public CardDataSO? BulletCard => bulletCard;
    public CardDataSO? BulletSplitCard => bulletSplitCard;

    protected override void OnEnable() => TakeSiblings();

    void TakeSiblings()
    {
        playerStatsDefiner ??= GetComponent<PlayerStatsDefiner>();
        attackStatsDefiner ??= GetComponent<AttackStatsDefiner>();
        charaBehaviour ??= GetComponent<CharaBehaviour>();
        cardEffects ??= GetComponent<CardEffects>();
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        ComponentRegistSequence();
    }

    /// <summary>The first-frame set-up: gun and level, stats, bullet pool and gun model, and the hand-over to the battle.</summary>
    public void ComponentRegistSequence()
    {
        TakeSiblings();
        int level = ResolveGunLevel();
        attackStatsDefiner?.InitAllGunData(level);
        playerStatsDefiner?.UpdateSkinBuff();
        playerStatsDefiner?.InitStats();
        if (charaBehaviour != null)
        {
            charaBehaviour.UpdateStats();
            charaBehaviour.InitBulletPool();
            charaBehaviour.GearUp();
        }
        HandOverToBattle();
    }

    /// <summary>
    /// The gun and its level: without a save store the designer-set gun at level 0; in the rookie level the
    /// designer-set gun at level 5; otherwise the store's equipped gun at the store's level for it.
    /// </summary>
    int ResolveGunLevel()
    {
        if (PlayerManager.Instance is not { } store) return 0;
        if (store.isFirstCome) return RookieGunLevel;
        // a stored gun id that matches no gun record leaves the designer-set gun in hand
        var equipped = store.CurrentGearGunData;
        if (equipped != null) gunData = equipped;
        return gunData != null ? store.GetGunLv(gunData.ID) : 0;
    }

    void HandOverToBattle() => BattleHooks.HandOver(SceneObject, charaBehaviour?.CameraTransform, playerStatsDefiner);

    /// <summary>Takes the card the player chose.</summary>
    public void AddCard(CardDataSO cardDataSO)
    {
        if (cardDataSO == null) return;
        CardsTaken++;
        buffSound?.Play();
        PlayBuffVfxOneShot(cardDataSO);
        if (cardDataSoList.Count > MaxCards - 1) return;
        if (cardDataSO.HealingOneShot > 0)
        {
            playerStatsDefiner?.CardHealing(cardDataSO);
            return;
        }
        switch (cardDataSO.CardType)
        {
            case CardType.Split: bulletSplitCard = cardDataSO; break;
            case CardType.Bullet: bulletCard = cardDataSO; break;
            default: otherCardList.Add(cardDataSO); break;
        }
        RebuildCardList();
        int maxBefore = playerStatsDefiner?.MAXHealth ?? 0;
        playerStatsDefiner?.UpdateStats();
        if (cardDataSO.RaiseCurrentHp && playerStatsDefiner != null) playerStatsDefiner.RaiseCurrent(playerStatsDefiner.MAXHealth - maxBefore);
        attackStatsDefiner?.UpdateStats();
        charaBehaviour?.UpdateStats();
        cardEffects?.Rebuild(cardDataSoList);
        if (cardDataSO.RaiseCurrentHp) BattleHooks.UpdateHealthInfo();
    }

    void RebuildCardList()
    {
        cardDataSoList.Clear();
        cardDataSoList.AddRange(otherCardList);
        if (bulletCard != null) cardDataSoList.Add(bulletCard);
        if (bulletSplitCard != null) cardDataSoList.Add(bulletSplitCard);
    }

    /// <summary>The card's effect under <see cref="vfxHandle"/>, gone after 2 s.</summary>
    public void PlayBuffVfxOneShot(CardDataSO card)
    {
        int index = card.CardType switch
        {
            CardType.Bullet or CardType.Split => 0,
            CardType.Character => 1,
            _ => -1,
        };
        if (index < 0 || index >= buffVfx.Count) return;
        var parent = vfxHandle != null && vfxHandle.SceneObject.IsAlive ? vfxHandle : Transform;
        var fx = buffVfx[index].Instantiate(parent);
        SceneObject.Destroy(fx, BuffVfxLifetime);
    }

    public int PowerRateAll { get { int s = 0; foreach (var c in cardDataSoList) s += c.PowerRate; return s; } }
    public float PrecisionRateAll { get { float s = 0; foreach (var c in cardDataSoList) s += c.PrecisionRate; return s; } }
    public float FerocityRateAll { get { float s = 0; foreach (var c in cardDataSoList) s += c.FerocityRate; return s; } }
    public int BulletSplitRateAll { get { int s = 0; foreach (var c in cardDataSoList) s += c.BulletSplitRate; return s; } }
    public int BulletPassRateAll { get { int s = 0; foreach (var c in cardDataSoList) s += c.BulletPassRate; return s; } }
    /// <summary>Percent.</summary>
    public float AtkSpeedRateAll { get { float s = 0; foreach (var c in cardDataSoList) s += c.AtkSpeedRate; return s; } }
    public float MoveSpeedRateAll { get { float s = 0; foreach (var c in cardDataSoList) s += c.MoveSpeedRate; return s; } }
    public int MAXHpRateAll { get { int s = 0; foreach (var c in cardDataSoList) s += c.MAXHpRate; return s; } }
    public float HealingEfficiencyRateAll { get { float s = 0; foreach (var c in cardDataSoList) s += c.HealingEfficiencyRate; return s; } }
    public int KillHealingRateAll { get { int s = 0; foreach (var c in cardDataSoList) s += c.KillHealingRate; return s; } }
}
