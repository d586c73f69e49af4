/*
 * Runs Animator components through whole frames of a standard world and checks which clip events
 * come out, which state is current and how far it has played. The tests describe states, events
 * and transitions on an AnimatorController, let Make build an object around it, and then move time
 * on with world.Tick. Parameters, speed and Play calls are set between ticks, so a transition they
 * cause is read after the next tick. The closing test measures allocation instead of behaviour.
 */
using OrbitSiege.Engine.Animation;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.Tests.Animation;

public class AnimatorTests
{
    sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }

    /// <summary>
    /// One animation event reaches the test by two routes: the receiver component through its
    /// interface and the returned list through the C# event. Assigning Controller is enough to
    /// enter the first added state, so CurrentStateName can be read before any tick. One controller
    /// may serve several animators, since playback position and parameter values belong to the
    /// Animator.
    /// </summary>
    static (Animator anim, Receiver receiver, List<string> raised) Make(GameWorld world, AnimatorController c)
    {
        var obj = new SceneObject(world, "enemy");
        var receiver = obj.AddComponent<Receiver>();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = c;
        var raised = new List<string>();
        anim.AnimationEvent += raised.Add;
        return (anim, receiver, raised);
    }

    /// <summary>
    /// The four cases cover the same 2.7 s: 27 x 0.1, 9 x 0.3, 3 x 0.9 and 1 x 2.7. In the last, a
    /// single tick passes the loop end twice and must still raise all six events.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 27)]
    [InlineData(0.3f, 9)]
    [InlineData(0.9f, 3)]
    [InlineData(2.7f, 1)]
    public void LoopingEventsFireOncePerCrossingWhateverTheFrameSize(float delta, int frames)
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Attack", 1f, loop: true).AddEvent(0.5f, "Strike").AddEvent(0f, "Begin");
        var (anim, receiver, raised) = Make(world, c);

        for (int i = 0; i < frames; i++) world.Tick(delta);

        // 2.7 s of a 1 s loop: starts at 0, 1, 2 and strikes at 0.5, 1.5, 2.5
        Assert.Equal(3, raised.Count(n => n == "Strike"));
        Assert.Equal(3, raised.Count(n => n == "Begin"));
        Assert.Equal(raised, receiver.Names);
        // A looping state keeps counting past 1, so this reads 2.7 and not 0.7.
        Assert.Equal(2.7f, anim.NormalizedTime, 3);
        // An event at 0 has no earlier time to be crossed from, so the first advance must include
        // the start point itself.
        Assert.Equal("Begin", raised[0]);
    }

    [Fact]
    public void OneShotStateRaisesItsEndEventOnceAndReadsFinished()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Die", 0.5f).AddEvent(1f, "PlayDieSound");
        var (anim, _, raised) = Make(world, c);
        anim.Play("Die");
        // Ten ticks make 1 s, twice the length of the clip. The event sits exactly on the end at
        // 1, so it must be raised on arrival and not again while the finished state stays current.
        for (int i = 0; i < 10; i++) world.Tick(0.1f);
        Assert.Equal(new[] { "PlayDieSound" }, raised);
        Assert.True(anim.NormalizedTime >= 1f);
        Assert.True(anim.IsInState("Die"));
    }

    [Fact]
    public void PlayFromANormalizedTimeSkipsEarlierEventsAndRestartsTheState()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Hurt", 1f).AddEvent(0.05f, "Early").AddEvent(0.1f, "AtStart").AddEvent(0.5f, "Late");
        var (anim, _, raised) = Make(world, c);
        world.Tick(0.3f); // plays from 0: Early and AtStart
        anim.Play("Hurt", 0, 0.1f);
        Assert.Equal(0.1f, anim.NormalizedTime, 5);
        // Drops what the first tick raised, so that the next "AtStart" can only come from the
        // restarted state.
        raised.Clear();
        world.Tick(0.3f);
        // The restart at 0.1 plus 0.3 s of a 1 s clip reaches 0.4. The start point is included, so
        // "AtStart" is raised again; "Early" at 0.05 lies before it and "Late" at 0.5 is not
        // reached yet.
        Assert.Equal(new[] { "AtStart" }, raised);
        world.Tick(0.2f);
        Assert.Equal(new[] { "AtStart", "Late" }, raised);
        Assert.Equal(0.6f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void RealTimeAnimatorRunsWhileTheGameIsFrozen()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Die", 1f).AddEvent(0.5f, "Fall");
        var (real, _, realEvents) = Make(world, c);
        var (game, _, gameEvents) = Make(world, c);
        real.UpdateMode = TimeMode.Real;
        // With the scale at 0 game time stands still while the tick still carries 0.1 s of real
        // time. Both animators share the controller, so the update mode alone makes them differ.
        world.Clock.TimeScale = 0;
        for (int i = 0; i < 6; i++) world.Tick(0.1f);
        Assert.Equal(0.6f, real.NormalizedTime, 3);
        Assert.Equal(new[] { "Fall" }, realEvents);
        Assert.Equal(0f, game.NormalizedTime);
        Assert.Empty(gameEvents);
    }

    [Fact]
    public void TransitionsFollowParametersAnyStateExitTimeAndTriggers()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Move", 1f, loop: true);
        c.AddState("Attack", 0.5f, loop: true);
        c.AddState("Hurt", 0.4f);
        c.AddState("Taunt", 1f);
        // Parameters and states have separate names: "Move" is a state and also a float, "Attack"
        // a state and also a bool.
        c.AddBool("Attack").AddBool("Hurt").AddFloat("Move").AddTrigger("Taunt");
        c.AddTransition("Move", "Attack").WhenTrue("Attack");
        c.AddTransition("Attack", "Move").WhenFalse("Attack");
        c.AddAnyStateTransition("Hurt").WhenTrue("Hurt");
        c.AddTransition("Hurt", "Move").AfterFinished();
        c.AddTransition("Move", "Taunt").OnTrigger("Taunt").WhenGreater("Move", 0.5f);
        var (anim, _, _) = Make(world, c);
        Assert.Equal("Move", anim.CurrentStateName);

        anim.SetBool("Attack", true);
        anim.Speed = 2f;
        // The transition is decided before time is added, so the whole tick already counts for
        // Attack. In the opposite order NormalizedTime would still be 0 here.
        world.Tick(0.1f);
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.Equal(0.4f, anim.NormalizedTime, 4); // 0.1 s at double speed of a 0.5 s clip

        anim.Speed = 1f;
        anim.SetBool("Hurt", true);
        // The any-state transition leaves Attack although the "Attack" bool is still true.
        world.Tick(0.1f);
        Assert.Equal("Hurt", anim.CurrentStateName);
        // Cleared here because a bool is not consumed by its transition: left true, it would pull
        // the animator out of Move and back into Hurt.
        anim.SetBool("Hurt", false);
        // The tick that entered Hurt already played 0.1 s of its 0.4 s, so three more reach the
        // end.
        for (int i = 0; i < 3; i++) world.Tick(0.1f);
        Assert.Equal("Hurt", anim.CurrentStateName); // finished this frame; still current until the next
        Assert.True(anim.NormalizedTime >= 1f);
        // "Attack" is still true, so Move could go straight on to Attack. Reading Move shows that
        // one tick takes one transition.
        world.Tick(0.1f);
        Assert.Equal("Move", anim.CurrentStateName);

        anim.SetBool("Attack", false);
        anim.SetTrigger("Taunt");
        // A trigger is used up when its transition is taken, not when it is tested, so it outlives
        // a tick in which another condition of the same transition fails.
        world.Tick(0.1f);
        Assert.Equal("Move", anim.CurrentStateName); // the float condition holds the trigger back
        Assert.True(anim.GetTrigger("Taunt"));
        anim.SetFloat("Move", 1f);
        world.Tick(0.1f);
        Assert.Equal("Taunt", anim.CurrentStateName);
        Assert.False(anim.GetTrigger("Taunt")); // consumed
    }

    [Fact]
    public void AHandlerThatChangesStateEndsTheOldStatesEvents()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("A", 1f).AddEvent(0.2f, "first").AddEvent(0.4f, "second");
        c.AddState("B", 1f);
        var (anim, _, raised) = Make(world, c);
        // Handlers run inside the tick, while events are being raised. The 0.5 s step passes both
        // 0.2 and 0.4, so once Play has switched to B the remaining events of A must be dropped,
        // or "second" would come from a state that is no longer current.
        anim.AnimationEvent += n => { if (n == "first") anim.Play("B"); };
        world.Tick(0.5f);
        Assert.Equal(new[] { "first" }, raised);
        Assert.Equal("B", anim.CurrentStateName);
    }

    [Fact]
    public void UnknownNamesWarnAndChangeNothing()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Idle");
        var (anim, _, _) = Make(world, c);
        anim.Play("Nope");
        anim.Play("Nope");
        anim.SetBool("Missing", true);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Reading an unknown parameter gives false, and as the name was already warned about, the
        // count below stays at 2: one for "Nope", one for "Missing".
        Assert.False(anim.GetBool("Missing"));
        Assert.Equal(2, anim.WarningCount); // once per name, not per call
    }

    [Fact]
    public void ABusyAnimatorAllocatesNothingPerFrame()
    {
        using var world = StandardWorld.Create();
        var c = new AnimatorController();
        c.AddState("Move", 0.5f, loop: true).AddEvent(0.25f, "Step");
        c.AddState("Attack", 0.3f, loop: true).AddEvent(0.5f, "Strike");
        c.AddBool("Attack").AddFloat("Move");
        c.AddTransition("Move", "Attack").WhenTrue("Attack");
        c.AddTransition("Attack", "Move").WhenFalse("Attack");
        var anims = new List<Animator>();
        int events = 0;
        // One delegate made up front and shared by all 50 animators, so counting costs no
        // allocation in the measured frames.
        Action<string> count = _ => events++;
        for (int i = 0; i < 50; i++)
        {
            var (a, receiver, raised) = Make(world, c);
            receiver.Names.Capacity = raised.Capacity = 4096; // the probes' own lists must not grow in the measured frames
            a.AnimationEvent += count;
            anims.Add(a);
        }
        // One second of warm-up keeps first-use allocations out of the measurement.
        for (int f = 0; f < 60; f++) world.Tick(1f / 60);
        long allocated = Steady.AllocatedBytes(() =>
        {
            for (int f = 0; f < 300; f++)
            {
                // The bool flips every 20 frames, a third of a second. That is longer than the 0.3
                // s Attack clip and long enough for "Step" at 0.125 s, so both states raise events
                // and transitions keep happening.
                foreach (var a in anims) { a.SetBool("Attack", f % 40 < 20); a.SetFloat("Move", f); }
                world.Tick(1f / 60);
            }
        });
        // Guards against a hollow pass: the warm-up gives only about two steps for each of 50
        // animators, so more than 300 events need the measured frames to do real work.
        Assert.True(events > 300, $"{events} events");
        Assert.True(allocated < 512, $"{allocated} bytes over 300 frames");
    }
}
