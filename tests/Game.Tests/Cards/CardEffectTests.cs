/*
 * Puts effect cards into the character's backpack, lets frames run, and reads the outcome from
 * health, bullet power or a scale factor. Most tests use EffectRange: they place dummies by
 * distance ahead and to the side, take a card, fire one bullet and run for a set time. The others
 * use CharacterRig, where the test checks the backpack directly or holds the trigger and inspects
 * whole volleys. For bullet effects the card must be taken before Fire, because Fire arms the
 * bullet from the character's effects as it launches it.
 */
using System.Numerics;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Tests.Player;
using static OrbitSiege.Game.Tests.Cards.PlayerRecords;

namespace OrbitSiege.Game.Tests.Cards;

/// <summary>Each card effect doing its own thing, with and without the card.</summary>
public class CardEffectTests
{
    /// <summary>
    /// Single throws when the shipped list lacks the id or holds it twice, so a renamed card fails
    /// here and not in a later assertion.
    /// </summary>
    static CardDataSO Shipped(string id) => TestData.Shipped.CardList.AllCardDataList.Single(c => c.ID == id);

    [Fact]
    public void AVitalityCardLeavesAGapInTheBarAndAHardyCardFillsWhatItAdds()
    {
        using var rig = new CharacterRig();
        var bag = rig.Character.GetComponent<ItemBackpack>()!;
        var health = rig.Character.GetComponent<PlayerStatsDefiner>()!;
        int max = health.MAXHealth;
        // Starting full at 100, say, the loss leaves 50 of 100. Vitality raises only the maximum,
        // to 50 of 120; Hearty adds its 15 to both, giving 65 of 135.
        health.LoseHealth(50);
        bag.AddCard(Shipped("Card_Vitality_W"));
        Assert.Equal((max + 20, max - 50), (health.MAXHealth, health.CurrentHealth));
        bag.AddCard(Shipped("Card_Hearty_W"));
        Assert.Equal((max + 35, max - 35), (health.MAXHealth, health.CurrentHealth));
    }

    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 0)]  // 15 left of 100 is under the fifth the card allows
    public void AnExecuteCardFellsAnEnemyAHitLeavesNearlyDead(bool execute, int left)
    {
        using var r = new EffectRange();
        var e = r.Enemy(3f);
        if (execute) r.Take(Card(CardEffect.Execute, value: 0.2f));
        r.Fire(power: 85);
        r.Run(0.6f);
        Assert.Equal(left, e.CurrentHealth);
    }

    [Fact]
    public void LifestealHealsAFractionOfTheDamageDealt()
    {
        using var r = new EffectRange();
        r.Take(Card(CardEffect.Lifesteal, value: 0.25f));
        // The loss makes room below the maximum, so that the 10 points healed can show.
        r.Health.LoseHealth(40);
        int hurt = r.Health.CurrentHealth;
        var e = r.Enemy(3f);
        r.Fire(power: 40);
        r.Run(0.6f);
        Assert.Equal(60, e.CurrentHealth);
        Assert.Equal(hurt + 10, r.Health.CurrentHealth); // a quarter of 40
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AHomingBulletBendsOntoAnEnemyBesideItsLine(bool homing, bool hit)
    {
        using var r = new EffectRange();
        // Two units to the side is enough for a straight shot to miss. The enemy is under 7 units
        // from the muzzle, inside the card's radius of 9.
        var e = r.Enemy(6f, side: 2f);
        if (homing) r.Take(Card(CardEffect.Homing, value: 1f, radius: 9f));
        r.Fire(power: 10);
        r.Run(1.2f);
        Assert.Equal(hit, e.CurrentHealth < 100);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 95)]  // a shard of half the 10
    public void AShatterRoundBurstsWhereItStopsAndItsShardsHitWhatIsAround(bool shatter, int besideLeft)
    {
        using var r = new EffectRange();
        var hit = r.Enemy(3f);
        var beside = r.Enemy(3f, side: 1.8f);
        if (shatter) r.Take(Card(CardEffect.Fragment, count: 4, value: 0.5f, type: CardType.Bullet));
        r.Fire(power: 10);
        r.Run(0.8f);
        // The struck dummy stands at 90 with or without the card, so the shards do not hurt it
        // again. The 95 beside it means that one of the four shards connected, for 5.
        Assert.Equal(90, hit.CurrentHealth);
        Assert.Equal(besideLeft, beside.CurrentHealth);
    }

    [Fact]
    public void ChainLightningArcsFromABulletHitToTheNearestEnemies()
    {
        using var r = new EffectRange();
        var hit = r.Enemy(3f);
        var near = r.Enemy(3f, side: 2f);
        var next = r.Enemy(3f, side: 4f);
        var far = r.Enemy(3f, side: -8f);
        // Each jump is measured from the enemy struck last: near is 2 units from hit, and next is
        // 2 from near but 4 from hit, beyond the radius of 3. A count of 2 allows both jumps, and
        // each deals the full 3.
        r.Take(Card(CardEffect.Chain, count: 2, value: 0.3f, radius: 3f));
        r.Fire(power: 10);
        r.Run(0.6f);
        // 30 % of the gun's 10, from the hit to its neighbour and on to the next; the far one is out of reach
        Assert.Equal(new[] { 90, 97, 97, 100 }, new[] { hit, near, next, far }.Select(e => e.CurrentHealth).ToArray());
    }

    [Fact]
    public void APulseHurtsWhatStandsNearTheCharacterEveryInterval()
    {
        using var r = new EffectRange();
        var close = r.Enemy(2f);
        var away = r.Enemy(8f);
        r.Take(Card(CardEffect.Pulse, value: 0.5f, radius: 3f, seconds: 1f, type: CardType.Character));
        // Stopping at 2.5 seconds falls midway between the second and third pulse, so small timing
        // differences cannot change the count. A pulse deals half of the gun's power of 10.
        r.Run(2.5f);
        Assert.Equal(90, close.CurrentHealth); // two pulses of 5
        Assert.Equal(100, away.CurrentHealth);
    }

    [Fact]
    public void StarsHealWithStarlightAndAKillStartsAFrenzy()
    {
        using var r = new EffectRange();
        r.Take(Card(CardEffect.StarHeal, value: 2f, type: CardType.Character), Card(CardEffect.Frenzy, value: 0.4f, seconds: 2f));
        r.Health.LoseHealth(30);
        int hurt = r.Health.CurrentHealth;
        r.H.Battle.StarCollected();
        r.H.Battle.StarCollected();
        Assert.Equal(hurt + 4, r.Health.CurrentHealth);

        Assert.Equal(1f, r.Effects.IntervalScale);
        // Kill strikes through the battle and not with a bullet, so the death itself must start
        // the frenzy. The interval scale drops to 1 - 0.4 = 0.6, and the 2.2 seconds run
        // afterwards outlast the card's 2.
        r.Kill(r.Enemy(6f, health: 1));
        Assert.Equal(0.6f, r.Effects.IntervalScale, 4);
        r.Run(2.2f);
        Assert.Equal(1f, r.Effects.IntervalScale);
    }

    [Fact]
    public void RearGunsFireBackwardsAndEveryThirdVolleyOfAnOverchargeIsAllCritical()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.05f; g.precision = 0f; g.power = 10; g.ferocity = 2f; }));
        var bag = rig.Character.GetComponent<ItemBackpack>()!;
        // Two rear guns add two bullets to the gun's single one. They follow the forward bullet in
        // the volley list, which is why indexes 1 and 2 are checked for pointing backwards.
        bag.AddCard(Card(CardEffect.RearGun, count: 2));
        bag.AddCard(Card(CardEffect.Overcharge, count: 3));
        rig.Script.Fire = true;
        var crits = new List<bool>();
        for (int v = 0; v < 6; v++)
        {
            Assert.True(rig.FramesUntilVolley(20) > 0);
            var volley = rig.Chara.LastVolley;
            Assert.Equal(3, volley.Count);
            var gun = rig.GunPoint.Forward;
            Assert.True(Vector3.Dot(volley[0].Transform.Forward, gun) > 0.9f);
            Assert.True(Vector3.Dot(volley[1].Transform.Forward, gun) < -0.9f);
            Assert.True(Vector3.Dot(volley[2].Transform.Forward, gun) < -0.9f);
            // All three bullets must be critical at 10 x 2 = 20 power for an entry to be true, so
            // a single critical bullet in an ordinary volley would not count.
            crits.Add(volley.All(b => b.IsCritcal && b.Power == 20));
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, crits);
    }

    [Fact]
    public void StandingStillStrengthensTheBulletsOfASteadyCard()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.05f; g.power = 10; }));
        var effects = rig.Character.GetComponent<CardEffects>()!;
        rig.Character.GetComponent<ItemBackpack>()!.AddCard(Card(CardEffect.Steady, value: 0.5f, seconds: 0.5f));
        rig.Host.RunFrames(64); // a second without a step
        Assert.Equal(1.5f, effects.DamageScale);
        rig.Script.Fire = true;
        Assert.True(rig.FramesUntilVolley(20) > 0);
        Assert.Equal(15, rig.Chara.LastVolley[0].Power);
        // Shooting did not end the bonus, as the volley above still had 10 x 1.5 = 15 power;
        // moving does, within these ten frames.
        rig.Script.Move = new Vector2(0, 1);
        rig.Host.RunFrames(10);
        Assert.Equal(1f, effects.DamageScale);
    }
}
