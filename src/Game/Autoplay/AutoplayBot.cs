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

    public Vector2 Move => move;
    public Vector2 Aim => aim;
    public bool Fire => fire;

    /// <summary>The enemy aimed at in the last decision, or null.</summary>
    public Transform? Target { get; private set; }

    /// <summary>When set, the enemies it refuses are not seen at all (a person's eyes: the screen, after a reaction
    /// time); null sees every enemy of the battle.</summary>
    public Func<SceneObject, bool>? Sees { get; set; }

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

        Transform? nearest = null, nearestClear = null, threat = null;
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
            if (d < clearD && ClearShot(physics, eye, ep + up * 0.5f)) { clearD = d; nearestClear = e.Transform; }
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
        if (threat != null && threatD < KeepAway)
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
