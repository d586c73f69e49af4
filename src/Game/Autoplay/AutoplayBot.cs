using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Autoplay;

/// <summary>The bot's hands: the move, aim and fire values it would put on the sticks, worked out from what it sees.</summary>
/// <remarks>
/// It reads the battle (where the character, the enemies and the obstacles are) and answers only with stick values;
/// the character takes them exactly as it takes a player's. It aims at the nearest enemy it has a clear shot at and
/// fires while there is one, backs off from melee enemies that come close, circles at a middle distance otherwise,
/// steers round obstacles and changes its circling direction when it gets stuck.
/// </remarks>
public sealed class AutoplayBot : ICharInputSource
{
    /// <summary>Melee enemies closer than this (along the surface) are backed away from.</summary>
    public float KeepAway = 6.5f;
    /// <summary>Enemies farther than this are walked towards.</summary>
    public float ApproachBeyond = 13f;
    /// <summary>How far ahead (units) the walk looks for obstacles.</summary>
    public float LookAhead = 2.2f;
    /// <summary>Seconds between changes of circling direction.</summary>
    public float StrafeSwitch = 3.5f;

    Vector2 move, aim;
    bool fire;
    float strafeSign = 1f, strafeTimer, stuckTimer;
    Vector3 lastPos;
    readonly List<Collider> scratch = new(8);
    readonly DangerZone[] zones = new DangerZone[EnemySkill.MaxShells];
    /// <summary>Extra width the bot keeps from an attack's zone while it steps out.</summary>
    public float DangerMargin = 1.2f;
    /// <summary>Distance the bot keeps while it walks round a shield.</summary>
    public float FlankDistance = 4f;
    /// <summary>How much nearer than it is a support counts when the bot picks what to shoot.</summary>
    public float SupportFirst = 6f;

    public Vector2 Move => move;
    public Vector2 Aim => aim;
    public bool Fire => fire;

    /// <summary>The enemy aimed at in the last decision, or null.</summary>
    public Transform? Target { get; private set; }

    /// <summary>When set, the enemies it refuses are not seen at all (a person's eyes: the screen, after a reaction
    /// time); null sees every enemy of the battle.</summary>
    public Func<SceneObject, bool>? Sees { get; set; }

    /// <summary>Whether it steps out of a shown attack the moment it is shown (a person-like bot does that itself, after its reaction).</summary>
    public bool StepsOutOfAttacks { get; set; } = true;

    /// <summary>Decides this frame's values for <paramref name="character"/>.</summary>
    public void Think(GameWorld world, Transform character, float dt)
    {
        move = Vector2.Zero; aim = Vector2.Zero; fire = false; Target = null;
        var planet = PlanetGravity.Instance;
        var battle = BattleManager.Instance;
        if (planet == null || battle == null) return;

        var centre = planet.Center;
        var pos = character.Position;
        var up = MathUtil.NormalizeSafe(pos - centre);
        var right = character.Right;
        var forward = character.Forward;
        float radius = planet.Radius;
        var physics = world.Physics();
        var eye = pos + up * 0.7f;

        Transform? nearest = null, nearestClear = null, threat = null, shield = null;
        float shieldD = float.MaxValue;
        var escape = Vector3.Zero;
        float nearestD = float.MaxValue, clearD = float.MaxValue, threatD = float.MaxValue;
        var enemies = battle.EnemyList;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || !e.IsAlive || !e.ActiveInHierarchy) continue;
            var behaviour = e.GetComponent<EnemyBehaviour>();
            if (behaviour == null || behaviour.IsDead) continue;
            if (Sees != null && !Sees(e)) continue;
            var ep = e.Transform.Position;
            float d = SurfaceDistance(pos - centre, ep - centre, radius);
            if (d < nearestD) { nearestD = d; nearest = e.Transform; }
            if (behaviour.atkType == AttackType.Melee && d < threatD) { threatD = d; threat = e.Transform; }
            // a shield facing the bot takes the shots: look for one it can hit, and walk round the shield
            // a support heals the others: it is worth a few steps more than its neighbours
            float score = behaviour.Kind?.behaviour == EnemyBehaviourKind.Support ? d - SupportFirst : d;
            if (score < clearD && !behaviour.BlocksHitFrom(eye) && ClearShot(physics, eye, ep + up * 0.5f)) { clearD = score; nearestClear = e.Transform; }
            if (StepsOutOfAttacks && behaviour.Skill is { Busy: true } skill) escape += Escape(skill, centre, radius, pos, up);
            if (d < shieldD && behaviour.BlocksHitFrom(eye)) { shieldD = d; shield = e.Transform; }
        }

        var target = nearestClear ?? nearest;
        if (target != null)
        {
            Target = target;
            var toTarget = MathUtil.ProjectOnPlane(target.Position - pos, up);
            aim = ToStick(toTarget, right, forward);
            fire = nearestClear != null;
        }

        // where to walk, in world space along the surface
        Vector3 want = Vector3.Zero;
        strafeTimer += dt;
        if (strafeTimer > StrafeSwitch) { strafeTimer = 0; strafeSign = -strafeSign; }
        if (escape != Vector3.Zero)
        {
            // out of a shown attack first: whatever else the bot would do can wait
            want = escape;
        }
        else if (shield != null && (nearestClear == null || shield == threat) && shieldD < ApproachBeyond)
        {
            // round the shield: keep circling one way at a middle distance, faster than it turns
            var to = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(shield.Position - pos, up));
            var side = Vector3.Cross(up, to) * strafeSign;
            strafeTimer = 0;
            want = side + to * (shieldD > FlankDistance ? 0.4f : -0.4f);
        }
        else if (threat != null && threatD < KeepAway)
        {
            var away = -MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(threat.Position - pos, up));
            var side = Vector3.Cross(up, away) * strafeSign;
            want = away + side * 0.5f;
        }
        else if (target != null)
        {
            var to = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(target.Position - pos, up));
            var side = Vector3.Cross(up, to) * strafeSign;
            // no clear shot: walk round the obstacle in the way
            want = nearestD > ApproachBeyond || nearestClear == null ? to * 0.6f + side : side;
        }
        want = MathUtil.NormalizeSafe(want);
        if (want != Vector3.Zero) want = AvoidObstacles(physics, eye, want, up);

        // stuck against something: turn the circling round
        if (want != Vector3.Zero)
        {
            stuckTimer += dt;
            if (stuckTimer > 1.2f)
            {
                if (Vector3.Distance(lastPos, pos) < 0.6f) strafeSign = -strafeSign;
                stuckTimer = 0;
                lastPos = pos;
            }
        }
        move = ToStick(want, right, forward);
    }

    /// <summary>The stick that walks <paramref name="character"/> along the surface towards world heading <paramref name="want"/>, round obstacles.</summary>
    public Vector2 WalkStick(GameWorld world, Transform character, Vector3 want)
    {
        var planet = PlanetGravity.Instance;
        if (planet == null) return Vector2.Zero;
        var up = MathUtil.NormalizeSafe(character.Position - planet.Center);
        want = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(want, up));
        if (want == Vector3.Zero) return Vector2.Zero;
        want = AvoidObstacles(world.Physics(), character.Position + up * 0.7f, want, up);
        return ToStick(want, character.Right, character.Forward);
    }

    /// <summary>Which way to step out of the zones of <paramref name="skill"/>'s attack that hold the bot; zero when none does.</summary>
    public Vector3 Escape(EnemySkill skill, Vector3 centre, float radius, Vector3 pos, Vector3 up)
    {
        var sum = Vector3.Zero;
        int n = skill.GetDangers(zones);
        for (int i = 0; i < n; i++)
        {
            var z = zones[i];
            if (!z.Contains(centre, radius, pos, DangerMargin)) continue;
            if (z.Shape == DangerShape.Circle)
            {
                var away = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(pos - z.Centre, up));
                sum += away == Vector3.Zero ? Vector3.Cross(up, z.Dir) * strafeSign : away;
            }
            else
            {
                // sideways off the line, to the side the bot already stands on
                var side = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(Vector3.Cross(up, z.Dir), up));
                float s = Vector3.Dot(pos - z.Centre, side);
                sum += side * (MathF.Abs(s) < 0.05f ? strafeSign : MathF.Sign(s));
            }
        }
        return sum;
    }

    Vector3 AvoidObstacles(PhysicsWorld physics, Vector3 eye, Vector3 want, Vector3 up)
    {
        if (!physics.Raycast(eye, want, LookAhead, GameLayers.Mask(GameLayers.Obstacle), out _)) return want;
        // try turning either way, nearest turn first, preferring the circling side
        for (int k = 1; k <= 4; k++)
        {
            float angle = k * 0.5f * strafeSign;
            for (int s = 0; s < 2; s++)
            {
                var dir = Vector3.Transform(want, Quaternion.CreateFromAxisAngle(up, s == 0 ? angle : -angle));
                if (!physics.Raycast(eye, dir, LookAhead, GameLayers.Mask(GameLayers.Obstacle), out _)) return dir;
            }
        }
        return -want;
    }

    static bool ClearShot(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return true;
        return !physics.Raycast(from, d / len, len, GameLayers.Mask(GameLayers.Obstacle), out _);
    }

    static float SurfaceDistance(Vector3 a, Vector3 b, float radius) => MathUtil.Angle(a, b) * MathUtil.Deg2Rad * radius;

    static Vector2 ToStick(Vector3 world, Vector3 right, Vector3 forward)
    {
        var v = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
        return v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.Zero;
    }
}
