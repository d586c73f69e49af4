using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Pools;

/// <summary>Plays the battle's one-shot effects from four pools: bullet hits, enemy deaths, and the two portals of transported enemies.</summary>
/// <remarks>
/// Each effect goes back to its pool a fixed time of game time after it started (a pause holds it). If the manager
/// dies first, the pending returns die with it and the next prewarm drops those effects.
/// </remarks>
public sealed class FXManager : ManagerSingleton<FXManager>
{
    public ParticlePoolSO? onHitFxPool;
    public int onHitInitCount = 12;
    public ParticlePoolSO? onDeadFxPool;
    public int onDeadInitCount = 6;
    public ParticlePoolSO? onTransportFxPool;
    public int onTransportInitCount = 4;
    public ParticlePoolSO? startTransportFxPool;
    public int startTransportInitCount = 2;
    public ParticlePoolSO? blastFxPool;
    public int blastInitCount = 6;

    public const float HitFxTime = 1f, DeadFxTime = 1f, TransportFxTime = 2f, StartTransportFxTime = 1f, BlastFxTime = 1f;
    /// <summary>Most hit sparks playing at once: past it, in a storm of card effects, one more is not seen anyway.</summary>
    public const int MaxHitFx = 120;
    int hitFxPlaying;

    struct Pending
    {
        public ParticleSystem fx;
        public ParticlePoolSO pool;
        public double returnAt;
    }

    // returns due, kept in a reused list rather than one timed sequence each, so an effect costs no allocation
    readonly List<Pending> pending = new(64);

    /// <summary>Effects playing now (handed out and not yet returned).</summary>
    public int PlayingCount => pending.Count;

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        onHitFxPool?.Prewarm(onHitInitCount);
        onDeadFxPool?.Prewarm(onDeadInitCount);
        onTransportFxPool?.Prewarm(onTransportInitCount);
        startTransportFxPool?.Prewarm(startTransportInitCount);
        blastFxPool?.Prewarm(blastInitCount);
    }

    public void PlayOnHitFx(Vector3 hitPos)
    {
        if (hitFxPlaying >= MaxHitFx) return;
        if (Play(onHitFxPool, hitPos, outward: false, HitFxTime) != null) hitFxPlaying++;
    }
    /// <summary>A death burst <paramref name="size"/> times the size of a common enemy's (a boss's is larger).</summary>
    public void PlayOnDeadFx(Vector3 deadPos, float size = 1f)
    {
        var fx = Play(onDeadFxPool, deadPos, outward: false, DeadFxTime);
        // set at every play: a pooled burst keeps the last one's size
        if (fx != null) fx.Transform.LocalScale = new Vector3(Math.Clamp(size, 0.5f, MaxDeadFxSize));
    }

    /// <summary>Largest death burst, in common enemies' bursts.</summary>
    public const float MaxDeadFxSize = 3f;
    public void PLayOnTransportFx(Vector3 transPos) => Play(onTransportFxPool, transPos, outward: true, TransportFxTime);
    public void PlayStartTransportFx(Vector3 startPos) => Play(startTransportFxPool, startPos, outward: true, StartTransportFxTime);

    /// <summary>A blast of <paramref name="radius"/> units (a shell's or a card's).</summary>
    public void PlayBlastFx(Vector3 at, float radius)
    {
        var fx = Play(blastFxPool, at, outward: false, BlastFxTime);
        if (fx != null) fx.Transform.LocalScale = new Vector3(MathF.Max(0.3f, radius / 2f));
        // the player's own blasts nudge the camera; only a wide one shakes it
        CameraShake.Of(World)?.Kick(Math.Clamp(radius / 12f, 0.05f, CameraShake.BlastKick));
    }

    ParticleSystem? Play(ParticlePoolSO? pool, Vector3 at, bool outward, float time)
    {
        if (pool == null) return null;
        var fx = pool.Request();
        fx.Transform.Position = at;
        var planet = PlanetGravity.Instance;
        if (outward && planet != null)
        {
            var dir = MathUtil.NormalizeSafe(at - planet.Center);
            if (dir != Vector3.Zero) fx.Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
        fx.Play();
        pending.Add(new Pending { fx = fx, pool = pool, returnAt = World.Clock.Time + time });
        return fx;
    }

    protected override void Update()
    {
        double now = World.Clock.Time;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (now + 1e-9 < p.returnAt) continue;
            pending.RemoveAt(i);
            if (p.pool == onHitFxPool) hitFxPlaying--;
            if (p.fx.IsAlive) p.pool.Return(p.fx);
        }
    }

    /// <summary>Asset keys of the four effect pools of a world.</summary>
    public const string HitPoolKey = "Fx_OnHit", DeadPoolKey = "Fx_OnDead", TransportPoolKey = "Fx_OnTransport", StartTransportPoolKey = "Fx_StartTransport", BlastPoolKey = "Fx_Blast";

    /// <summary>The world's pool under <paramref name="key"/>, made from <paramref name="template"/> and registered on first use.</summary>
    public static ParticlePoolSO GetPool(GameWorld world, string key, Func<Template> template) =>
        WorldPools.GetOrRegister(world, key, () => new ParticlePoolSO(world, key, new ParticleFactorySO(template())));

    /// <summary>Builds the effects manager with the shipped effects of its four pools.</summary>
    public static FXManager Create(GameWorld world)
    {
        var obj = new SceneObject(world, "FXManager", active: false);
        var fx = new FXManager
        {
            onHitFxPool = GetPool(world, HitPoolKey, EffectLooks.HitSpark),
            onDeadFxPool = GetPool(world, DeadPoolKey, EffectLooks.DeathBurst),
            onTransportFxPool = GetPool(world, TransportPoolKey, EffectLooks.ArrivalPortal),
            startTransportFxPool = GetPool(world, StartTransportPoolKey, EffectLooks.DeparturePortal),
            blastFxPool = GetPool(world, BlastPoolKey, EffectLooks.Blast),
        };
        obj.AddComponent(fx);
        obj.SetActive(true);
        return fx;
    }
}
