using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Battle;

/// <summary>A spike trap: its strike animation calls <see cref="SpikeAttack"/>, which opens a short window in which touching it hurts the player.</summary>
/// <remarks>
/// The trigger collider is on only during a window (0.3 s of game time), so a player standing on the spike when the
/// window opens is hit once and one arriving after it closed is not hit. A paused game holds an open window open.
/// </remarks>
public sealed class Spike : Component, IAnimationEventReceiver
{
    /// <summary>Name of the strike animation's event.</summary>
    public const string StrikeEvent = "SpikeAttack";
    /// <summary>Game seconds the collider stays on after a strike.</summary>
    public const float WindowSeconds = 0.3f;

    Collider? atkCol;
    /// <summary>Damage of one strike (designer-set).</summary>
    public int power = 10;
    /// <summary>Where in its strike cycle the spike starts (0 … 1), so a row of spikes does not strike in step (designer-set).</summary>
    public float phase;
    /// <summary>The moving blades, raised by the strike animation (designer-set; optional).</summary>
    public Transform? blades;

    Animator? animator;
    // game time at which the open window closes; a field, not a timed sequence, as spikes strike all battle long
    double windowEnd;
    Vector3 bladesRest;

    /// <summary>True while a strike window is open.</summary>
    public bool IsStriking => atkCol != null && atkCol.Enabled;

    protected override void Awake()
    {
        atkCol = GetComponent<Collider>();
        if (atkCol != null) atkCol.Enabled = false;
        animator = GetComponent<Animator>();
        if (blades != null) bladesRest = blades.LocalPosition;
    }

    protected override void Start()
    {
        if (animator != null && animator.Controller?.DefaultState is { } state) animator.Play(state, 0, phase);
    }

    protected override void LateUpdate()
    {
        if (IsStriking && World.Clock.Time + Clock.TimeEpsilon >= windowEnd) atkCol!.Enabled = false;
        if (blades == null || animator == null) return;
        var pose = animator.Pose;
        blades.LocalPosition = bladesRest + pose.Offset;
        blades.LocalScale = pose.Scale;
    }

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == StrikeEvent) SpikeAttack();
    }

    /// <summary>The strike: opens a damage window.</summary>
    public void SpikeAttack()
    {
        if (atkCol == null || !IsActiveAndEnabled) return;
        atkCol.Enabled = true;
        windowEnd = World.Clock.Time + WindowSeconds;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (atkCol == null || !atkCol.Enabled || !other.CompareTag(GameTags.Player)) return;
        BattleManager.Instance?.PlayerHasBeenHit(power);
    }

    /// <summary>The strike cycle: blades down for most of it, a quick thrust with the strike event, then down again.</summary>
    public static AnimatorController CreateController(float cycleSeconds = 3f)
    {
        var controller = new AnimatorController();
        float up = 0.78f, hold = 0.9f;
        var strike = controller.AddState("Strike", cycleSeconds, loop: true);
        strike.AddEvent(up + 0.02f, StrikeEvent);
        strike.Pose = t =>
        {
            // t is the normalised time within the cycle
            float h;
            if (t < up - 0.05f) h = 0f;
            else if (t < up) h = (t - (up - 0.05f)) / 0.05f;            // thrust
            else if (t < hold) h = 1f;
            else h = MathF.Max(0f, 1f - (t - hold) / (1f - hold));      // sink back
            return new AnimatorPose(new Vector3(0, -0.55f * (1f - h), 0), Vector3.One, Quaternion.Identity);
        };
        controller.DefaultState = "Strike";
        return controller;
    }

    /// <summary>The spike template: a plate with a ring of blades, a trigger over it, and its strike animation.</summary>
    public static Template CreateTemplate(int power) => new("Spike", obj =>
    {
        obj.Layer = GameLayers.Spike;
        var col = obj.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.6f, 0.9f, 1.6f);
        col.Center = new Vector3(0, 0.45f, 0);
        col.IsTrigger = true;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = CreateController();

        var plate = new SceneObject("Plate", obj.Transform);
        plate.Transform.LocalScale = new Vector3(1.7f, 0.06f, 1.7f);
        var plateLook = plate.AddComponent<MeshRenderer>();
        plateLook.Shape = MeshShape.Cylinder;
        plateLook.Color = new Vector4(0.22f, 0.2f, 0.24f, 1f);

        var bladeRoot = new SceneObject("Blades", obj.Transform);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var blade = new SceneObject("Blade", bladeRoot.Transform);
            blade.Transform.LocalPosition = i == 4 ? new Vector3(0, 0.3f, 0) : new Vector3(MathF.Cos(a) * 0.45f, 0.3f, MathF.Sin(a) * 0.45f);
            blade.Transform.LocalScale = new Vector3(0.28f, 0.6f, 0.28f);
            var look = blade.AddComponent<MeshRenderer>();
            look.Shape = MeshShape.Cone;
            look.Color = new Vector4(0.78f, 0.8f, 0.86f, 1f);
        }

        var spike = obj.AddComponent<Spike>();
        spike.power = power;
        spike.blades = bladeRoot.Transform;
    });
}
