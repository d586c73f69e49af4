using System.Numerics;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Player;

// What goes on round the character: drones, pulses, the shield, thorns, stars, and the volley's own changes.
public sealed partial class CardEffects
{
    /// <summary>Turns a second of a drone's orbit, and the reach of a drone's touch.</summary>
    public const float DroneTurnsPerSecond = 0.6f, DroneReach = 0.9f;
    /// <summary>Below this speed (units per second) the character stands still.</summary>
    public const float StillSpeed = 0.5f;
    /// <summary>Shortest volley interval the frenzy leaves, as a fraction of the usual.</summary>
    public const float FrenzyFloor = 0.3f;
    /// <summary>Seconds an arc of lightning stays in sight.</summary>
    public const float ArcTime = 0.15f;
    const int ArcPoolSize = 24;

    public AudioSource? blastSound;
    public AudioSource? zapSound;
    public AudioSource? shieldSound;

    readonly List<SceneObject> drones = new();
    double nextDroneHit, nextPulse, shieldReadyAt, frenzyUntil;
    int shieldCharges;
    float stillFor;
    Vector3 lastPosition;
    bool positionKnown;
    int volleysSinceCharge;
    double lastBlastSound;
    SceneObject? shieldLook;

    struct ArcLook
    {
        public SceneObject? obj;
        public MeshRenderer? look;
        public double until;
    }
    readonly ArcLook[] arcs = new ArcLook[ArcPoolSize];
    int nextArc;
    int arcsShown;

    /// <summary>Seconds between two refreshes of the health display for the small heals of the cards.</summary>
    public const float HealthShowInterval = 0.25f;
    bool healthShown = true;
    double nextHealthShow;

    // a heal on every hit would redraw the bar as often; a few times a second reads the same
    void ShowHealth(double now)
    {
        if (healthShown || now < nextHealthShow) return;
        healthShown = true;
        nextHealthShow = now + HealthShowInterval;
        BattleHooks.UpdateHealthInfo();
    }

    /// <summary>Shield charges ready now.</summary>
    public int ShieldCharges => shieldCharges;
    /// <summary>The drones circling now.</summary>
    public IReadOnlyList<SceneObject> Drones => drones;
    /// <summary>The volley interval's factor now (the frenzy shortens it).</summary>
    public float IntervalScale
    {
        get
        {
            ref readonly var f = ref held[(int)CardEffect.Frenzy];
            return f.On && World.Clock.Time < frenzyUntil ? Math.Max(FrenzyFloor, 1f - f.Value) : 1f;
        }
    }
    /// <summary>The bullets' damage factor now (standing still strengthens them).</summary>
    public float DamageScale
    {
        get
        {
            ref readonly var s = ref held[(int)CardEffect.Steady];
            return s.On && stillFor >= s.Seconds ? 1f + s.Value : 1f;
        }
    }

    /// <summary>Counts a volley; true when it is an overcharged one, all of whose bullets are critical.</summary>
    public bool VolleyCharged()
    {
        ref readonly var o = ref held[(int)CardEffect.Overcharge];
        if (!o.On || o.Count <= 0) return false;
        if (++volleysSinceCharge < o.Count) return false;
        volleysSinceCharge = 0;
        return true;
    }

    /// <summary>Bullets each volley also sends backwards.</summary>
    public int RearBullets => held[(int)CardEffect.RearGun].Count;

    /// <summary>Squared distance from which stars fly to the character; 0 without a magnet.</summary>
    public float StarPullSquared
    {
        get
        {
            ref readonly var m = ref held[(int)CardEffect.Magnet];
            return m.On ? m.Radius * m.Radius : 0f;
        }
    }

    /// <summary>A blow is about to land on the character; true when the shield takes it whole.</summary>
    public bool AbsorbHit()
    {
        if (!Has(CardEffect.Shield) || shieldCharges <= 0) return false;
        shieldCharges--;
        if (shieldReadyAt <= 0) shieldReadyAt = World.Clock.Time + held[(int)CardEffect.Shield].Seconds;
        shieldSound?.Play();
        if (ShieldSparks) Nova(2f);
        UpdateShieldLook();
        return true;
    }

    /// <summary>The character lost health to a blow: the thorns strike back.</summary>
    public void OnPlayerHurt()
    {
        if (Has(CardEffect.Thorns)) Nova(1f);
    }

    void Nova(float factor)
    {
        ref readonly var t = ref held[(int)CardEffect.Thorns];
        HurtAround(Transform.Position, t.Radius, Fraction(GunPower, t.Value * factor), arcsFromHits: false);
        BlastFx(Transform.Position, t.Radius);
    }

    /// <summary>A star reached the character: it heals, and brings the shield's recharge nearer.</summary>
    public void OnStarCollected()
    {
        ref readonly var heal = ref held[(int)CardEffect.StarHeal];
        if (heal.On && health != null && health.HealBy(Math.Max(1, (int)heal.Value))) healthShown = false;
        if (StarsRecharge && shieldReadyAt > 0) shieldReadyAt -= StarRechargeSeconds;
    }

    void TickShield(double now)
    {
        ref readonly var s = ref held[(int)CardEffect.Shield];
        if (!s.On || shieldReadyAt <= 0 || now + 1e-9 < shieldReadyAt) return;
        shieldCharges = Math.Min(s.Count, shieldCharges + 1);
        shieldReadyAt = shieldCharges < s.Count ? now + s.Seconds : 0;
        UpdateShieldLook();
    }

    void UpdateShieldLook()
    {
        bool show = Has(CardEffect.Shield) && shieldCharges > 0;
        if (show && shieldLook == null)
        {
            shieldLook = new SceneObject("ShieldLook", Transform);
            shieldLook.Transform.LocalPosition = new Vector3(0, 0.65f, 0);
            shieldLook.Transform.LocalScale = new Vector3(1.5f, 1.7f, 1.5f);
            var look = shieldLook.AddComponent<MeshRenderer>();
            look.Shape = MeshShape.Sphere;
            look.Color = new Vector4(0.4f, 0.8f, 1f, 0.22f);
            look.Unlit = true;
        }
        if (shieldLook != null && shieldLook.ActiveSelf != show) shieldLook.SetActive(show);
    }

    void TickSteady(float dt)
    {
        var p = Transform.Position;
        if (positionKnown && dt > 0 && Vector3.Distance(p, lastPosition) <= StillSpeed * dt) stillFor += dt;
        else if (dt > 0) stillFor = 0;
        lastPosition = p;
        positionKnown = true;
    }

    void TickPulse(double now)
    {
        ref readonly var p = ref held[(int)CardEffect.Pulse];
        if (!p.On || p.Seconds <= 0) return;
        if (nextPulse <= 0) nextPulse = now + p.Seconds;
        if (now + 1e-9 < nextPulse) return;
        nextPulse = now + p.Seconds;
        HurtAround(Transform.Position, p.Radius, Fraction(GunPower, p.Value), arcsFromHits: false);
        BlastFx(Transform.Position, p.Radius);
    }

    void BuildDrones()
    {
        int want = held[(int)CardEffect.Drone].Count;
        while (drones.Count > want)
        {
            SceneObject.Destroy(drones[^1]);
            drones.RemoveAt(drones.Count - 1);
        }
        while (drones.Count < want)
        {
            var d = new SceneObject("Drone" + drones.Count, Transform);
            d.Transform.LocalScale = new Vector3(0.35f);
            var look = d.AddComponent<MeshRenderer>();
            look.Shape = MeshShape.Sphere;
            look.Color = new Vector4(0.45f, 1f, 0.85f, 1f);
            look.Unlit = true;
            var core = new SceneObject("Core", d.Transform);
            core.Transform.LocalScale = new Vector3(1.6f, 0.25f, 1.6f);
            var ring = core.AddComponent<MeshRenderer>();
            ring.Shape = MeshShape.Cylinder;
            ring.Color = new Vector4(0.2f, 0.5f, 0.45f, 1f);
            drones.Add(d);
        }
    }

    void TickDrones(double now, float dt)
    {
        if (drones.Count == 0) return;
        ref readonly var d = ref held[(int)CardEffect.Drone];
        var t = Transform;
        var centre = t.Position + t.Up * 0.6f;
        float baseAngle = (float)(now * DroneTurnsPerSecond * Math.PI * 2 % (Math.PI * 2));
        for (int k = 0; k < drones.Count; k++)
        {
            float a = baseAngle + MathF.PI * 2f * k / drones.Count;
            drones[k].Transform.Position = centre + (t.Right * MathF.Cos(a) + t.Forward * MathF.Sin(a)) * d.Radius;
        }
        if (now + 1e-9 < nextDroneHit) return;
        nextDroneHit = now + DroneTick;
        int damage = Fraction(GunPower, d.Value);
        for (int k = 0; k < drones.Count; k++)
            HurtAround(drones[k].Transform.Position, DroneReach, damage, arcsFromHits: DroneArcs);
    }

    /// <summary>Hurts the standing enemies within <paramref name="radius"/>; with <paramref name="arcsFromHits"/> each hit also arcs on.</summary>
    void HurtAround(Vector3 at, float radius, int damage, bool arcsFromHits)
    {
        int n = Crowd();
        float r = radius + BodyReach;
        for (int i = 0; i < n; i++)
        {
            var p = crowdAt[i];
            if (Vector3.DistanceSquared(p, at) > r * r) continue;
            var s = crowd[i];
            if (!Standing(s)) continue;
            Strike(s.SceneObject, damage, p, critical: false);
            if (arcsFromHits)
            {
                ref readonly var chain = ref held[(int)CardEffect.Chain];
                Arc(p, s, chain.Count, Fraction(GunPower, chain.Value), chain.Radius, 0f);
            }
        }
    }

    void BlastFx(Vector3 at, float radius)
    {
        FXManager.Instance?.PlayBlastFx(at, radius);
    }

    void BlastSounded()
    {
        // a chain of blasts in one moment is one bang
        double now = World.Clock.Time;
        if (blastSound == null || now - lastBlastSound < 0.05) return;
        lastBlastSound = now;
        blastSound.Play();
    }

    /// <summary>Shows a bolt from <paramref name="from"/> to <paramref name="to"/> for a moment.</summary>
    void ShowArc(Vector3 from, Vector3 to)
    {
        ref var arc = ref arcs[nextArc];
        nextArc = (nextArc + 1) % ArcPoolSize;
        if (arc.obj == null || !arc.obj.IsAlive)
        {
            arc.obj = new SceneObject("Arc", Transform);
            arc.look = arc.obj.AddComponent<MeshRenderer>();
            arc.look.Shape = MeshShape.Box;
            arc.look.Color = new Vector4(0.65f, 0.85f, 1f, 1f);
            arc.look.Unlit = true;
        }
        var obj = arc.obj;
        var renderer = arc.look!;
        var mid = (from + to) * 0.5f;
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return;
        var planet = PlanetGravity.Instance;
        var up = planet != null ? MathUtil.NormalizeSafe(mid - planet.Center) : Vector3.UnitY;
        obj.Transform.SetPositionAndRotation(mid + up * 0.4f, MathUtil.LookRotation(along / length, up));
        obj.Transform.LocalScale = new Vector3(0.08f, 0.08f, length);
        renderer.Visible = true;
        arc.until = World.Clock.Time + ArcTime;
        arcsShown++;
        zapSound?.Play();
    }

    void TickArcs(double now)
    {
        if (arcsShown == 0) return;
        int still = 0;
        for (int i = 0; i < arcs.Length; i++)
        {
            ref var arc = ref arcs[i];
            if (arc.look == null || !arc.look.Visible) continue;
            if (now >= arc.until) arc.look.Visible = false;
            else still++;
        }
        arcsShown = still;
    }

    /// <summary>Arcs in sight now.</summary>
    public int ArcsShown => arcsShown;
}
