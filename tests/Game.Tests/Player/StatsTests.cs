/*
 * Checks how cards, gun data, gun level and the save store combine into the player's attack and
 * health values. StatsRig puts the backpack and the two stat holders on one object and runs a
 * first frame, after which AddCard on the backpack changes what the holders report. Tests that
 * need a save store pass a hook made by Store, which must run before the player object exists
 * because the gun and its level are chosen during set-up. The critical roll is tested apart from
 * this, as a static function.
 */
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Player;

/// <summary>The backpack with both stat holders on one object, no battle around it.</summary>
sealed class StatsRig : IDisposable
{
    public readonly GameWorld World = StandardWorld.Create();
    public readonly HeadlessHost Host;
    public readonly ItemBackpack Backpack;
    public readonly AttackStatsDefiner Attack;
    public readonly PlayerStatsDefiner Health;

    public StatsRig(GunDataSO gun, PlayerDataSO? player = null, Action<GameWorld>? before = null)
    {
        Host = new HeadlessHost(World);
        // The hook runs before the player is made, so that a save store is already loaded when the
        // components look for one.
        before?.Invoke(World);
        // The object stays inactive while components are added, so the gun and player data are in
        // place before SetActive lets them wake.
        var obj = new SceneObject(World, "Player", active: false);
        Backpack = obj.AddComponent<ItemBackpack>();
        Backpack.gunData = gun;
        Attack = obj.AddComponent<AttackStatsDefiner>();
        Health = obj.AddComponent<PlayerStatsDefiner>();
        Health.playerData = player ?? new PlayerDataSO { maxHealth = 100, moveSpeed = 5, healingEfficiency = 1, killHealing = 3 };
        obj.SetActive(true);
        Host.Frame(); // first frame: the backpack's set-up
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// The id comes from the type, so two cards of one type share an id unless the callback sets
    /// another; the tests tell cards apart by reference.
    /// </summary>
    public static CardDataSO Card(CardType type, Action<CardDataSO>? set = null)
    {
        var c = new CardDataSO { id = type + "_card", cardType = type };
        set?.Invoke(c);
        return c;
    }
}

public class AttackStatsTests
{
    /// <summary>
    /// The base values the expected numbers start from: power 10, interval 0.5, precision 0.1, one
    /// bullet. A test changes what it is about and leaves the rest.
    /// </summary>
    static GunDataSO Gun(Action<GunDataSO>? set = null)
    {
        var g = new GunDataSO { id = "G", power = 10, atkSpeed = 0.5f, precision = 0.1f, ferocity = 1.5f, bulletSplit = 1 };
        set?.Invoke(g);
        return g;
    }

    [Fact]
    public void PowerAddsWholeNumbersThenTakesTheFixedBonusRoundedUp()
    {
        using var rig = new StatsRig(Gun(g => { g.powerRate = 2; g.solidPowerRate = 0.1f; }));
        rig.Attack.InitAllGunData(3);
        Assert.Equal(18, rig.Attack.Power); // ceil(1.1 x (10 + 3 x 2)) = ceil(17.6)
        // The card's 4 joins the sum before the bonus is applied: 10 + 6 + 4 = 20, and 1.1 x 20 =
        // 22. Rounding up a product a hair above 22 would give 23.
        rig.Backpack.AddCard(StatsRig.Card(CardType.Weapon, c => c.powerRate = 4));
        Assert.Equal(22, rig.Attack.Power); // ceil(1.1 x 20), a whole 22 despite single-precision noise
    }

    [Theory]
    [InlineData(0.5f, 150f, 0f, 0, 0.05f)]    // the cards drive it below zero: the floor
    [InlineData(20f, 0f, 0f, 0, 10f)]         // a slow gun: the ceiling
    [InlineData(0.5f, 10f, 0.01f, 5, 0.425f)] // 0.5 x (1 - 0.1 - 5 x 0.01)
    [InlineData(0.5f, 0f, 0f, 0, 0.5f)]
    public void IntervalShrinksWithCardsAndLevelWithinItsClamps(float baseInterval, float cardPercent, float perLevel, int level, float expected)
    {
        // The card's rate is a percentage and the gun's a fraction per level, and both are taken
        // from 1 before multiplying. In the first row 0.5 x (1 - 1.5) = -0.25, which is raised to
        // 0.05; in the second 20 is cut to 10.
        using var rig = new StatsRig(Gun(g => { g.atkSpeed = baseInterval; g.atkSpeedRate = perLevel; }));
        if (cardPercent != 0) rig.Backpack.AddCard(StatsRig.Card(CardType.Weapon, c => c.atkSpeedRate = cardPercent));
        rig.Attack.InitAllGunData(level);
        rig.Attack.UpdateStats();
        Assert.Equal(expected, rig.Attack.AtkSpeed, 4);
    }

    [Fact]
    public void OnlyTheLatestSplitAndBulletCardCountOtherCardsStack()
    {
        using var rig = new StatsRig(Gun(g => g.bulletSplit = 1));
        rig.Backpack.AddCard(StatsRig.Card(CardType.Split, c => c.bulletSplitRate = 4));
        rig.Backpack.AddCard(StatsRig.Card(CardType.Split, c => c.bulletSplitRate = 2));
        // One bullet from the gun plus 2 from the later card makes 3; stacking both cards would
        // make 7.
        Assert.Equal(3, rig.Attack.BulletSplit);
        rig.Backpack.AddCard(StatsRig.Card(CardType.Bullet, c => c.powerRate = 5));
        var second = StatsRig.Card(CardType.Bullet, c => c.powerRate = 1);
        rig.Backpack.AddCard(second);
        var precise = StatsRig.Card(CardType.Weapon, c => c.precisionRate = 0.2f);
        rig.Backpack.AddCard(precise);
        rig.Backpack.AddCard(precise);
        // 10 + 1 = 11, as the second bullet card took the place of the one worth 5.
        Assert.Equal(11, rig.Attack.Power);
        // The same card object added twice counts twice: 0.1 + 0.2 + 0.2 = 0.5.
        Assert.Equal(0.5f, rig.Attack.Precision, 5);
        // others first, then the bullet slot, then the split slot
        Assert.Equal(new[] { precise, precise, second, rig.Backpack.BulletSplitCard }, rig.Backpack.cardDataSoList);
    }

    [Fact]
    public void TheEleventhCardAndAHealingCardBeyondTheCapDoNothing()
    {
        using var rig = new StatsRig(Gun());
        // Fills the backpack to its limit with cards worth 1 power apiece, which takes 10 to 20.
        for (int i = 0; i < ItemBackpack.MaxCards; i++) rig.Backpack.AddCard(StatsRig.Card(CardType.Weapon, c => c.powerRate = 1));
        Assert.Equal(20, rig.Attack.Power);
        rig.Backpack.AddCard(StatsRig.Card(CardType.Weapon, c => c.powerRate = 100));
        Assert.Equal(20, rig.Attack.Power);
        rig.Health.LoseHealth(50);
        // Half of the maximum would bring 50 back to 100, so an unchanged 50 shows that a full
        // backpack turns the card away before it can heal.
        rig.Backpack.AddCard(StatsRig.Card(CardType.Character, c => c.healingOneShot = 0.5f));
        Assert.Equal(50, rig.Health.CurrentHealth);
        Assert.Equal(ItemBackpack.MaxCards, rig.Backpack.cardDataSoList.Count);
    }

    [Fact]
    public void AHealingCardHealsButIsNeverHeld()
    {
        using var rig = new StatsRig(Gun());
        rig.Health.LoseHealth(60);
        rig.Backpack.AddCard(StatsRig.Card(CardType.Character, c => { c.healingOneShot = 0.3f; c.maxHpRate = 50; c.powerRate = 9; }));
        // 100 - 60 + 0.3 x 100 = 70. The health and power rates on the same card have no effect,
        // because they would count for a held card and this one is used up.
        Assert.Equal(70, rig.Health.CurrentHealth);
        Assert.Empty(rig.Backpack.cardDataSoList);
        Assert.Equal(100, rig.Health.MAXHealth);
        Assert.Equal(10, rig.Attack.Power);
    }

    [Fact]
    public void WithoutASaveStoreTheDesignerGunIsUsedAtLevelZero()
    {
        var gun = Gun(g => g.powerRate = 7);
        using var rig = new StatsRig(gun);
        Assert.Same(gun, rig.Attack.GunData);
        Assert.Equal(0, rig.Attack.GunskinLevel);
        // A rate of 7 per level adds nothing at level zero, which leaves the base of 10.
        Assert.Equal(10, rig.Attack.Power);
    }

    /// <summary>A save store (no files) whose gun records are <paramref name="guns"/>, set up by <paramref name="set"/> once they are loaded.</summary>
    static Action<GameWorld> Store(GunDataSO[] guns, Action<PlayerManager> set) => world =>
    {
        // The guns are registered under the label before the store is created, so its loading can
        // find them.
        foreach (var g in guns) world.System<AssetLoader>().Register(g.id, g, GameData.GunDataLabel);
        var store = new SceneObject(world, "PlayerManager").AddComponent<PlayerManager>();
        // The tick lets the store load, and the assertion after it keeps the callback from
        // equipping or upgrading guns that are not there yet.
        world.Tick(1f / 60f);
        Assert.True(store.IsGunDataLoaded);
        set(store);
    };

    [Fact]
    public void TheRookieLevelKeepsTheDesignerGunAtLevelFiveAReturnGearsTheStoresGunAtItsLevel()
    {
        var designer = Gun(g => { g.id = "Designer"; g.powerRate = 1; });
        var armoury = Gun(g => { g.id = "Armoury"; g.power = 20; g.powerRate = 2; });
        GunDataSO[] guns = [designer, armoury];
        // The block disposes of the first world before the second is built, since both scenarios
        // go through the one static PlayerManager.Instance.
        using (var rookie = new StatsRig(designer, before: Store(guns, s => s.SetCurGunId(armoury))))
        {
            Assert.True(PlayerManager.Instance!.isFirstCome);
            Assert.Same(designer, rookie.Backpack.GunData);
            Assert.Equal(5, rookie.Attack.GunskinLevel);
            // 10 + 5 x 1 = 15. The store's gun at that level would give 20 + 5 x 2 = 30, so the
            // number also shows which gun is in use.
            Assert.Equal(15, rookie.Attack.Power);
        }
        using var back = new StatsRig(designer, before: Store(guns, s =>
        {
            s.isFirstCome = false;
            // Three upgrades from zero give level 3, and so a power of 20 + 3 x 2 = 26 below.
            for (int i = 0; i < 3; i++) s.UpgradeGunLv("Armoury");
            s.SetCurGunId(armoury);
        }));
        Assert.Same(armoury, back.Backpack.GunData);
        Assert.Same(armoury, back.Attack.GunData);
        Assert.Equal(3, back.Attack.GunskinLevel);
        Assert.Equal(26, back.Attack.Power);
    }

    [Fact]
    public void AFreshInstallOutsideTheRookieLevelCarriesTheStarterGunAtLevelOne()
    {
        var starter = Gun(g => { g.id = GameData.StarterGunId; g.powerRate = 3; });
        using var rig = new StatsRig(Gun(g => g.id = "Designer"), before: Store([starter], s => s.isFirstCome = false));
        Assert.Same(starter, rig.Backpack.GunData);
        Assert.Equal(1, rig.Attack.GunskinLevel);
        // 10 + 1 x 3 = 13: the level of 1 counts although the test made no upgrade.
        Assert.Equal(13, rig.Attack.Power);
    }

    [Fact]
    public void AnEquippedGunTheDataLacksLeavesTheDesignerGunInHand()
    {
        var designer = Gun(g => { g.id = "Designer"; g.powerRate = 1; });
        using var rig = new StatsRig(designer, before: Store([designer], s =>
        {
            s.isFirstCome = false;
            // The id is written straight into the save data, since SetCurGunId takes a gun record
            // and there is none for this id. The level checked below is then the designer gun's
            // own.
            s.GunSaveData.curGunId = "Laser_9901";
            s.UpgradeGunLv("Designer");
        }));
        Assert.Same(designer, rig.Backpack.GunData);
        Assert.Equal(1, rig.Attack.GunskinLevel);
    }

    [Theory]
    [InlineData(0.0999f, 0.1f, true)]
    [InlineData(0.1f, 0.1f, false)]  // strictly below
    [InlineData(0f, 0f, false)]      // a chance of 0 never crits, even on a draw of 0
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 1.2f, true)]     // 1 or more always crits
    public void CriticalWhenTheDrawFallsStrictlyBelowTheChance(float draw, float precision, bool critical)
    {
        // The draw is passed in, so the outcome is fixed. The last two rows share a draw of 1: it
        // is not below a chance of 1 but is below 1.2.
        int damage = AttackStatsDefiner.RollDamage(draw, precision, 1.5f, 17, out bool isCritical);
        Assert.Equal(critical, isCritical);
        Assert.Equal(critical ? 26 : 17, damage); // ceil(25.5)
    }
}
