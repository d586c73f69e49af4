using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Content;

/// <summary>The enemies' animator set-up: walk, attack loop with its strike, hurt that plays through once, death.</summary>
public static class EnemyAnimation
{
    public const string Move = "Move", Attack = "Attack", Hurt = "Hurt", Die = "Die";
    /// <summary>Where in the attack loop the strike lands (normalised time).</summary>
    public const float StrikeAt = 0.55f;
    /// <summary>Where the wind-up's sound starts.</summary>
    public const float WindUpAt = 0.02f;
    public const float HurtLength = 0.35f;
    public const float DieLength = 1.2f;

    /// <summary>A controller whose attack loop of <paramref name="attackLength"/> seconds strikes (or shoots) once per pass.</summary>
    /// <remarks>The loop's wind-up, from its start to the strike, is heard as well as seen. A kind that fights through
    /// its own attacks (<paramref name="strikes"/> false) gets the loop without a strike.</remarks>
    public static AnimatorController Create(AttackType type, float attackLength = 1f, bool strikes = true)
    {
        var c = new AnimatorController();
        c.AddState(Move, 0.8f, loop: true);
        var attack = c.AddState(Attack, attackLength, loop: true);
        if (strikes)
            attack.AddEvent(WindUpAt, nameof(EnemyBehaviour.PlayWindUpSound))
                .AddEvent(StrikeAt, type == AttackType.Remote ? nameof(EnemyBehaviour.RemoteEnemyAttack) : nameof(EnemyBehaviour.EnemyAttackJudge));
        c.AddState(Hurt, HurtLength);
        c.AddState(Die, DieLength);
        c.AddBool(Attack).AddBool(Hurt).AddBool(Die);
        // death first: it wins over a hurt that is still flagged
        c.AddAnyStateTransition(Die).WhenTrue(Die);
        c.AddAnyStateTransition(Hurt).WhenTrue(Hurt).WhenFalse(Die);
        c.AddTransition(Move, Attack).WhenTrue(Attack);
        c.AddTransition(Attack, Move).WhenFalse(Attack);
        c.AddTransition(Hurt, Move).WhenFalse(Hurt);
        return c;
    }
}

/// <summary>Moves an enemy's model to show the animator's state: a bob while walking, a lunge at the strike, a flinch, a fall.</summary>
public sealed class EnemyModelPose : Component
{
    public Animator? animator;
    public Transform? model;
    /// <summary>The attacks of a kind that fights through them: its wind-up and dash are posed here.</summary>
    public EnemySkill? skill;
    Vector3 basePos, baseScale;
    Quaternion baseRot;

    protected override void Start()
    {
        if (model == null) return;
        basePos = model.LocalPosition;
        baseScale = model.LocalScale;
        baseRot = model.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (animator == null || model == null) return;
        float n = animator.NormalizedTime;
        float loop = n - MathF.Floor(n);
        var offset = Vector3.Zero;
        var scale = Vector3.One;
        var rot = Quaternion.Identity;
        if (skill is { Busy: true } && animator.CurrentStateName != EnemyAnimation.Die && animator.CurrentStateName != EnemyAnimation.Hurt)
        {
            float p = skill.WindUpTime > 0f ? Math.Clamp(skill.StageTime / skill.WindUpTime, 0f, 1f) : 1f;
            switch (skill.CurrentStage)
            {
                case EnemySkill.Stage.WindUp:
                    // crouch back and swell, shaking harder as the blow comes
                    float shake = MathF.Sin(skill.StageTime * 55f) * 0.06f * p;
                    offset = new Vector3(shake, -0.08f * p, -0.18f * p);
                    scale = new Vector3(1f + 0.18f * p, 1f - 0.1f * p, 1f + 0.18f * p);
                    rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f * p);
                    break;
                case EnemySkill.Stage.Active:
                    offset.Z = 0.2f;
                    rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
                    break;
            }
            model.LocalPosition = basePos + offset;
            model.LocalScale = baseScale * scale;
            model.LocalRotation = baseRot * rot;
            return;
        }
        switch (animator.CurrentStateName)
        {
            case EnemyAnimation.Move:
            {
                float s = MathF.Sin(loop * MathF.PI * 2f);
                offset.Y = 0.08f * MathF.Abs(s);
                scale = new Vector3(1f + 0.05f * s, 1f - 0.05f * s, 1f + 0.05f * s);
                break;
            }
            case EnemyAnimation.Attack:
            {
                // wind up, then lunge at the strike and settle back
                float k = loop < EnemyAnimation.StrikeAt
                    ? -0.15f * MathF.Sin(loop / EnemyAnimation.StrikeAt * MathF.PI)
                    : 0.35f * MathF.Sin((loop - EnemyAnimation.StrikeAt) / (1f - EnemyAnimation.StrikeAt) * MathF.PI);
                offset.Z = k;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * k);
                break;
            }
            case EnemyAnimation.Hurt:
            {
                float t = MathF.Min(n, 1f);
                float k = MathF.Sin(t * MathF.PI);
                offset.Z = -0.2f * k;
                scale = new Vector3(1f + 0.15f * k, 1f - 0.2f * k, 1f + 0.15f * k);
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f * k);
                break;
            }
            case EnemyAnimation.Die:
            {
                float t = MathF.Min(n, 1f);
                scale = new Vector3(MathF.Max(0.05f, 1f - 0.9f * t));
                offset.Y = -0.4f * t;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f * t);
                break;
            }
        }
        model.LocalPosition = basePos + offset;
        model.LocalScale = baseScale * scale;
        model.LocalRotation = baseRot * rot;
    }
}
