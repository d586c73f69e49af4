using OrbitSiege.Game.Data;
using static OrbitSiege.Game.Tests.Cards.PlayerRecords;

namespace OrbitSiege.Game.Tests.Cards;

/// <summary>Pairs of card effects that together do what neither does alone; each case runs the pair and both halves.</summary>
public class CardComboTests
{
    static readonly CardDataSO Ricochet = Card(CardEffect.Ricochet, count: 1, radius: 6f);
    static readonly CardDataSO KillBlast = Card(CardEffect.KillBlast, value: 1f, radius: 1.8f);
    static readonly CardDataSO Chain = Card(CardEffect.Chain, count: 2, value: 0.5f, radius: 4f);
    static readonly CardDataSO Burn = Card(CardEffect.Burn, value: 0.4f, seconds: 3f);
    static readonly CardDataSO Shield = Card(CardEffect.Shield, count: 1, seconds: 8f, type: CardType.Character);
    static readonly CardDataSO Magnet = Card(CardEffect.Magnet, radius: 10f, type: CardType.Character);
    static readonly CardDataSO Thorns = Card(CardEffect.Thorns, value: 1f, radius: 3f, type: CardType.Character);
    static readonly CardDataSO Drone = Card(CardEffect.Drone, count: 1, value: 1f, radius: 1.8f, type: CardType.Character);

    [Theory]
    [InlineData(true, false, new[] { true, true, false })]  // pierce alone: straight through the first, stops on the second
    [InlineData(false, true, new[] { true, true, false })]  // ricochet alone: turns from the first to the nearest, the second
    [InlineData(true, true, new[] { true, true, true })]    // both: through the first, then off the second to the third
    public void APiercingBulletRicochetsOnlyAfterItsLastPierce(bool pierce, bool ricochet, bool[] hurt)
    {
        using var r = new EffectRange();
        var first = r.Enemy(3f);
        var second = r.Enemy(5f);
        var third = r.Enemy(5.5f, side: 2.5f); // off the line, nearer the second than anything else
        if (pierce) r.Take(Pierce(1));
        if (ricochet) r.Take(Ricochet);
        r.Fire(power: 10);
        r.Run(1.2f);
        Assert.Equal(hurt, new[] { first, second, third }.Select(e => e.CurrentHealth < 100).ToArray());
    }

    [Theory]
    [InlineData(true, false, true, false)]   // the blast alone: the neighbour, not the one beyond its reach
    [InlineData(false, true, false, false)]  // lightning alone goes off on bullet hits, not on a kill
    [InlineData(true, true, true, true)]     // a blast that chains: an arc leaps from it to the one beyond
    public void AKillBlastWithChainLightningArcsToEnemiesBeyondItsReach(bool blast, bool chain, bool nearHurt, bool farHurt)
    {
        using var r = new EffectRange();
        var victim = r.Enemy(4f, health: 5);
        var near = r.Enemy(5.2f);
        var far = r.Enemy(8.5f);
        if (blast) r.Take(KillBlast);
        if (chain) r.Take(Chain);
        r.Kill(victim);
        r.Run(0.1f);
        Assert.Equal(nearHurt, near.CurrentHealth < 100);
        Assert.Equal(farHurt, far.CurrentHealth < 100);
        if (blast && chain) Assert.Equal(95, far.CurrentHealth); // half of the gun's 10
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void AKillBlastWithIncendiaryRoundsSetsWhatItHitsAlight(bool blast, bool burn, bool burning)
    {
        using var r = new EffectRange();
        var victim = r.Enemy(4f, health: 5);
        var near = r.Enemy(5.2f);
        if (blast) r.Take(KillBlast);
        if (burn) r.Take(Burn);
        r.Kill(victim);
        r.Run(0.1f);
        Assert.Equal(burning, r.Effects.IsBurning(near));
        int afterBlast = near.CurrentHealth;
        r.Run(2f);
        // burning: 40 % of 10 a second, in ticks of half a second (2 each)
        if (burning) Assert.InRange(afterBlast - near.CurrentHealth, 6, 8);
        else Assert.Equal(afterBlast, near.CurrentHealth);
    }

    [Theory]
    [InlineData(false, 0)]  // the shield alone: 8 s to recharge, still down after 5.5
    [InlineData(true, 1)]   // with the magnet, each of the three stars takes a second off
    public void StarsCollectedWithAMagnetRechargeTheShieldSooner(bool magnet, int chargesAfter)
    {
        using var r = new EffectRange();
        r.Take(Shield);
        if (magnet) r.Take(Magnet);
        Assert.Equal(1, r.Effects.ShieldCharges);
        int health = r.Health.CurrentHealth;
        r.H.Battle.PlayerHasBeenHit(30);
        Assert.Equal(health, r.Health.CurrentHealth); // the shield took it
        Assert.Equal(0, r.Effects.ShieldCharges);
        for (int i = 0; i < 3; i++) r.H.Battle.StarCollected();
        r.Run(5.5f);
        Assert.Equal(chargesAfter, r.Effects.ShieldCharges);
        r.Run(3f);
        Assert.Equal(1, r.Effects.ShieldCharges);
    }

    [Theory]
    [InlineData(true, false, 0, 100)]   // the shield alone takes the blow, and nothing strikes back
    [InlineData(false, true, 30, 90)]   // thorns alone: the blow lands, the thorns strike back at the gun's 10
    [InlineData(true, true, 0, 80)]     // both: the shield takes the blow and strikes back twice as hard
    public void AShieldWithThornsStrikesBackTwiceAsHardWhenItTakesABlow(bool shield, bool thorns, int healthLost, int enemyLeft)
    {
        using var r = new EffectRange();
        var close = r.Enemy(1.5f);
        if (shield) r.Take(Shield);
        if (thorns) r.Take(Thorns);
        int health = r.Health.CurrentHealth;
        r.H.Battle.PlayerHasBeenHit(30);
        Assert.Equal(healthLost, health - r.Health.CurrentHealth);
        Assert.Equal(enemyLeft, close.CurrentHealth);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DronesWithChainLightningArcFromWhatTheyHit(bool chain, bool farHurt)
    {
        using var r = new EffectRange();
        r.Take(Drone);
        if (chain) r.Take(Chain);
        // a dummy in the drone's orbit and one beyond its touch but within the lightning's reach
        var inOrbit = r.Enemy(1.8f);
        var beyond = r.Enemy(5f);
        r.Run(2f);
        Assert.True(inOrbit.CurrentHealth < 100, "the drone never touched the dummy in its orbit");
        Assert.Equal(farHurt, beyond.CurrentHealth < 100);
    }
}
