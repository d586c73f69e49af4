/*
 * Shows portal, hit and death effects as small self-contained objects. The four play methods
 * differ only in the values they pass to Spawn, apart from the arrival portal, which also plays a
 * sound. Spawn builds an object with an FxGlow, its meshes and a particle system, and then lets go
 * of it: FxGlow ages, redraws and finally destroys the object by itself. PortalEffects therefore
 * keeps no list of running effects, and any number can overlap.
 */
using System.Numerics;
using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>
/// The level's own portal, hit and death effects, used while no effects manager is plugged into the level scene:
/// short-lived glowing shapes that grow and fade in game time.
/// </summary>
public sealed class PortalEffects : Component, IBattleFx
{
    /// <summary>How long an arrival portal stays open, seconds of game time.</summary>
    public const float PortalLife = 2f;

    public AudioSource? portalSound;

    protected override void Awake()
    {
        // A source assigned beforehand is kept. The new one gets no clip, because PlayOneShot is
        // handed the clip on each call.
        portalSound ??= BattleSounds.Source(SceneObject, "PortalSound", null, 0.5f);
    }

    public void PLayOnTransportFx(Vector3 transPos)
    {
        Spawn("Portal", transPos, PortalLife, 0.5f, 3f, Palette.Portal, ring: true, sparks: 50);
        portalSound?.PlayOneShot(BattleSounds.Portal);
    }

    /// <summary>
    /// The start size is larger than the end size here, so this portal shrinks, from 1.8 to 0.2 in
    /// one second.
    /// </summary>
    public void PlayStartTransportFx(Vector3 startPos) => Spawn("PortalOut", startPos, 1f, 1.8f, 0.2f, Palette.PortalCore, ring: true, sparks: 20);
    public void PlayOnHitFx(Vector3 hitPos) => Spawn("Hit", hitPos, 0.25f, 0.3f, 0.9f, Palette.Rgb(255, 230, 150), ring: false, sparks: 8);
    public void PlayOnDeadFx(Vector3 deadPos) => Spawn("Death", deadPos, 0.6f, 0.6f, 2.2f, Palette.Rgb(255, 150, 80), ring: false, sparks: 24);

    /// <summary>
    /// The ring flag chooses the whole style: a flat disc with a light column and rising sparks, or
    /// a ball with a single burst. Life must be above zero, since the spark rate is divided by a
    /// share of it.
    /// </summary>
    void Spawn(string name, Vector3 pos, float life, float fromSize, float toSize, Vector4 colour, bool ring, int sparks)
    {
        var scene = SceneObject.Scene;
        SceneObject? obj = null;
        void Make()
        {
            obj = new SceneObject(name);
            var planet = PlanetGravity.Instance;
            // Up points away from the planet's centre, so a portal lies flat on the ground
            // wherever it opens. Without a planet, or with a zero direction, world up is used.
            var up = planet != null ? MathUtil.NormalizeSafe(pos - planet.Center) : Vector3.UnitY;
            if (up == Vector3.Zero) up = Vector3.UnitY;
            obj.Transform.SetPositionAndRotation(pos, MathUtil.FromToRotation(Vector3.UnitY, up));
            var glow = obj.AddComponent<FxGlow>();
            glow.life = life;
            glow.fromSize = fromSize;
            glow.toSize = toSize;
            glow.colour = colour;
            glow.flat = ring;
            // The mesh sits on a child because Apply rescales it every frame; the root and its
            // particle system keep their own scale.
            var body = new SceneObject("Glow", obj.Transform);
            glow.mesh = body.AddComponent<MeshRenderer>();
            glow.mesh.Shape = MeshShape.Sphere;
            glow.mesh.Unlit = true;
            if (ring)
            {
                var core = new SceneObject("Core", obj.Transform);
                glow.core = core.AddComponent<MeshRenderer>();
                glow.core.Shape = MeshShape.Cylinder;
                glow.core.Unlit = true;
            }
            AddSparks(obj, life, colour, ring, sparks);
            // Sets the starting size and colour now, so the meshes are not shown at their default
            // scale before the first update. All the glow's fields must be filled by this point.
            glow.Apply(0);
        }
        if (scene != null && scene.IsLoaded) World.BuildInto(scene, Make);
        else Make();
    }

    static void AddSparks(SceneObject obj, float life, Vector4 colour, bool rising, int count)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.StartColor = colour;
        ps.ColorOverLife = new ColorOverLife(colour, colour with { W = 0f });
        ps.SizeOverLife = new LifeCurve(1f, 0.2f);
        if (rising)
        {
            // sparks stream up out of the portal while it is open
            ps.Duration = life * 0.8f;
            ps.Shape = ParticleShape.Cone;
            ps.Radius = 0.9f;
            ps.ConeAngle = 10f;
            // Spreads the count over the emission time: 50 sparks over 1.6 seconds is 31.25 per
            // second for a two-second portal.
            ps.RateOverTime = count / ps.Duration;
            ps.StartLifetime = new FloatRange(0.4f, 0.8f);
            ps.StartSpeed = new FloatRange(1.5f, 3f);
            ps.StartSize = new FloatRange(0.12f, 0.25f);
        }
        else
        {
            ps.Duration = 0.1f;
            ps.Shape = ParticleShape.Sphere;
            ps.RateOverTime = 0;
            ps.Bursts.Add(new ParticleBurst(0f, count));
            // The floor of 0.25 keeps the upper bound above 0.2 however short the effect is.
            ps.StartLifetime = new FloatRange(0.2f, MathF.Max(0.25f, life));
            ps.StartSpeed = new FloatRange(2f, 5f);
            ps.StartSize = new FloatRange(0.08f, 0.16f);
            ps.Drag = 2f;
        }
        ps.MaxParticles = count + 4;
    }
}

/// <summary>One glowing effect: grows from one size to another and fades out, then removes itself.</summary>
public sealed class FxGlow : Component
{
    public float life = 1f, fromSize = 0.5f, toSize = 1f;
    /// <summary>
    /// Only the red, green and blue count for the meshes; Apply replaces W with the fade.
    /// </summary>
    public Vector4 colour = Vector4.One;
    /// <summary>A flat disc on the ground (portals) instead of a ball.</summary>
    public bool flat;
    public MeshRenderer? mesh, core;
    float age;

    protected override void Update()
    {
        age += World.Clock.DeltaTime;
        if (age >= life)
        {
            // Destroying the object takes the meshes and sparks with it. The return keeps Apply
            // from running with t at 1 or beyond, and a life of zero ends here before the
            // division.
            SceneObject.Destroy(SceneObject);
            return;
        }
        Apply(age / life);
    }

    internal void Apply(float t)
    {
        // Growth is quick at first and then slows: at t = 0.5 it is 0.71 of the way, so an arrival
        // portal is already about 2.27 wide.
        float ease = MathF.Sin(t * MathF.PI * 0.5f);
        float size = fromSize + (toSize - fromSize) * ease;
        // A disc fades in and out again, brightest near t = 0.43 and dark from about 0.87, shortly
        // before it is removed. A ball starts at full strength and fades evenly.
        float fade = flat ? MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)) : 1f - t;
        if (mesh != null)
        {
            mesh.Transform.LocalScale = flat ? new Vector3(size, 0.06f, size) : new Vector3(size);
            mesh.Color = colour with { W = 0.65f * fade };
        }
        if (core != null)
        {
            // a column of light rises out of the portal
            core.Transform.LocalScale = new Vector3(size * 0.4f, 1.5f * fade, size * 0.4f);
            // Raised by as much as its Y scale, the column keeps its foot on the ground while its
            // height follows the fade.
            core.Transform.LocalPosition = new Vector3(0, 1.5f * fade, 0);
            core.Color = Palette.PortalCore with { W = 0.7f * fade };
        }
    }
}
