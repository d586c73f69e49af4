using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Player;

// What a bullet does when it meets an enemy, and the damage that spreads from there: arcs, blasts, burns.
public sealed partial class CardEffects
{
    /// <summary>Seconds between two burn ticks, and a drone's between two of its hits.</summary>
    public const float BurnTick = 0.5f, DroneTick = 0.3f;
    /// <summary>Most enemies burning at once; a further one is not set alight.</summary>
    public const int MaxBurning = 256;
    /// <summary>Seconds a bullet keeps flying at least after a turn.</summary>
    public const float RicochetFlight = 0.6f;
    /// <summary>Seconds a fragment flies.</summary>
    public const float FragmentLife = 0.35f;
    /// <summary>Extra reach of an area for an enemy's own body: a blast reaching its edge hurts it.</summary>
    public const float BodyReach = 0.5f;

    struct Burning
    {
        public EnemyStatsDefiner stats;
        public double until, nextTick;
    }

    readonly List<Burning> burning = new(MaxBurning);
    // the enemies one arc has picked, so a chain never strikes one twice; never more than MaxArcs
    readonly EnemyStatsDefiner?[] picked = new EnemyStatsDefiner?[MaxArcs];
    const int MaxArcs = 16;
    float stolen;

    // The enemies of the battle and where they stand, taken once a frame: every search of the effects (a turn, an
    // arc, a blast, a homing look) runs over these two flat arrays instead of asking each enemy for its parts.
    EnemyStatsDefiner[] crowd = new EnemyStatsDefiner[256];
    Vector3[] crowdAt = new Vector3[256];
    int crowdCount;
    long crowdFrame = -1;

    /// <summary>The standing enemies this frame (<see cref="crowd"/> up to the count), taken on first use in a frame.</summary>
    int Crowd()
    {
        long frame = World.Clock.FrameCount;
        if (frame == crowdFrame) return crowdCount;
        crowdFrame = frame;
        crowdCount = 0;
        var enemies = Director?.EnemyList;
        if (enemies == null) return 0;
        if (crowd.Length < enemies.Count)
        {
            Array.Resize(ref crowd, enemies.Count * 2);
            Array.Resize(ref crowdAt, enemies.Count * 2);
        }
        for (int i = 0; i < enemies.Count; i++)
        {
            var s = StatsOf(enemies[i]);
            if (!Standing(s)) continue;
            crowd[crowdCount] = s!;
            crowdAt[crowdCount] = s!.Transform.Position;
            crowdCount++;
        }
        return crowdCount;
    }

    /// <summary>Enemies burning now.</summary>
    public int BurningCount => burning.Count;

    /// <summary>Hands a fresh bullet of the character's gun its flight and the effects it carries.</summary>
    public void Arm(Bullet b, GunDataSO? gun, int gunLevel)
    {
        b.effects = this;
        b.gun = gun;
        b.PassLeft = attack?.BulletPass ?? 0;
        b.BouncesLeft = held[(int)CardEffect.Ricochet].Count;
        b.BlastRadius = gun?.BlastRadiusAtLevel(gunLevel) ?? 0f;
        if (gun != null) b.SetFlight(gun.BulletSpeed, gun.BulletLife);
    }

    /// <summary>A bullet of the character hit an enemy: the damage, then what the cards add; true when the bullet flies on.</summary>
    internal bool BulletHitEnemy(Bullet b, Collider other, int damage, Vector3 at)
    {
        var stats = other.SceneObject.GetComponentInParent<EnemyStatsDefiner>();
        var target = stats?.SceneObject ?? other.SceneObject;
        Strike(target, damage, at, b.IsCritcal);
        b.lastHit = other;
        if (stats != null) b.RememberHit(stats);
        if (stats != null && !b.IsFragment) OnHitEffects(stats, damage);
        if (b.PassLeft > 0)
        {
            b.PassLeft--;
            return true;
        }
        if (b.BouncesLeft > 0 && Ricochet(b, stats))
        {
            b.BouncesLeft--;
            return true;
        }
        BulletStopped(b, other, damage, at);
        return false;
    }

    void OnHitEffects(EnemyStatsDefiner stats, int damage)
    {
        ref readonly var steal = ref held[(int)CardEffect.Lifesteal];
        if (steal.On) Steal(damage * steal.Value);
        if (Has(CardEffect.Burn)) Ignite(stats);
        ref readonly var execute = ref held[(int)CardEffect.Execute];
        if (execute.On && stats.CurrentHealth > 0 && stats.CurrentHealth <= execute.Value * stats.MAXHealth)
            Strike(stats.SceneObject, stats.CurrentHealth, stats.Transform.Position, critical: true);
        ref readonly var chain = ref held[(int)CardEffect.Chain];
        if (chain.On) Arc(stats.Transform.Position, stats, chain.Count, Fraction(GunPower, chain.Value), chain.Radius, 0f);
    }

    /// <summary>A bullet has stopped (on an enemy, a rock): the gun's blast and the fragments.</summary>
    internal void BulletStopped(Bullet b, Collider? hit, int damage, Vector3 at)
    {
        var hitStats = hit?.SceneObject.GetComponentInParent<EnemyStatsDefiner>();
        if (b.BlastRadius > 0 && b.gun != null)
            Blast(at, b.BlastRadius, Fraction(damage, b.gun.BlastDamage), hitStats, fromKill: false);
        ref readonly var frag = ref held[(int)CardEffect.Fragment];
        if (frag.On && !b.IsFragment && frag.Count > 0) Fragments(b, hit, at, Fraction(damage, frag.Value), frag.Count);
    }

    /// <summary>One hit through the battle director (damage number, hit flash, the enemy's hurt); straight to the enemy's health without one.</summary>
    void Strike(SceneObject enemy, int damage, Vector3 at, bool critical)
    {
        var director = Director;
        if (director != null) director.EnemyHasBeenHit(enemy, damage, at, critical);
        else enemy.GetComponent<EnemyStatsDefiner>()?.LoseHealth(damage);
    }

    void Steal(float amount)
    {
        stolen += amount;
        if (stolen < 1f || health == null) return;
        int whole = (int)stolen;
        stolen -= whole;
        if (health.HealBy(whole)) healthShown = false;
    }

    /// <summary>True for an enemy that still counts: alive, in the scene, not yet down.</summary>
    static bool Standing(EnemyStatsDefiner? s) => s != null && s.IsAlive && s.SceneObject.ActiveInHierarchy && s.CurrentHealth > 0;

    static EnemyStatsDefiner? StatsOf(SceneObject enemy) => enemy.IsAlive ? enemy.GetComponent<EnemyStatsDefiner>() : null;

    /// <summary>Turns the bullet to the nearest standing enemy within the ricochet's reach but the one it hit.</summary>
    bool Ricochet(Bullet b, EnemyStatsDefiner? hit)
    {
        var director = Director;
        if (director == null) return false;
        var from = b.Transform.Position;
        float reach = held[(int)CardEffect.Ricochet].Radius;
        var next = Nearest(from, reach, hit, b.recentHits, Math.Min(b.recentCount, Bullet.RecentHits));
        if (next == null) return false;
        b.TurnTowards(next.Transform.Position - from);
        b.KeepFlyingFor(RicochetFlight);
        return true;
    }

    /// <summary>The standing enemy nearest <paramref name="from"/> within <paramref name="reach"/>, leaving out
    /// <paramref name="except"/> and the first <paramref name="pickedCount"/> of <see cref="picked"/>.</summary>
    EnemyStatsDefiner? Nearest(Vector3 from, float reach, EnemyStatsDefiner? except,
        EnemyStatsDefiner?[]? skip, int pickedCount = 0, float minDistance = 0f)
    {
        int n = Crowd();
        int best = -1;
        float bestD = (reach + BodyReach) * (reach + BodyReach);
        float minD = minDistance * minDistance;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(crowdAt[i], from);
            if (d >= bestD || d < minD) continue;
            var s = crowd[i];
            if (s == except || !Standing(s)) continue;
            if (skip != null && Array.IndexOf(skip, s, 0, pickedCount) >= 0) continue;
            bestD = d;
            best = i;
        }
        return best >= 0 ? crowd[best] : null;
    }

    /// <summary>Lightning from <paramref name="from"/> to up to <paramref name="count"/> enemies within
    /// <paramref name="reach"/>, nearest first, each one further on from the last; none nearer than <paramref name="beyond"/>.</summary>
    void Arc(Vector3 from, EnemyStatsDefiner? origin, int count, int damage, float reach, float beyond)
    {
        var director = Director;
        if (director == null || count <= 0) return;
        count = Math.Min(count, MaxArcs);
        int n = 0;
        var at = from;
        for (int k = 0; k < count; k++)
        {
            var next = Nearest(at, reach, origin, picked, n, k == 0 ? beyond : 0f);
            if (next == null) break;
            picked[n++] = next;
            var to = next.Transform.Position;
            ShowArc(at, to);
            Strike(next.SceneObject, damage, to, critical: false);
            at = to;
        }
        Array.Clear(picked, 0, n);
    }

    /// <summary>Hurts every standing enemy within <paramref name="radius"/> of <paramref name="at"/> but <paramref name="except"/>.</summary>
    void Blast(Vector3 at, float radius, int damage, EnemyStatsDefiner? except, bool fromKill)
    {
        var director = Director;
        if (director != null)
        {
            BlastFx(at, radius);
            int n = Crowd();
            float r = radius + BodyReach;
            bool ignite = fromKill && BlastIgnites;
            for (int i = 0; i < n; i++)
            {
                var p = crowdAt[i];
                if (Vector3.DistanceSquared(p, at) > r * r) continue;
                var s = crowd[i];
                if (s == except || !Standing(s)) continue;
                if (ignite) Ignite(s);
                Strike(s.SceneObject, damage, p, critical: false);
            }
            if (fromKill && BlastArcs)
            {
                ref readonly var chain = ref held[(int)CardEffect.Chain];
                Arc(at, except, chain.Count, Fraction(GunPower, chain.Value), radius + chain.Radius, radius + BodyReach);
            }
        }
        BlastSounded();
    }

    void Ignite(EnemyStatsDefiner stats)
    {
        double until = World.Clock.Time + held[(int)CardEffect.Burn].Seconds;
        for (int i = 0; i < burning.Count; i++)
        {
            if (burning[i].stats != stats) continue;
            var b = burning[i];
            b.until = until;
            burning[i] = b;
            return;
        }
        if (burning.Count >= MaxBurning) return;
        burning.Add(new Burning { stats = stats, until = until, nextTick = World.Clock.Time + BurnTick });
    }

    /// <summary>True while <paramref name="stats"/> burns.</summary>
    public bool IsBurning(EnemyStatsDefiner stats)
    {
        for (int i = 0; i < burning.Count; i++) if (burning[i].stats == stats) return true;
        return false;
    }

    void TickBurns(double now)
    {
        if (burning.Count == 0) return;
        int damage = Fraction(GunPower, held[(int)CardEffect.Burn].Value * BurnTick);
        for (int i = burning.Count - 1; i >= 0; i--)
        {
            if (i >= burning.Count) continue;
            var b = burning[i];
            if (!Standing(b.stats) || now > b.until + 1e-9) { burning.RemoveAt(i); continue; }
            if (now + 1e-9 < b.nextTick) continue;
            b.nextTick += BurnTick;
            burning[i] = b;
            Strike(b.stats.SceneObject, damage, b.stats.Transform.Position, critical: false);
        }
    }

    /// <summary>An enemy died: its burn ends, a kill blast goes off, the frenzy starts.</summary>
    public void OnEnemyKilled(SceneObject dead, Vector3 at)
    {
        var stats = StatsOf(dead);
        for (int i = burning.Count - 1; i >= 0; i--)
            if (burning[i].stats == stats) burning.RemoveAt(i);
        ref readonly var blast = ref held[(int)CardEffect.KillBlast];
        if (blast.On) Blast(at, blast.Radius, Fraction(GunPower, blast.Value), stats, fromKill: true);
        ref readonly var frenzy = ref held[(int)CardEffect.Frenzy];
        if (frenzy.On) frenzyUntil = World.Clock.Time + frenzy.Seconds;
    }

    void Fragments(Bullet b, Collider? hit, Vector3 at, int damage, int count)
    {
        var pool = b.bulletPool;
        if (pool == null) return;
        var forward = b.Transform.Forward;
        var up = b.Transform.Up;
        for (int k = 0; k < count; k++)
        {
            // spread evenly round the way it came, the first straight on
            float angle = MathF.PI * 2f * k / count;
            var rotation = Quaternion.CreateFromAxisAngle(up, angle) * MathUtil.LookRotation(forward, up);
            var f = pool.Request();
            f.InitBullet(at, rotation, damage);
            f.SetCritical(false);
            f.effects = this;
            f.IsFragment = true;
            f.lastHit = hit;
            f.SetFlight(b.Speed, FragmentLife);
        }
    }

    /// <summary>Bends a homing bullet's velocity towards the nearest enemy ahead of it in sight.</summary>
    internal Vector3 Steer(Bullet b, Vector3 velocity, float dt)
    {
        ref readonly var homing = ref held[(int)CardEffect.Homing];
        if (!homing.On) return velocity;
        double now = World.Clock.Time;
        var pos = b.Transform.Position;
        if (now >= b.nextHomingLook)
        {
            // a look every tenth of a second is plenty for a bullet and spares a search over every enemy each step
            b.nextHomingLook = now + 0.1;
            b.homingTarget = null;
            var dir = MathUtil.NormalizeSafe(velocity);
            int n = Crowd();
            int recent = Math.Min(b.recentCount, Bullet.RecentHits);
            float bestD = homing.Radius * homing.Radius;
            for (int i = 0; i < n; i++)
            {
                var to = crowdAt[i] - pos;
                float d = to.LengthSquared();
                if (d >= bestD || Vector3.Dot(to, dir) < 0.3f * MathF.Sqrt(d)) continue;
                var s = crowd[i];
                if (!Standing(s) || Array.IndexOf(b.recentHits, s, 0, recent) >= 0) continue;
                bestD = d;
                b.homingTarget = s.Transform;
            }
        }
        var target = b.homingTarget;
        if (target == null || !target.SceneObject.IsAlive) return velocity;
        var want = MathUtil.NormalizeSafe(target.Position - pos) * velocity.Length();
        float t = MathUtil.Clamp01(homing.Value * MathF.PI * 2f * dt);
        return Vector3.Lerp(velocity, want, t);
    }
}
