/*
 * Tests the rules of ManagerSingleton: the first manager of a class to be created holds the
 * registration, a later one is rejected and its object destroyed, and destroying the holder frees
 * the slot. Small manager classes record their hooks in static fields, and Make builds them in a
 * fresh world for each test. Further cases cover scene reloads, a throwing destroy hook, an
 * overridden Awake, and two worlds on two threads. GameManager is used to show that a real manager
 * follows the same rules.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Frame;

public class ManagerSingletonTests
{
    /// <summary>
    /// Calls is static and so shared by the instances; the Id in front of each entry tells which
    /// one ran the hook.
    /// </summary>
    sealed class AlphaManager : ManagerSingleton<AlphaManager>
    {
        public static readonly List<string> Calls = new();
        public static bool InstanceWasSelfDuringDestroy;
        public string Id = "";
        public bool ThrowOnDestroy;

        protected override void OnInit() => Calls.Add(Id + ":init");

        protected override void OnDestroyIns()
        {
            Calls.Add(Id + ":destroyIns");
            // Read before the possible throw, so the flag is set even when the hook fails. It
            // shows that Instance still points to the manager while its destroy hook runs.
            InstanceWasSelfDuringDestroy = ReferenceEquals(Instance, this);
            if (ThrowOnDestroy) throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// A second class with no behaviour of its own, used to show that registrations are kept per
    /// class.
    /// </summary>
    sealed class BetaManager : ManagerSingleton<BetaManager> { }

    // extends the creation hook the way managers with own set-up do: base first, then its own fields
    sealed class ExtendingManager : ManagerSingleton<ExtendingManager>
    {
        public bool ownWorkRan, wasRegistered;
        protected override void Awake()
        {
            base.Awake();
            ownWorkRan = true;
            // Only meaningful after base.Awake, which does the registering; on a rejected
            // duplicate it reads false.
            wasRegistered = IsRegisteredInstance;
        }
    }

    /// <summary>
    /// The callback sets fields before the component is added, and the object is activated last, so
    /// OnInit already sees the Id it writes to Calls.
    /// </summary>
    static (SceneObject obj, T mgr) Make<T>(GameWorld world, string name, Action<T>? set = null) where T : Component, new()
    {
        var obj = new SceneObject(world, name, active: false);
        var mgr = new T();
        set?.Invoke(mgr);
        obj.AddComponent(mgr);
        obj.SetActive(true);
        return (obj, mgr);
    }

    /// <summary>
    /// xUnit creates the class anew for each test, so this clears the static records that an
    /// earlier test left behind.
    /// </summary>
    public ManagerSingletonTests()
    {
        AlphaManager.Calls.Clear();
        AlphaManager.InstanceWasSelfDuringDestroy = false;
    }

    [Fact]
    public void NothingRegisteredReadsAsNullAndCreatesNothing()
    {
        using var world = StandardWorld.Create();
        Assert.Null(AlphaManager.Instance);
        // Read a second time to show that the first read didn't create or register anything.
        Assert.Null(AlphaManager.Instance);
        Assert.Empty(world.ActiveScene.Roots);
    }

    [Fact]
    public void SecondOfTwoInOneSceneIsDestroyedWholeAndFirstStays()
    {
        using var world = StandardWorld.Create();
        var (firstObj, first) = Make<AlphaManager>(world, "first", m => m.Id = "a");
        var (secondObj, second) = Make<AlphaManager>(world, "second", m => m.Id = "b");
        // Added after the duplicate was rejected but before the tick, while its object is only
        // queued for destruction.
        var bystander = new BetaManager();
        secondObj.AddComponent(bystander);

        Assert.Same(first, AlphaManager.Instance);
        // The rejection only queues the object; the tick below carries out the destruction.
        Assert.True(secondObj.IsDestroyQueued);
        world.Tick(0.02f);

        Assert.False(secondObj.IsAlive);
        Assert.False(Component.Alive(bystander)); // every component of the duplicate's object goes with it
        Assert.True(firstObj.IsAlive);
        Assert.Same(first, AlphaManager.Instance);
        Assert.NotNull(AlphaManager.Instance);
        // The duplicate ran neither OnInit nor OnDestroyIns, so hook code can count on belonging
        // to the registered instance.
        Assert.Equal(new[] { "a:init" }, AlphaManager.Calls);
        Assert.False(Component.Alive(second));
    }

    [Fact]
    public void DestroyingRejectedDuplicateLeavesRegistrationAlone()
    {
        using var world = StandardWorld.Create();
        var (_, first) = Make<AlphaManager>(world, "first", m => m.Id = "a");
        var (dupObj, _) = Make<AlphaManager>(world, "dup", m => m.Id = "b");
        // Destroyed at once, without waiting for a tick. The registration must not be cleared by
        // an object that never held it.
        dupObj.DestroyImmediate();

        Assert.Same(first, AlphaManager.Instance);
        Assert.NotNull(AlphaManager.Instance);
        Assert.DoesNotContain("b:destroyIns", AlphaManager.Calls);
    }

    [Fact]
    public void DestroyingRegisteredInstanceRunsHookWhileStillNamedThenFreesTheSlot()
    {
        using var world = StandardWorld.Create();
        var (obj, _) = Make<AlphaManager>(world, "first", m => m.Id = "a");
        SceneObject.Destroy(obj);
        world.Tick(0.02f);

        Assert.Equal(new[] { "a:init", "a:destroyIns" }, AlphaManager.Calls);
        Assert.True(AlphaManager.InstanceWasSelfDuringDestroy);
        Assert.Null(AlphaManager.Instance);
        Assert.Null(AlphaManager.Instance);

        // With the slot free, a new manager registers and runs its OnInit like the first.
        var (_, next) = Make<AlphaManager>(world, "next", m => m.Id = "c");
        Assert.Same(next, AlphaManager.Instance);
        Assert.Equal("c:init", AlphaManager.Calls[^1]);
    }

    [Fact]
    public void UnloadingTheSceneUnregistersAndReloadingInitialisesAgain()
    {
        using var world = StandardWorld.Create();
        // The builder runs on each load and makes a new manager, so the second x:init comes from
        // another instance than the first.
        world.SceneLoader.Register("level", _ => new SceneObject(world, "mgr").AddComponent(new AlphaManager { Id = "x" }));
        var scene = world.SceneLoader.LoadNow("level");
        Assert.NotNull(AlphaManager.Instance);
        world.UnloadSceneNow(scene);
        Assert.Null(AlphaManager.Instance);
        world.SceneLoader.LoadNow("level");
        Assert.NotNull(AlphaManager.Instance);
        Assert.Equal(new[] { "x:init", "x:destroyIns", "x:init" }, AlphaManager.Calls);
    }

    [Fact]
    public void ClassesKeepSeparateRegistrations()
    {
        using var world = StandardWorld.Create();
        var (_, alpha) = Make<AlphaManager>(world, "a");
        // Checked while AlphaManager is already registered: its registration must not show through
        // in another class.
        Assert.Null(BetaManager.Instance);
        var (betaObj, beta) = Make<BetaManager>(world, "b");
        Assert.Same(alpha, AlphaManager.Instance);
        Assert.Same(beta, BetaManager.Instance);
        Assert.False(betaObj.IsDestroyQueued);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void ThrowingDestroyHookStillFreesTheSlot()
    {
        using var world = StandardWorld.Create();
        var (obj, _) = Make<AlphaManager>(world, "a", m => { m.Id = "a"; m.ThrowOnDestroy = true; });
        obj.DestroyImmediate(); // the engine logs the exception and goes on
        Assert.Null(AlphaManager.Instance);
        Assert.Null(AlphaManager.Instance);
    }

    [Fact]
    public void ExtendedCreationHookRunsOnDuplicateWithoutTouchingRegistration()
    {
        using var world = StandardWorld.Create();
        var (_, first) = Make<ExtendingManager>(world, "first");
        var (_, dup) = Make<ExtendingManager>(world, "dup");
        Assert.True(first.ownWorkRan && first.wasRegistered);
        // base.Awake returns normally even when it rejects the instance, so code after it runs on
        // duplicates too. An override that touches shared state has to ask IsRegisteredInstance
        // first.
        Assert.True(dup.ownWorkRan);
        Assert.False(dup.wasRegistered);
        Assert.Same(first, ExtendingManager.Instance);
    }

    [Fact]
    public void GameManagerRegistersLikeAnyManager()
    {
        using var world = StandardWorld.Create();
        var (_, gm) = Make<GameManager>(world, "gm");
        Assert.Same(gm, GameManager.Instance);
        Make<GameManager>(world, "gm2");
        world.Tick(0.02f);
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void TwoWorldsOnTwoThreadsEachSeeOnlyTheirOwnManagersAndSettings()
    {
        // Makes the two threads wait for each other twice, so that both worlds are alive with
        // their managers during the first look, and the destruction is done before the second.
        using var both = new Barrier(2);
        bool Run(InputMode mode, bool destroy)
        {
            using var world = StandardWorld.Create();
            var (obj, gm) = Make<GameManager>(world, "gm");
            InputManager.Mode = mode;
            // both worlds have registered before either looks, and one drops its manager before the other looks again
            both.SignalAndWait();
            // Instance and Mode are both static, yet each thread must see the values of its own
            // world.
            bool own = ReferenceEquals(GameManager.Instance, gm) && InputManager.Mode == mode;
            if (destroy) obj.DestroyImmediate();
            both.SignalAndWait();
            // Instance must be null exactly when this thread destroyed its manager: with destroy
            // true, false != true holds; with destroy false, true != false holds.
            return own && (GameManager.Instance != null) != destroy;
        }
        bool a = false, b = false;
        var ta = new Thread(() => a = Run(InputMode.TouchSticks, destroy: true));
        var tb = new Thread(() => b = Run(InputMode.KeyboardMouse, destroy: false));
        ta.Start();
        tb.Start();
        // The time limit turns a thread stuck at the barrier into a failed assertion. The results
        // are read only after both joins, when the threads have finished writing them.
        Assert.True(ta.Join(TimeSpan.FromSeconds(30)) && tb.Join(TimeSpan.FromSeconds(30)));
        Assert.True(a);
        Assert.True(b);
    }
}
