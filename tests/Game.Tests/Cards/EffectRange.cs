using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Tests.Battle;

namespace OrbitSiege.Game.Tests.Cards;

/// <summary>
/// A quiet level with the game's character and standing dummies laid out on the surface ahead of it, for the card
/// effects: positions are given as units along the character's forward and to its right.
/// </summary>
sealed class EffectRange : IDisposable
{
    public readonly BattleHarness H = BattleHarness.Full(frameDelta: Clock.FixedDeltaTime);
    public readonly EnemyDataSO Dummy;
    public readonly SceneObject Character;
    public readonly CardEffects Effects;
    public readonly ItemBackpack Bag;
    public readonly PlayerStatsDefiner Health;
    public readonly AttackStatsDefiner Attack;
    readonly Vector3 centre, up, forward, right;
    readonly float radius;

    /// <param name="look">The word of the enemy look the dummies wear ("Swarmer" for the smallest body).</param>
    public EffectRange(Action<GunDataSO>? gun = null, string look = "Dummy")
    {
        Dummy = Records.Kind(look, maxHealth: 100, speed: 0f, atkRange: 0.1f, minStars: 0, maxStars: 0);
        H.QuietLevel(ctx =>
        {
            var g = PlayerRecords.Gun(gun);
            var bag = ctx.Scene.Find<ItemBackpack>(includeInactive: true);
            if (bag != null) bag.gunData = g;
        }, Dummy);
        H.Host.Frame();
        // dummies killed here must not end the level's one wave
        H.Battle.currentWaveRestEnemyCount = 1000;
        Character = H.Battle.player!;
        Effects = Character.GetComponent<CardEffects>()!;
        Bag = Character.GetComponent<ItemBackpack>()!;
        Health = Character.GetComponent<PlayerStatsDefiner>()!;
        Attack = Character.GetComponent<AttackStatsDefiner>()!;
        var planet = PlanetGravity.Instance!;
        centre = planet.Center;
        radius = planet.Radius;
        var t = Character.Transform;
        up = Vector3.Normalize(t.Position - centre);
        forward = Vector3.Normalize(MathUtil.ProjectOnPlane(t.Forward, up));
        right = Vector3.Cross(up, forward);
    }

    /// <summary>The surface point <paramref name="ahead"/> units along the character's forward and <paramref name="side"/> to its right, lifted.</summary>
    public Vector3 At(float ahead, float side = 0f, float lift = 0.55f)
    {
        var flat = up * radius + forward * ahead + right * side;
        return centre + Vector3.Normalize(flat) * (radius + lift);
    }

    /// <summary>A standing dummy there, after its first frame.</summary>
    public EnemyStatsDefiner Enemy(float ahead, float side = 0f, int health = 100)
    {
        var e = H.Spawn(Dummy, At(ahead, side)).GetComponent<EnemyStatsDefiner>()!;
        e.currentHealth = health;
        e.maxHealth = Math.Max(e.maxHealth, health);
        return e;
    }

    public void Take(params CardDataSO[] cards)
    {
        foreach (var c in cards) Bag.AddCard(c);
    }

    /// <summary>One bullet of the character's gun fired from just ahead of it along its forward, at the gun's height.</summary>
    public Bullet Fire(int power = 10, float from = 0.8f)
    {
        var pool = Character.GetComponent<CharaBehaviour>()!.BulletPool!;
        var b = pool.Request();
        var at = At(from, 0f, 0.72f);
        var n = Vector3.Normalize(at - centre);
        b.InitBullet(at, MathUtil.LookRotation(MathUtil.ProjectOnPlane(forward, n), n), power);
        b.SetCritical(false);
        Effects.Arm(b, Bag.GunData, Attack.GunskinLevel);
        return b;
    }

    /// <summary>Strikes <paramref name="enemy"/> dead as a hit of the battle does (not a bullet: no bullet effect goes off).</summary>
    public void Kill(EnemyStatsDefiner enemy)
    {
        H.Battle.EnemyHasBeenHit(enemy.SceneObject, enemy.CurrentHealth, enemy.Transform.Position, false);
        Assert.True(H.RunUntil(() => !H.Battle.EnemyList.Contains(enemy.SceneObject), 1f), "the struck dummy never died");
    }

    public void Run(float seconds) => H.Run(seconds);

    public void Dispose() => H.Dispose();
}

/// <summary>Records for the card and gun tests, with literal numbers.</summary>
static class PlayerRecords
{
    public static GunDataSO Gun(Action<GunDataSO>? set = null)
    {
        var g = new GunDataSO
        {
            id = "TestGun", gunName = "试验枪", power = 10, atkSpeed = 0.5f, precision = 0f, ferocity = 2f, bulletSplit = 1,
            gunPrefab = "Gun_MachineGun_1201", bulletPrefab = PlayerContent.StandardBulletKey,
        };
        set?.Invoke(g);
        return g;
    }

    public static CardDataSO Card(CardEffect effect, int count = 0, float value = 0, float radius = 0, float seconds = 0,
        Rarity rarity = Rarity.White, CardType type = CardType.Weapon) => new()
    {
        id = $"Test_{effect}_{rarity}", description = effect.ToString(), detail = effect.ToString(), cardType = type, rarity = rarity,
        effect = effect, effectCount = count, effectValue = value, effectRadius = radius, effectSeconds = seconds, pickWeight = 1,
    };

    public static CardDataSO Pierce(int n) => new()
    {
        id = "Test_Pierce", description = "Pierce", detail = "Pierce", cardType = CardType.Through, rarity = Rarity.White,
        bulletPassRate = n, pickWeight = 1,
    };
}
