/*
 * Builds the particle templates for the battle's one-shot effects: hits, deaths, blasts and the
 * two portals. Each public method returns a template whose builder puts one emitter on the object
 * itself and the others on named children, so the layers move and turn together while keeping
 * their own timing. Both helpers set the same silent baseline, a single run with no emission, and
 * the builder then adds bursts or a rate and overrides what differs. Nothing plays when created:
 * the user of an instance has to place it first and then start it.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Content;

/// <summary>The look of the battle's one-shot effects: the templates of the four effect pools of <see cref="FXManager"/>.</summary>
public static class EffectLooks
{
    /// <summary>
    /// Duration limits only the time in which particles are born; those already out live on for
    /// their own lifetime. An effect's visible length is therefore its latest birth plus the
    /// longest lifetime, not this value.
    /// </summary>
    static ParticleSystem Emitter(SceneObject obj, float duration, int maxParticles)
    {
        var p = obj.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.PlayOnAwake = false; // played once it stands where it belongs
        p.Duration = duration;
        // With no rate, an emitter stays empty until its builder adds a burst or sets a rate of
        // its own.
        p.RateOverTime = 0f;
        // Particles already born stay where they are in the world when the object moves or turns;
        // a builder that needs them to follow must override this.
        p.SimulationSpace = ParticleSpace.World;
        p.MaxParticles = maxParticles;
        return p;
    }

    static ParticleSystem Child(SceneObject parent, string name, float duration, int maxParticles) =>
        Emitter(new SceneObject(name, parent.Transform), duration, maxParticles);

    /// <summary>A white-hot flash with yellow sparks flying off it.</summary>
    public static Template HitSpark() => new("Fx_OnHit", obj =>
    {
        var sparks = Emitter(obj, 0.1f, 24);
        // The cap of 24 leaves room for two of these bursts; a burst above the cap would be cut
        // short. Sparks live up to 0.32 s, well past the 0.1 s of emission.
        sparks.Bursts.Add(new ParticleBurst(0f, 12));
        sparks.Shape = ParticleShape.Sphere;
        sparks.Radius = 0.1f;
        sparks.StartLifetime = new FloatRange(0.15f, 0.32f);
        sparks.StartSpeed = new FloatRange(3f, 8f);
        sparks.StartSize = new FloatRange(0.14f, 0.26f);
        sparks.Drag = 4f;
        sparks.ColorOverLife = new ColorOverLife(new Vector4(1f, 0.95f, 0.6f, 1f), new Vector4(1f, 0.45f, 0.1f, 0f));
        sparks.SizeOverLife = new LifeCurve(1f, 0.3f);
        var flash = Child(obj, "Flash", 0.05f, 2);
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.Shape = ParticleShape.Point;
        // Zero speed from a point shape keeps the single particle in place, so it reads as a glow
        // that doubles in size while it fades.
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.12f;
        flash.StartSize = 1.1f;
        flash.ColorOverLife = new ColorOverLife(new Vector4(1f, 1f, 0.9f, 0.9f), new Vector4(1f, 0.8f, 0.4f, 0f));
        flash.SizeOverLife = new LifeCurve(0.6f, 1.2f);
    });

    /// <summary>An orange blast, a purple puff of smoke and golden glitter where an enemy falls.</summary>
    public static Template DeathBurst() => new("Fx_OnDead", obj =>
    {
        var blast = Emitter(obj, 0.1f, 48);
        blast.Bursts.Add(new ParticleBurst(0f, 28));
        blast.Shape = ParticleShape.Sphere;
        blast.Radius = 0.3f;
        blast.StartLifetime = new FloatRange(0.35f, 0.65f);
        blast.StartSpeed = new FloatRange(2.5f, 7f);
        blast.StartSize = new FloatRange(0.3f, 0.6f);
        blast.Drag = 3f;
        blast.ColorOverLife = new ColorOverLife(new Vector4(1f, 0.75f, 0.3f, 1f), new Vector4(0.9f, 0.2f, 0.1f, 0f));
        blast.SizeOverLife = new LifeCurve(1f, 0.2f);
        var smoke = Child(obj, "Smoke", 0.2f, 16);
        smoke.Bursts.Add(new ParticleBurst(0f, 10));
        smoke.Shape = ParticleShape.Sphere;
        smoke.Radius = 0.5f;
        // The smoke outlasts the other layers and sets the effect's length: up to 0.9 s, against
        // 0.65 s for the blast and 0.05 + 0.8 = 0.85 s for the glitter.
        smoke.StartLifetime = new FloatRange(0.6f, 0.9f);
        smoke.StartSpeed = new FloatRange(0.4f, 1.4f);
        smoke.StartSize = new FloatRange(0.9f, 1.5f);
        smoke.Drag = 1.5f;
        smoke.ColorOverLife = new ColorOverLife(new Vector4(0.45f, 0.3f, 0.55f, 0.55f), new Vector4(0.2f, 0.15f, 0.3f, 0f));
        smoke.SizeOverLife = new LifeCurve(0.6f, 1.4f);
        var glitter = Child(obj, "Glitter", 0.1f, 16);
        // Starts 0.05 s after the blast; the delay must stay within this emitter's 0.1 s duration
        // or the burst never comes.
        glitter.Bursts.Add(new ParticleBurst(0.05f, 10));
        glitter.Shape = ParticleShape.Sphere;
        glitter.Radius = 0.4f;
        glitter.StartLifetime = new FloatRange(0.5f, 0.8f);
        glitter.StartSpeed = new FloatRange(1f, 3f);
        glitter.StartSize = new FloatRange(0.1f, 0.18f);
        glitter.StartColor = new Vector4(1f, 0.85f, 0.35f, 1f);
        // White throughout, with only the alpha falling, so the gold comes from the start colour
        // alone.
        glitter.ColorOverLife = new ColorOverLife(Vector4.One, new Vector4(1f, 1f, 1f, 0f));
    });

    /// <summary>A blast of a shell or a card: a fiery ball of sparks thrown wide, sized by the blast's radius at play.</summary>
    public static Template Blast() => new("Fx_Blast", obj =>
    {
        var fire = Emitter(obj, 0.08f, 40);
        fire.Bursts.Add(new ParticleBurst(0f, 30));
        fire.Shape = ParticleShape.Sphere;
        fire.Radius = 0.4f;
        fire.StartLifetime = new FloatRange(0.25f, 0.45f);
        fire.StartSpeed = new FloatRange(5f, 9f);
        fire.StartSize = new FloatRange(0.35f, 0.7f);
        fire.Drag = 6f;
        fire.ColorOverLife = new ColorOverLife(new Vector4(1f, 0.9f, 0.45f, 1f), new Vector4(1f, 0.3f, 0.05f, 0f));
        fire.SizeOverLife = new LifeCurve(1f, 0.3f);
        var flash = Child(obj, "Flash", 0.05f, 2);
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.Shape = ParticleShape.Point;
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.16f;
        flash.StartSize = 2.4f;
        flash.ColorOverLife = new ColorOverLife(new Vector4(1f, 0.95f, 0.7f, 0.8f), new Vector4(1f, 0.5f, 0.2f, 0f));
        flash.SizeOverLife = new LifeCurve(0.5f, 1.3f);
    });

    /// <summary>A portal opening on the ground: a ring of light and a column of motes rising out of it for most of 2 s.</summary>
    public static Template ArrivalPortal() => new("Fx_OnTransport", obj =>
    {
        var column = Emitter(obj, 1.5f, 80);
        // A steady stream instead of a burst: 36 per second over 1.5 s gives about 54 motes, and
        // with lifetimes up to 0.8 s about 29 are alive at once, below the cap of 80.
        column.RateOverTime = 36f;
        column.Shape = ParticleShape.Cone;
        // The cone opens along the object's forward axis, so an instance must be turned with
        // forward pointing away from the ground for the motes to rise.
        column.ShapeAxis = ParticleShapeAxis.Forward;
        column.Radius = 0.9f;
        column.ConeAngle = 6f;
        column.StartLifetime = new FloatRange(0.5f, 0.8f);
        column.StartSpeed = new FloatRange(1.5f, 3.2f);
        column.StartSize = new FloatRange(0.2f, 0.38f);
        column.ColorOverLife = new ColorOverLife(new Vector4(0.55f, 0.85f, 1f, 0.9f), new Vector4(0.7f, 0.35f, 1f, 0f));
        column.SizeOverLife = new LifeCurve(1f, 0.4f);
        var ring = Child(obj, "Ring", 1.2f, 64);
        // Fires at 0, 0.4 and 0.8 s, all inside the 1.2 s duration. Lifetimes reach 0.5 s, so two
        // rings can overlap: 48 particles, under the cap of 64.
        ring.Bursts.Add(new ParticleBurst(0f, 24, Cycles: 3, Interval: 0.4f));
        ring.Shape = ParticleShape.Cone;
        ring.ShapeAxis = ParticleShapeAxis.Forward;
        ring.Radius = 1.3f;
        // Nearly flat, so the ring spreads along the ground, where the column's 6 degrees keep its
        // motes close together.
        ring.ConeAngle = 80f;
        ring.StartLifetime = new FloatRange(0.35f, 0.5f);
        ring.StartSpeed = new FloatRange(0.2f, 0.6f);
        ring.StartSize = new FloatRange(0.25f, 0.4f);
        ring.ColorOverLife = new ColorOverLife(new Vector4(0.75f, 0.45f, 1f, 0.85f), new Vector4(0.3f, 0.8f, 1f, 0f));
        var core = Child(obj, "Core", 0.05f, 2);
        core.Bursts.Add(new ParticleBurst(0f, 1));
        core.Shape = ParticleShape.Point;
        core.StartSpeed = 0f;
        core.StartLifetime = 1.6f;
        core.StartSize = 2.6f;
        core.ColorOverLife = new ColorOverLife(new Vector4(0.6f, 0.4f, 1f, 0.5f), new Vector4(0.4f, 0.8f, 1f, 0f));
        core.SizeOverLife = new LifeCurve(0.4f, 1f);
    });

    /// <summary>A portal closing: motes drawn in from all round into a fading glow.</summary>
    public static Template DeparturePortal() => new("Fx_StartTransport", obj =>
    {
        var inward = Emitter(obj, 0.1f, 40);
        inward.Bursts.Add(new ParticleBurst(0f, 30));
        inward.Shape = ParticleShape.Sphere;
        inward.Radius = 1.6f;
        // Overrides the world space set by the helper, so the motes keep closing on the portal's
        // centre even if the object moves.
        inward.SimulationSpace = ParticleSpace.Local;
        // Lifetime and speed together decide where a mote ends: from radius 1.6, the slowest and
        // shortest-lived covers 2.2 × 0.45 = 0.99 and stops short, the fastest and longest-lived
        // 3.2 × 0.6 = 1.92 and passes slightly beyond the centre. Change them together with the
        // radius.
        inward.StartLifetime = new FloatRange(0.45f, 0.6f);
        inward.StartSpeed = new FloatRange(-3.2f, -2.2f); // born on the shell, flying to the centre
        inward.StartSize = new FloatRange(0.2f, 0.34f);
        // Alpha rises from 0.2 to 1, so the motes brighten as they converge instead of fading out.
        inward.ColorOverLife = new ColorOverLife(new Vector4(0.5f, 0.8f, 1f, 0.2f), new Vector4(0.8f, 0.4f, 1f, 1f));
        inward.SizeOverLife = new LifeCurve(1f, 0.4f);
        var glow = Child(obj, "Glow", 0.5f, 2);
        // Appears at 0.3 s, while the motes are still closing in, and shrinks away by 0.9 s; the
        // 0.5 s duration has to stay longer than this delay.
        glow.Bursts.Add(new ParticleBurst(0.3f, 1));
        glow.Shape = ParticleShape.Point;
        glow.StartSpeed = 0f;
        glow.StartLifetime = 0.6f;
        glow.StartSize = 2f;
        glow.ColorOverLife = new ColorOverLife(new Vector4(0.8f, 0.6f, 1f, 0.8f), new Vector4(0.5f, 0.3f, 1f, 0f));
        glow.SizeOverLife = new LifeCurve(1f, 0.2f);
    });
}
