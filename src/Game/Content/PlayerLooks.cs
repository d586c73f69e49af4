/*
 * Builds the player's character and guns from primitive meshes, and supplies the poses and
 * particle settings that go with them. CharacterLook.Build hangs the body parts from a rig object,
 * and CharacterPose copies the animator's current pose onto that rig, so the whole body moves as
 * one piece. The poses come from the one controller that CharacterAnimation keeps per world.
 * GunLooks turns a table row into a gun with a fire point and uses CharacterLook.Part for its
 * meshes. MuzzleFlash and BuffEffects only configure particle systems.
 */
using System.Numerics;
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Content;

/// <summary>The character's body, built from primitives: a capsule with a head, a visor that shows the facing, and a backpack.</summary>
static class CharacterLook
{
    /// <summary>Builds the model under <paramref name="root"/>; the parts hang from a rig that the animation moves.</summary>
    public static Transform Build(Transform root, out Transform rig)
    {
        var model = new SceneObject("Model", root);
        var rigObj = new SceneObject("Rig", model.Transform);
        rig = rigObj.Transform;
        // From here the parts go under the rig, not under "Model". The rig's origin lies at the
        // soles (a foot centred at 0.06 and 0.12 tall spans 0 to 0.12), so the idle stretch keeps
        // the feet on the ground and the death pose tips the body about them. Forward is +Z: the
        // visor sits at +0.18, the pack at -0.26.
        model = rigObj;
        Part(model, "Body", MeshShape.Capsule, new Vector3(0, 0.52f, 0), new Vector3(0.5f, 0.3f, 0.42f), new Vector4(0.2f, 0.55f, 0.95f, 1f));
        Part(model, "Belt", MeshShape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.53f, 0.04f, 0.45f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        Part(model, "Head", MeshShape.Sphere, new Vector3(0, 1.05f, 0), new Vector3(0.42f), new Vector4(0.98f, 0.85f, 0.7f, 1f));
        Part(model, "Helmet", MeshShape.Sphere, new Vector3(0, 1.12f, -0.02f), new Vector3(0.46f, 0.34f, 0.46f), new Vector4(0.95f, 0.95f, 1f, 1f));
        Part(model, "Visor", MeshShape.Box, new Vector3(0, 1.06f, 0.18f), new Vector3(0.3f, 0.1f, 0.1f), new Vector4(0.1f, 0.9f, 1f, 1f), unlit: true);
        Part(model, "Pack", MeshShape.Box, new Vector3(0, 0.62f, -0.26f), new Vector3(0.34f, 0.4f, 0.16f), new Vector4(0.9f, 0.45f, 0.15f, 1f));
        Part(model, "FootL", MeshShape.Box, new Vector3(-0.13f, 0.06f, 0.04f), new Vector3(0.14f, 0.12f, 0.24f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        Part(model, "FootR", MeshShape.Box, new Vector3(0.13f, 0.06f, 0.04f), new Vector3(0.14f, 0.12f, 0.24f), new Vector4(0.15f, 0.15f, 0.2f, 1f));
        // The variable now holds the rig, so its parent is the "Model" object; the caller gets the
        // rig itself through the out parameter.
        return model.Transform.Parent!;
    }

    /// <summary>
    /// Shared with GunLooks. Returns the renderer so a caller can change what was set here, as the
    /// barrels do with their detail. Without a rotation the new object's own is left alone.
    /// </summary>
    internal static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 scale, Vector4 color,
        bool unlit = false, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Color = color;
        mr.Unlit = unlit;
        mr.Detail = MeshDetail.Medium;
        return mr;
    }
}

/// <summary>The gun models: boxes and cylinders along +Z, each with its fire point at the muzzle.</summary>
static class GunLooks
{
    /// <summary>
    /// Length and Width are the body box's; the barrels stick out beyond Length, and Width also
    /// limits how far apart they spread.
    /// </summary>
    public readonly record struct Look(Vector4 Color, int Barrels, float Length, float Width);

    /// <summary>
    /// More barrels need a wider body: five in a width of 0.36 sit 0.075 apart, still more than a
    /// barrel's 0.05 thickness.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, Look Look)> All =
    [
        ("Gun_MachineGun_1201", new Look(new Vector4(0.72f, 0.74f, 0.78f, 1f), 1, 0.55f, 0.14f)),
        ("Gun_Shotgun_2201", new Look(new Vector4(0.25f, 0.5f, 1f, 1f), 3, 0.45f, 0.26f)),
        ("Gun_MachineGun_1301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 2, 0.65f, 0.16f)),
        ("Gun_Shotgun_2301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 5, 0.48f, 0.36f)),
        ("Gun_MachineGun_1401", new Look(new Vector4(1f, 0.65f, 0.12f, 1f), 2, 0.7f, 0.18f)),
        ("Gun_Beam_3201", new Look(new Vector4(0.3f, 0.85f, 0.95f, 1f), 1, 0.75f, 0.12f)),
        ("Gun_Beam_3301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 1, 0.85f, 0.14f)),
        ("Gun_Launcher_4201", new Look(new Vector4(0.3f, 0.5f, 0.25f, 1f), 1, 0.5f, 0.3f)),
        ("Gun_Launcher_4301", new Look(new Vector4(0.62f, 0.3f, 0.92f, 1f), 2, 0.55f, 0.34f)),
    ];

    /// <summary>
    /// A quarter turn about X that carries the cylinder's Y axis onto +Z, so a barrel's Y scale
    /// becomes its length along the gun.
    /// </summary>
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static void Build(SceneObject gun, Look look)
    {
        var dark = new Vector4(0.16f, 0.16f, 0.2f, 1f);
        CharacterLook.Part(gun, "Body", MeshShape.Box, new Vector3(0, 0, look.Length * 0.5f - 0.05f),
            new Vector3(look.Width, 0.15f, look.Length), look.Color);
        CharacterLook.Part(gun, "Grip", MeshShape.Box, new Vector3(0, -0.14f, 0.02f), new Vector3(0.08f, 0.2f, 0.1f), dark);
        CharacterLook.Part(gun, "Magazine", MeshShape.Box, new Vector3(0, -0.13f, look.Length * 0.45f), new Vector3(0.07f, 0.18f, 0.1f), dark);
        float barrelLength = 0.28f;
        // The body runs from -0.05 to Length - 0.05 and the barrels start where it ends. For a
        // Length of 0.55 the body ends at 0.50, the barrel's centre is at 0.64 and its tip, where
        // the fire point goes, at 0.78.
        float z = look.Length - 0.05f + barrelLength * 0.5f;
        // Leaves 0.03 at either side of the body. Three barrels in a width of 0.26 are 0.10 apart,
        // at x = -0.10, 0 and 0.10. A single barrel is handled apart, since Barrels - 1 would
        // divide by zero.
        float spacing = look.Barrels > 1 ? (look.Width - 0.06f) / (look.Barrels - 1) : 0f;
        for (int i = 0; i < look.Barrels; i++)
        {
            float x = look.Barrels > 1 ? -((look.Width - 0.06f) * 0.5f) + i * spacing : 0f;
            CharacterLook.Part(gun, "Barrel" + i, MeshShape.Cylinder, new Vector3(x, 0.02f, z),
                new Vector3(0.05f, barrelLength * 0.5f, 0.05f), dark, rotation: AlongZ).Detail = MeshDetail.Low;
        }
        // One centred fire point serves the gun whatever its number of barrels.
        var fire = new SceneObject("FirePos", gun.Transform);
        fire.Transform.LocalPosition = new Vector3(0, 0.02f, look.Length - 0.05f + barrelLength);
        gun.AddComponent<GunsFirePos>().firePos = fire.Transform;
    }
}

/// <summary>The character's animation states: standing, running with a bob and a lean, and falling over when it dies.</summary>
public static class CharacterAnimation
{
    public const string Idle = "Idle", Run = "Run", Die = "Die";
    /// <summary>Walk blend above which the run plays.</summary>
    public const float RunThreshold = 0.1f;

    sealed class Slot { public AnimatorController? controller; }

    /// <summary>One controller drives every character of a world.</summary>
    public static AnimatorController Controller
    {
        get
        {
            // Needs a current world, or this throws. The controller is made at the first request
            // and then shared, so a change to it reaches the world's other characters too.
            var slot = GameWorld.Current!.Local<Slot>();
            return slot.controller ??= Create();
        }
    }

    static AnimatorController Create()
    {
        var c = new AnimatorController();
        c.AddState(Idle, 1.6f, loop: true).Pose = t =>
            new AnimatorPose(Vector3.Zero, new Vector3(1f, 1f + 0.025f * MathF.Sin(t * MathF.Tau), 1f), Quaternion.Identity);
        // The absolute sine gives two hops while t goes from 0 to 1, one for each foot, and the
        // plain sine one sway to both sides. The constant 0.14 radians leans the body towards +Z.
        c.AddState(Run, 0.42f, loop: true).Pose = t =>
            new AnimatorPose(new Vector3(0, 0.07f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0), Vector3.One,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.14f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f * MathF.Sin(t * MathF.Tau)));
        c.AddState(Die, 0.6f).Pose = t =>
        {
            // Eases out: t = 0.5 already gives k = 0.75. At k = 1 the body lies back by 1.45
            // radians, about 83 degrees, shifted towards -Z.
            float k = 1f - (1f - t) * (1f - t);
            return new AnimatorPose(new Vector3(0, -0.1f * k, -0.35f * k), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f * k));
        };
        c.AddFloat(CharaBehaviour.MoveParameter);
        c.AddBool(PlayerStatsDefiner.DieParameter);
        c.AddTransition(Idle, Run).WhenGreater(CharaBehaviour.MoveParameter, RunThreshold);
        c.AddTransition(Run, Idle).WhenLess(CharaBehaviour.MoveParameter, RunThreshold);
        // Death can interrupt standing or running; clearing the parameter leads back through Idle,
        // from where the run can start again.
        c.AddAnyStateTransition(Die).WhenTrue(PlayerStatsDefiner.DieParameter);
        c.AddTransition(Die, Idle).WhenFalse(PlayerStatsDefiner.DieParameter);
        return c;
    }
}

/// <summary>Shows the animator's pose on the character's rig, on top of the rig's rest pose.</summary>
public sealed class CharacterPose : Component
{
    public Animator? animator;
    public Transform? rig;

    protected override void LateUpdate()
    {
        // Does nothing until both references are set. The pose then replaces the rig's local
        // transform outright, so an offset set on the rig elsewhere is lost; Build gives it none.
        if (animator == null || rig == null) return;
        var pose = animator.Pose;
        rig.LocalPosition = pose.Offset;
        rig.LocalScale = pose.Scale;
        rig.LocalRotation = pose.Rotation;
    }
}

/// <summary>The burst of sparks at the muzzle on each volley.</summary>
public static class MuzzleFlash
{
    /// <summary>
    /// Adds a burst to the list, so call it once per system, or the sparks double.
    /// </summary>
    public static void Setup(ParticleSystem p)
    {
        p.Loop = false;
        // Stays quiet until something plays it, as a flash belongs to a shot and not to the gun's
        // appearance.
        p.PlayOnAwake = false;
        p.Duration = 0.1f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 7));
        p.StartLifetime = new FloatRange(0.06f, 0.12f);
        p.StartSpeed = new FloatRange(2.5f, 5f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.StartColor = new Vector4(1f, 0.85f, 0.4f, 1f);
        p.ColorOverLife = new ColorOverLife(new Vector4(1f, 0.9f, 0.5f, 1f), new Vector4(1f, 0.35f, 0.05f, 0f));
        p.SizeOverLife = new LifeCurve(1f, 0.3f);
        p.Shape = ParticleShape.Cone;
        p.ShapeAxis = ParticleShapeAxis.Forward;
        p.ConeAngle = 18f;
        // Sparks already in flight stay behind when the gun moves or turns.
        p.SimulationSpace = ParticleSpace.World;
        p.MaxParticles = 32;
    }
}

/// <summary>The card effects round the character: gold sparks for bullet and split cards, green for character cards.</summary>
public static class BuffEffects
{
    public static readonly Template Weapon = new("BuffVfx_Weapon", o => Build(o, new Vector4(1f, 0.8f, 0.25f, 1f)));
    public static readonly Template Character = new("BuffVfx_Character", o => Build(o, new Vector4(0.35f, 1f, 0.5f, 1f)));

    static void Build(SceneObject o, Vector4 color)
    {
        o.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.Duration = 0.6f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 24));
        // The second burst must come before Duration ends, as the system does not loop. Together
        // the two make 40 particles, within the limit of 48, and the last can live until 0.25 +
        // 1.1 = 1.35 seconds.
        p.Bursts.Add(new ParticleBurst(0.25f, 16));
        p.StartLifetime = new FloatRange(0.6f, 1.1f);
        p.StartSpeed = new FloatRange(1.2f, 2.4f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.StartColor = color;
        // Keeps the card's colour and fades only its alpha to zero.
        p.ColorOverLife = new ColorOverLife(color, new Vector4(color.X, color.Y, color.Z, 0f));
        p.SizeOverLife = new LifeCurve(1f, 0.2f);
        p.Shape = ParticleShape.Cone;
        p.ShapeAxis = ParticleShapeAxis.Up;
        p.ConeAngle = 35f;
        p.Radius = 0.45f;
        p.MaxParticles = 48;
    }
}
