using System.Numerics;
using Jitter2.Dynamics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass units per second squared: velocity += f / mass × dt.</summary>
    Force,
    /// <summary>An acceleration, mass ignored: velocity += a × dt.</summary>
    Acceleration,
    /// <summary>An impulse: velocity += f / mass.</summary>
    Impulse,
    /// <summary>A velocity change, mass ignored: velocity += v.</summary>
    VelocityChange,
}

/// <summary>Puts its object (and the colliders on it and its children) under physics control.</summary>
/// <remarks>
/// Each physics step the body's pose is written back to the transform. Moving the transform from code teleports the
/// body at the next step. There is no global gravity: the game adds its own pull with <see cref="AddForce"/> or by
/// setting <see cref="Velocity"/>. While the object is inactive the body is parked: it does not move, collide or
/// keep its velocity; a velocity set while parked is used when it wakes. A <see cref="QueryOnly"/> body is not in the
/// simulation at all: it moves by its velocity and finds its contacts with queries, the cheap way for many shots.
/// </remarks>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? physics;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new(1);
    internal bool parked = true;
    internal Vector3 parkedVelocity, parkedAngularVelocity;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingVelocity;
    internal bool hasPendingVelocity;
    internal bool hasMoveTarget, restoreVelocity;
    internal Vector3 moveTarget, savedVelocity;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    /// <summary>Moved by the physics world itself, with no Jitter body; <see cref="registered"/> once it is counted in.</summary>
    internal bool queryOnly, registered;
    internal Vector3 queryVelocity, queryAngularVelocity;
    float mass = 1f;
    bool freezeRotation, isKinematic, detectCollisions = true, useCcd;
    float linearDamping = 0.002f, angularDamping = 0.005f;

    /// <summary>Mass used by <see cref="ForceMode.Force"/>, <see cref="ForceMode.Impulse"/> and contacts. Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive and finite");
            mass = value;
            physics?.ApplySettings(this);
        }
    }

    /// <summary>Locks rotation: contacts never spin the body; <see cref="MoveRotation"/> still turns it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; physics?.ApplySettings(this); }
    }

    /// <summary>Moved only by code through <see cref="Velocity"/> or <see cref="MovePosition"/>.</summary>
    /// <remarks>
    /// Still a dynamic body in the solver, so static geometry stops it (Jitter's own kinematic bodies pass through
    /// static shapes), but rotation is locked, damping is off and it is far heavier than ordinary bodies, so they
    /// barely move it.
    /// </remarks>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; physics?.ApplySettings(this); }
    }

    /// <summary>False switches off contacts and trigger events of all its colliders (queries still find them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            physics?.RefreshLive(this);
        }
    }

    /// <summary>Continuous collision detection, for fast bodies (bullets): predicted contacts stop tunnelling.</summary>
    public bool UseCcd
    {
        get => useCcd;
        set { useCcd = value; physics?.ApplySettings(this); }
    }

    /// <summary>Takes the body out of the simulation: each step it moves by its velocity, and what its colliders touch is
    /// found by queries against the world, as triggers.</summary>
    /// <remarks>
    /// For many small fast things that need no contact response (shots): no solver, no broad-phase entry and no
    /// pair bookkeeping in Jitter, just one query per collider per step. Its colliders count as triggers whatever their
    /// <see cref="Collider.IsTrigger"/>; nothing stops or pushes it; two query-only bodies never meet, and raycasts and
    /// overlap queries do not find it. Everything it touches is found at the step's start pose, as the simulation
    /// finds contacts; with <see cref="UseCcd"/> its path through the step is swept instead.
    /// </remarks>
    public bool QueryOnly
    {
        get => queryOnly;
        set
        {
            if (queryOnly == value) return;
            if (physics != null) physics.SetQueryOnly(this, value);
            else queryOnly = value;
        }
    }

    /// <summary>Contact friction (0 slides freely). Default 0.2; walkers that drive their own velocity want 0.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); physics?.ApplySettings(this); }
    }

    float friction = 0.2f;

    /// <summary>Fraction of linear velocity lost per physics step (0..1). Default 0.002.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Clamp(value, 0f, 1f); physics?.ApplySettings(this); }
    }

    /// <summary>Fraction of angular velocity lost per physics step (0..1). Default 0.005.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Clamp(value, 0f, 1f); physics?.ApplySettings(this); }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    /// <remarks>
    /// A value set is read back at once but reaches the simulation just before the next step: writing a Jitter body's
    /// velocity can re-insert it in the broad phase, and game code often sets it more than once a step.
    /// </remarks>
    public Vector3 Velocity
    {
        get => !HasBody || parked ? parkedVelocity : queryOnly ? queryVelocity : hasPendingVelocity ? pendingVelocity : body!.Velocity;
        set
        {
            if (HasBody && !parked && queryOnly) queryVelocity = value;
            else if (HasBody && !parked)
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
            else parkedVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => !HasBody || parked ? parkedAngularVelocity : queryOnly ? queryAngularVelocity : body!.AngularVelocity;
        set
        {
            if (HasBody && !parked && queryOnly) queryAngularVelocity = value;
            else if (HasBody && !parked) body!.AngularVelocity = value;
            else parkedAngularVelocity = value;
        }
    }

    /// <summary>World position of the body. Body and transform agree after every step; a move of the transform by code shows here at once.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World rotation of the body, kept in step with the transform like <see cref="Position"/>.</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>In the physics world: a Jitter body, or counted in as query-only.</summary>
    bool HasBody => body != null || registered;

    /// <summary>Adds to the velocity at the next physics step (see <see cref="ForceMode"/>); ignored while parked.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!HasBody || parked) return;
        float dt = Clock.FixedDeltaTime;
        pendingVelocityChange += mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
    }

    /// <summary>Turns the transform to <paramref name="rotation"/> now and the body at the next step.</summary>
    /// <remarks>Only the last turn before a step reaches the simulation, and none if the rotation ends unchanged.</remarks>
    public void MoveRotation(Quaternion rotation)
    {
        // the pre-step pose sync pushes the transform's rotation when it differs from the body's
        Transform.Rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step.</summary>
    /// <remarks>
    /// The step's velocity is chosen so the body arrives unless something stops it (static geometry does); the
    /// previous velocity is restored after that step. A parked body is simply placed there.
    /// </remarks>
    public void MovePosition(Vector3 position)
    {
        if (!HasBody || parked)
        {
            Transform.Position = position;
            return;
        }
        hasMoveTarget = true;
        moveTarget = position;
    }

    protected internal override void Awake()
    {
        physics = World.Physics();
        physics.AddBody(this);
    }

    protected internal override void OnEnable() => physics?.Unpark(this);

    protected internal override void OnDisable() => physics?.Park(this);

    protected internal override void OnDestroy() => physics?.RemoveBody(this);

    /// <summary>The mass, damping and motion axes the Jitter body should have now.</summary>
    internal void ApplyTo(RigidBody b)
    {
        b.SetMassInertia(isKinematic ? mass * KinematicMassScale : mass);
        b.AllowedMotion = freezeRotation || isKinematic ? MotionAxes.Linear : MotionAxes.All;
        b.Damping = isKinematic ? (0f, 0f) : (linearDamping, angularDamping);
        b.EnableCcd = useCcd;
        b.Friction = friction;
    }

    /// <summary>How much heavier a kinematic body is than its <see cref="Mass"/>: enough that ordinary bodies cannot shove it.</summary>
    internal const float KinematicMassScale = 1000f;
}
