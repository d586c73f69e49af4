using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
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

/// <summary>Moves an enemy's model to show the animator's state: a bob while walking, a lunge at the strike, a flinch, a fall;
/// a hit whitens the body for a moment and throws the model back from the shot.</summary>
/// <remarks>The hit's flash and recoil are drawing only: the body's physics and the game state do not see them.</remarks>
public sealed class EnemyModelPose : Component
{
    /// <summary>Seconds a hit's whitening lasts, and how white it starts (0..1).</summary>
    public const float FlashTime = 0.12f, FlashStrength = 0.8f;
    /// <summary>Seconds of a hit's recoil, and how far a kind of full knockback is thrown back (units).</summary>
    public const float RecoilTime = 0.18f, RecoilDistance = 0.35f;
    /// <summary>The knockback at which the recoil is full; weaker pushes throw the model back less, none not at all.</summary>
    public const float FullKnockback = 1200f;

    public Animator? animator;
    public Transform? model;
    /// <summary>The attacks of a kind that fights through them: its wind-up and dash are posed here.</summary>
    public EnemySkill? skill;
    /// <summary>A part whose colour something else sets each frame (the telegraph's body): it whitens through <see cref="Tint"/>.</summary>
    public MeshRenderer? tintedElsewhere;
    Vector3 basePos, baseScale;
    Quaternion baseRot;
    readonly List<MeshRenderer> parts = new(8);
    readonly List<Vector4> partColours = new(8);
    double hitAt = double.NegativeInfinity;
    Vector3 recoilDir;
    float recoilScale;
    bool tinted;

    protected override void Start()
    {
        if (model == null) return;
        basePos = model.LocalPosition;
        baseScale = model.LocalScale;
        baseRot = model.LocalRotation;
        model.SceneObject.GetComponentsInChildren(parts, includeInactive: true);
        // glowing eyes and cores keep their own light; the rest of the body whitens
        for (int i = parts.Count - 1; i >= 0; i--)
            if (parts[i].Unlit || parts[i] == tintedElsewhere) parts.RemoveAt(i);
        for (int i = 0; i < parts.Count; i++) partColours.Add(parts[i].Color);
    }

    /// <summary>A hit from <paramref name="from"/>: flash, and recoil by <paramref name="knockback"/> (the kind's push).</summary>
    public void Hit(Vector3 from, float knockback)
    {
        hitAt = World.Clock.Time;
        var pos = Transform.Position;
        recoilDir = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(pos - from, Transform.Up));
        recoilScale = Math.Clamp(knockback / FullKnockback, 0f, 1f);
    }

    /// <summary>How white the body is now, 0..1.</summary>
    public float Flash
    {
        get
        {
            double t = World.Clock.Time - hitAt;
            return t < 0 || t >= FlashTime ? 0f : FlashStrength * (1f - (float)(t / FlashTime));
        }
    }

    /// <summary><paramref name="colour"/> whitened by the flash of the latest hit.</summary>
    public Vector4 Tint(Vector4 colour)
    {
        float f = Flash;
        return f <= 0f ? colour : Vector4.Lerp(colour, Vector4.One with { W = colour.W }, f);
    }

    /// <summary>The model's throw-back from the latest hit, in the enemy's own space.</summary>
    Vector3 Recoil()
    {
        float t = (float)((World.Clock.Time - hitAt) / RecoilTime);
        if (!(t >= 0f && t < 1f) || recoilScale <= 0f || recoilDir == Vector3.Zero) return Vector3.Zero;
        // out fast, back slowly
        float k = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
        return Transform.InverseTransformDirection(recoilDir) * (RecoilDistance * recoilScale * k);
    }

    void ShowFlash()
    {
        float f = Flash;
        if (f <= 0f && !tinted) return;
        tinted = f > 0f;
        for (int i = 0; i < parts.Count; i++) parts[i].Color = Tint(partColours[i]);
    }

    protected override void LateUpdate()
    {
        if (animator == null || model == null) return;
        ShowFlash();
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
            model.LocalPosition = basePos + offset + Recoil();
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
        model.LocalPosition = basePos + offset + Recoil();
        model.LocalScale = baseScale * scale;
        model.LocalRotation = baseRot * rot;
    }
}
