/*
 * Times a physics step on a crowded planet. Setup sets the layer rules, places the planet, rocks,
 * spikes, walkers, stars and bullets, and ticks the world until it has settled; Step then advances
 * that same world, so the scene keeps evolving between measurements. Walkers, stars and bullets
 * each carry a small component that steers their Rigidbody in FixedUpdate, and Setup adds that
 * body before the component whose Awake looks it up. The planet is centred on the origin, which
 * all three components rely on when they take a body's position as its up direction.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Bench;

/// <summary>
/// One physics step of a full battle around an R = 15 planet: 150 velocity-driven walkers, 300 falling and rolling
/// spheres, 250 static trigger spikes and 250 trigger bullets with CCD flying round the planet, 40 rocks.
/// </summary>
/// <remarks>
/// Each frame of 0.02 s runs exactly one step, including the components that drive the bodies. The bullets are
/// simulated bodies or query-only ones (as the game's are), side by side.
/// </remarks>
[MemoryDiagnoser, MedianColumn]
public class PhysicsStepBench
{
    const float PlanetRadius = 15f;
    const int Planet = 1, Obstacle = 2, Walker = 4, Bullet = 5, Star = 7, Spike = 8;

    GameWorld world = null!;

    /// <summary>
    /// Combined with the other switch this gives four cases, and the scene is built anew for each.
    /// </summary>
    [Params(false, true)]
    public bool MultiThreaded;

    [Params(false, true)]
    public bool QueryOnlyBullets;

    /// <summary>Walks round the planet: velocity replaced each step, up axis kept away from the centre.</summary>
    sealed class WalkerDrive : Component
    {
        public Vector3 Heading;
        Rigidbody rb = null!;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            // Up changes as the walker moves, so the fixed heading is projected onto the local
            // ground plane again at each step.
            var up = Vector3.Normalize(rb.Position);
            var forward = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(Heading, up));
            // Keeps the vertical part of the current velocity and adds one step of gravity, 9.81 *
            // 0.02 = 0.196 downward. Without it the assignment below would wipe out the fall.
            float radial = Vector3.Dot(rb.Velocity, up) - 9.81f * Clock.FixedDeltaTime;
            rb.Velocity = forward * 4f + up * radial;
            // Has to follow the assignment above, which would overwrite any change made to the
            // velocity before it.
            PhysicsWorld.LimitApproach(rb, Vector3.Zero, PlanetRadius, 0.5f);
            rb.MoveRotation(MathUtil.LookRotation(forward, up));
        }
    }

    /// <summary>Falls toward the planet centre and rolls.</summary>
    sealed class Falling : Component
    {
        Rigidbody rb = null!;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        /// <summary>
        /// The pull points at the origin. A body exactly there would have no direction to
        /// normalise, but the stars start at least 20 units out.
        /// </summary>
        protected override void FixedUpdate() =>
            rb.AddForce(-Vector3.Normalize(rb.Position) * 9.81f, ForceMode.Acceleration);
    }

    /// <summary>Flies round the planet at a constant speed along its surface.</summary>
    sealed class Orbiting : Component
    {
        Rigidbody rb = null!;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            // Serves only as the normal of the plane. The part of the velocity along it is dropped
            // and the rest is rescaled to 12, so the starting speed does not matter, only its
            // direction.
            var g = -rb.Position;
            rb.Velocity = MathUtil.NormalizeSafe(MathUtil.ProjectOnPlane(rb.Velocity, g)) * 12f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = StandardWorld.Create();
        var physics = world.Physics();
        physics.MultiThreaded = MultiThreaded;
        // Bullets meet only rocks and walkers, and spikes only walkers. The two rules agree on the
        // bullet and spike pair, which stays off.
        for (int layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(Bullet, layer, layer is Obstacle or Walker);
            physics.SetLayerCollision(Spike, layer, layer == Walker);
        }
        // The fixed seed gives each case the same scene. All objects draw from this one sequence,
        // so adding a draw in the middle moves everything placed after it.
        var random = new Random(11);
        Vector3 OnSphere() => Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        Quaternion Upright(Vector3 up) => MathUtil.FromToRotation(Vector3.UnitY, up);

        var planet = new SceneObject(world, "planet") { Layer = Planet, Tag = "Planet" };
        planet.AddComponent<SphereCollider>().Radius = PlanetRadius;

        for (int i = 0; i < 40; i++)
        {
            var up = OnSphere();
            var rock = new SceneObject(world, "rock" + i) { Layer = Obstacle, Tag = "Obstacle" };
            // The box is 3 high and centred at 15.5, so it reaches from 14 to 17 and is sunk 1
            // unit into the ground.
            rock.Transform.SetPositionAndRotation(up * (PlanetRadius + 0.5f), Upright(up));
            rock.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 3);
        }
        for (int i = 0; i < 250; i++)
        {
            var up = OnSphere();
            var spike = new SceneObject(world, "spike" + i) { Layer = Spike };
            // Centred on the surface, so half of its 0.4 height stands out of the ground.
            spike.Transform.SetPositionAndRotation(up * PlanetRadius, Upright(up));
            var c = spike.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.8f, 0.4f, 0.8f);
            c.IsTrigger = true;
        }
        for (int i = 0; i < 150; i++)
        {
            var up = OnSphere();
            var walker = new SceneObject(world, "walker" + i) { Layer = Walker, Tag = "Enemy" };
            // Centre at 15.5 with a radius of 0.5, so the walker starts just touching the ground.
            walker.Transform.Position = up * (PlanetRadius + 0.5f);
            walker.AddComponent<SphereCollider>().Radius = 0.5f;
            walker.AddComponent<Rigidbody>().FreezeRotation = true;
            walker.AddComponent<WalkerDrive>().Heading = OnSphere();
        }
        for (int i = 0; i < 300; i++)
        {
            var star = new SceneObject(world, "star" + i) { Layer = Star, Tag = "Star" };
            // Spreads the starting heights between 20 and 35 from the centre, so the stars do not
            // all land on the same step.
            star.Transform.Position = OnSphere() * (20f + 15f * random.NextSingle());
            star.AddComponent<SphereCollider>().Radius = 0.3f;
            star.AddComponent<Rigidbody>().Velocity = OnSphere() * 2f;
            star.AddComponent<Falling>();
        }
        for (int i = 0; i < 250; i++)
        {
            var up = OnSphere();
            var bullet = new SceneObject(world, "bullet" + i) { Layer = Bullet };
            // At 15.6 with a radius of 0.2 the bullet clears the ground by 0.4 and flies at the
            // height of the walkers.
            bullet.Transform.Position = up * (PlanetRadius + 0.6f);
            var c = bullet.AddComponent<SphereCollider>();
            c.Radius = 0.2f;
            c.IsTrigger = true;
            var rb = bullet.AddComponent<Rigidbody>();
            rb.QueryOnly = QueryOnlyBullets;
            rb.FreezeRotation = true;
            rb.UseCcd = true;
            rb.Velocity = MathUtil.ProjectOnPlane(OnSphere(), up);
            bullet.AddComponent<Orbiting>();
        }
        // let the stars land and the contact lists reach their working size
        for (int i = 0; i < 300; i++) world.Tick(Clock.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Step() => world.Tick(Clock.FixedDeltaTime);
}
