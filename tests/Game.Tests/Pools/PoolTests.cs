/*
 * Tests the component pools: first the shared behaviour, on a small Marker pool made for the
 * purpose, then the pools for bullets, stars and enemy shots. A factory creates members, the pool
 * keeps idle ones inactive under a root object, Request hands one out active and Return takes it
 * back. The root lives in a scene and can die with it, so several tests look at when it is made
 * again. The factories that throw exist to be refused by a pool.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Pools;

public class PoolTests
{
    sealed class Marker : Component
    {
        public int Serial;
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Made counts the creations, which lets a test tell a new member from a reused one.
    /// </summary>
    sealed class MarkerFactory(GameWorld world) : FactorySO<Marker>
    {
        public int Made;
        public override Marker Create()
        {
            var o = new SceneObject(world, "Marker");
            var m = o.AddComponent<Marker>();
            m.Serial = ++Made;
            return m;
        }
    }

    sealed class MarkerPool(GameWorld world, string name) : ComponentPoolSO<Marker>(world, name)
    {
        MarkerFactory? factory;
        /// <summary>
        /// The cast turns a factory of another class into null, so assigning a wrong one leaves the
        /// pool without any.
        /// </summary>
        public override IFactory<Marker>? Factory { get => factory; set => factory = value as MarkerFactory; }
        public bool Prewarmed => HasBeenPrewarmed;
        /// <summary>
        /// Copies the idle members into a new list, so a snapshot taken before a prewarm still
        /// holds the old ones after it.
        /// </summary>
        public List<Marker> Idle => new(Available);
    }

    static (MarkerPool pool, MarkerFactory factory) Make(GameWorld world)
    {
        var factory = new MarkerFactory(world);
        var pool = new MarkerPool(world, "MarkerPool") { Factory = factory };
        return (pool, factory);
    }

    [Fact]
    public void RequestOnAnEmptyPoolMakesAnActiveMemberAndLeavesTheStackEmpty()
    {
        using var world = StandardWorld.Create();
        var (pool, factory) = Make(world);
        var m = pool.Request();
        Assert.Equal(1, factory.Made);
        Assert.True(m.SceneObject.ActiveInHierarchy);
        // The member made for the request goes straight to the caller and is not counted as
        // available.
        Assert.Equal(0, pool.AvailableCount);
        Assert.Same(pool.Root, m.Transform.Parent);
    }

    [Fact]
    public void ASecondPrewarmStartsAgainWithExactlyThatManyFreshMembers()
    {
        using var world = StandardWorld.Create();
        var (pool, factory) = Make(world);
        pool.Prewarm(5);
        var before = pool.Idle;
        // The log is emptied here so that the later check sees what the second prewarm wrote and
        // nothing older.
        Log.ClearRecent();
        pool.Prewarm(3);
        Assert.Equal(3, pool.AvailableCount);
        // 5 + 3 = 8 creations: none of the first five was used again to fill the three places.
        Assert.Equal(8, factory.Made);
        Assert.DoesNotContain(pool.Idle, before.Contains);
        Assert.All(pool.Idle, m => Assert.False(m.SceneObject.ActiveSelf));
        Assert.Empty(Log.Recent);
        Assert.True(pool.Prewarmed);
        // A prewarm of zero drops the three idle members and leaves the pool marked as not
        // prewarmed.
        pool.Prewarm(0);
        Assert.Equal(0, pool.AvailableCount);
        Assert.False(pool.Prewarmed);
    }

    [Fact]
    public void AReturnedMemberIsInactiveUnderTheRootAndHandedOutNext()
    {
        using var world = StandardWorld.Create();
        var (pool, _) = Make(world);
        pool.Prewarm(2);
        var a = pool.Request();
        var b = pool.Request();
        var elsewhere = new SceneObject(world, "Elsewhere");
        // Moves the member away from the root, as a user of the pool might, so that Return has to
        // hang it back.
        a.Transform.SetParent(elsewhere.Transform);
        pool.Return(a);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(pool.Root, a.Transform.Parent);
        // The other member is still out and the idle ones form a stack, so the one just returned
        // comes out first.
        Assert.Same(a, pool.Request());
        Assert.NotSame(a, b);
    }

    [Fact]
    public void AfterASceneChangeTheNextUseMakesANewRootNamedAfterThePool()
    {
        using var world = StandardWorld.Create();
        var first = world.ActiveScene;
        var (pool, _) = Make(world);
        pool.Prewarm(2);
        var oldRoot = pool.Root;
        Assert.Equal("MarkerPool", oldRoot.SceneObject.Name);
        var second = world.CreateScene("Level2");
        // The new scene becomes active before the old one is unloaded, and the root made
        // afterwards is expected in the active scene.
        world.SetActiveScene(second);
        world.UnloadSceneNow(first);
        Assert.False(oldRoot.SceneObject.IsAlive);
        // The pool still refers to a root destroyed with its scene; this use must notice that and
        // build another instead of hanging members on a dead object.
        pool.Prewarm(1);
        Assert.NotSame(oldRoot, pool.Root);
        Assert.True(pool.Root.SceneObject.IsAlive);
        Assert.Equal("MarkerPool", pool.Root.SceneObject.Name);
        Assert.Same(second, pool.Root.SceneObject.Scene);
    }

    [Fact]
    public void SetParentHangsTheRootAndUnloadingTheAssetDestroysIt()
    {
        using var world = StandardWorld.Create();
        var (pool, _) = Make(world);
        var holder = new SceneObject(world, "Holder");
        pool.SetParent(holder.Transform);
        pool.Prewarm(2);
        Assert.Same(holder.Transform, pool.Root.Parent);
        var root = pool.Root.SceneObject;
        // Calling OnDisable directly plays the unloading of the asset. Destruction waits in a
        // queue, so the flush must come before the root is checked.
        pool.OnDisable();
        world.FlushDestroyed();
        Assert.False(root.IsAlive);
        Assert.Equal(0, pool.AvailableCount);
        Assert.False(pool.Prewarmed);
    }

    [Fact]
    public void AFactoryOfAnotherClassLeavesAPoolWithoutOne()
    {
        using var world = StandardWorld.Create();
        var pool = new BulletPoolSO(world, "Bullets", new BulletFactorySO());
        Assert.NotNull(pool.Factory);
        pool.Factory = new OtherBulletFactory();
        Assert.Null(pool.Factory);
        Assert.Null(pool.BulletFactory);
    }

    sealed class OtherBulletFactory : FactorySO<Bullet>
    {
        /// <summary>
        /// Throws when called, so a pool that kept the refused factory and used it would fail
        /// loudly.
        /// </summary>
        public override Bullet Create() => throw new NotSupportedException();
    }

    [Fact]
    public void BulletsMadeByThePoolKnowItAndSeveralGoBackThroughTheSingleReturn()
    {
        using var world = StandardWorld.Create();
        var template = new Template("B", o => { o.AddComponent<Rigidbody>(); o.AddComponent<Bullet>(); });
        var pool = new BulletPoolSO(world, "Bullets", new BulletFactorySO(template));
        // Asks an empty pool for three at once, so all of them come from the factory through the
        // template.
        var bullets = pool.Request(3);
        // A bullet needs this reference to send itself back, so the pool has to set it on the
        // members it makes.
        Assert.All(bullets, b => Assert.Same(pool, b.bulletPool));
        Assert.All(bullets, b => Assert.True(b.SceneObject.ActiveInHierarchy));
        pool.Return(bullets);
        Assert.Equal(3, pool.AvailableCount);
        Assert.All(bullets, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheBattlesPoolsHandOutMembersThatKnowThemAndRefuseForeignFactories()
    {
        using var world = StandardWorld.Create();
        var stars = new StarPoolSO(world, "Stars", new StarFactorySO(Star.CreateTemplate()));
        // The request goes through the interface, and the cast back to Star shows that it yields
        // the same kind of member, tied to this pool.
        IStarPool asDirectorSeesIt = stars;
        var star = asDirectorSeesIt.Request();
        Assert.Same(stars, ((Star)star).starPool);
        stars.Factory = new OtherStarFactory();
        Assert.Null(stars.Factory);

        var shots = new BulletEnemyPoolSO(world, "Shots", new BulletEnemyFactorySO(EnemyBullet.CreateTemplate()));
        IEnemyBulletPool asEnemiesSeeIt = shots;
        var shot = (EnemyBullet)asEnemiesSeeIt.Request();
        Assert.Same(shots, shot.bulletEnemyPool);
        Assert.True(shot.SceneObject.ActiveInHierarchy);
        // The enemy shots follow the same rule as the stars: a factory of another class leaves
        // null behind and not the earlier factory.
        shots.Factory = new OtherShotFactory();
        Assert.Null(shots.Factory);
    }

    sealed class OtherStarFactory : FactorySO<Star>
    {
        public override Star Create() => throw new NotSupportedException();
    }

    sealed class OtherShotFactory : FactorySO<EnemyBullet>
    {
        public override EnemyBullet Create() => throw new NotSupportedException();
    }
}
