using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Player;

/// <summary>The behaviours the held cards give the character: what its bullets do on a hit, what a kill, a star or a
/// blow does, and what circles it.</summary>
/// <remarks>
/// Rebuilt from the backpack's active cards after every card. Cards of one effect add up their counts and values;
/// radius and seconds come from the rarest of them. Pairs of effects combine into behaviours neither has alone
/// (<see cref="BlastArcs"/>, <see cref="BlastIgnites"/>, <see cref="StarsRecharge"/>, <see cref="DroneArcs"/>,
/// <see cref="ShieldSparks"/>; a pierce before a ricochet falls out of the bullet's order). Damage is a fraction of
/// the gun's damage now; nothing here allocates once the level runs.
/// </remarks>
public sealed partial class CardEffects : Component
{
    /// <summary>What the held cards of one effect add up to.</summary>
    public struct Held
    {
        public bool On;
        public int Count;
        public float Value, Radius, Seconds;
        internal Rarity best;
    }

    static readonly int EffectCount = Enum.GetValues<CardEffect>().Length;
    readonly Held[] held = new Held[EffectCount];

    AttackStatsDefiner? attack;
    PlayerStatsDefiner? health;

    /// <summary>What the cards of <paramref name="effect"/> add up to (all zero while none is held).</summary>
    public ref readonly Held this[CardEffect effect] => ref held[(int)effect];

    public bool Has(CardEffect effect) => held[(int)effect].On;

    /// <summary>Kill blasts arc lightning to enemies beyond their reach.</summary>
    public bool BlastArcs => Has(CardEffect.KillBlast) && Has(CardEffect.Chain);
    /// <summary>Kill blasts set what they hit burning.</summary>
    public bool BlastIgnites => Has(CardEffect.KillBlast) && Has(CardEffect.Burn);
    /// <summary>Each star collected brings the shield's recharge a second nearer.</summary>
    public bool StarsRecharge => Has(CardEffect.Shield) && Has(CardEffect.Magnet);
    /// <summary>The drones' hits arc lightning.</summary>
    public bool DroneArcs => Has(CardEffect.Drone) && Has(CardEffect.Chain);
    /// <summary>A hit the shield takes sends the thorns out, at twice their damage.</summary>
    public bool ShieldSparks => Has(CardEffect.Shield) && Has(CardEffect.Thorns);

    /// <summary>Seconds a star takes off the shield's recharge (<see cref="StarsRecharge"/>).</summary>
    public const float StarRechargeSeconds = 1f;

    protected override void Awake() => TakeSiblings();

    void TakeSiblings()
    {
        attack ??= GetComponent<AttackStatsDefiner>();
        health ??= GetComponent<PlayerStatsDefiner>();
    }

    /// <summary>Adds up the effects of <paramref name="cards"/> (the backpack's active cards).</summary>
    public void Rebuild(IReadOnlyList<CardDataSO> cards)
    {
        TakeSiblings();
        bool hadShield = Has(CardEffect.Shield);
        int oldDrones = held[(int)CardEffect.Drone].Count;
        Array.Clear(held);
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            if (c.Effect == CardEffect.None) continue;
            ref var h = ref held[(int)c.Effect];
            h.Count += c.EffectCount;
            h.Value += c.EffectValue;
            if (!h.On || c.Rarity >= h.best)
            {
                h.Radius = c.EffectRadius;
                h.Seconds = c.EffectSeconds;
                h.best = c.Rarity;
            }
            h.On = true;
        }
        var shield = held[(int)CardEffect.Shield];
        if (shield.On && !hadShield) { shieldCharges = shield.Count; shieldReadyAt = 0; }
        shieldCharges = Math.Min(shieldCharges, shield.Count);
        if (held[(int)CardEffect.Drone].Count != oldDrones) BuildDrones();
        UpdateShieldLook();
    }

    /// <summary>The gun's damage now, which the effects take their fractions of.</summary>
    int GunPower => attack?.Power ?? 0;

    static int Fraction(int power, float fraction) => Math.Max(1, PlayerMath.CeilToInt(power * fraction));

    static BattleManager? Director => BattleManager.Instance;

    protected override void Update()
    {
        double now = World.Clock.Time;
        float dt = World.Clock.DeltaTime;
        TickBurns(now);
        TickDrones(now, dt);
        TickPulse(now);
        TickShield(now);
        TickSteady(dt);
        TickArcs(now);
        ShowHealth(now);
    }
}
