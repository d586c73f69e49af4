/*
 * Checks the tween system by driving a small world with fixed time steps and comparing positions,
 * alphas and callback counts with values worked out by hand. A test makes its own world, starts
 * tweens through transform extensions or getter/setter pairs on the world's TweenSystem, then
 * ticks the world, because values move and callbacks fire during those ticks. Linear easing is set
 * where intermediate values must be simple fractions. Later tests cover the pooled tween bodies:
 * reuse, growth past capacity and allocation once the pools are warm.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>A float box for getter/setter tweens.</summary>
    sealed class Box
    {
        public float V;
    }

    /// <summary>
    /// The smallest IFadeable component, so that FadeTo can be checked by reading Alpha back
    /// without any UI.
    /// </summary>
    sealed class Fader : Component, IFadeable
    {
        public float Alpha { get; set; }
    }

    /// <summary>
    /// With the default step, ten frames make one second, so a frame count reads as tenths of a
    /// second of clock time.
    /// </summary>
    static void Run(GameWorld world, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>
    /// Both moves are alike except for SetRealTime, so with a time scale of 0 only the clock they
    /// follow can tell them apart.
    /// </summary>
    [Fact]
    public void GameTimeTweensFreezeAtTimeScaleZeroWhileRealTimeOnesRun()
    {
        using var world = StandardWorld.Create();
        var game = new SceneObject(world, "game");
        var real = new SceneObject(world, "real");
        var fader = new SceneObject(world, "ui").AddComponent<Fader>();
        world.Clock.TimeScale = 0;
        game.Transform.MoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear);
        real.Transform.MoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetRealTime();
        fader.FadeTo(1f, 0.5f).SetRealTime();

        // Three frames are 0.3 s of real time, so the real-time move stands at 10 x 0.3 / 0.5 = 6.
        Run(world, 3);
        Assert.Equal(0f, game.Transform.Position.X);
        Assert.Equal(6f, real.Transform.Position.X, 3);

        // Now 0.6 s have passed, beyond the 0.5 s duration, so the end values must be hit exactly
        // and not overshot.
        Run(world, 3);
        Assert.Equal(0f, game.Transform.Position.X);
        Assert.Equal(10f, real.Transform.Position.X);
        Assert.Equal(1f, fader.Alpha);

        // The frozen tween used up none of its 0.5 s, so five frames at normal speed carry it the
        // whole way.
        world.Clock.TimeScale = 1;
        Run(world, 5);
        Assert.Equal(10f, game.Transform.Position.X);
    }

    [Fact]
    public void SequencePlacesAppendJoinInsertAndCallbacksOnOneTimeline()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        Box a = new(), b = new(), c = new(), d = new();
        int midCalls = 0, endCalls = 0;
        // The timeline is a from 0 to 0.5, b from 0 to 0.2, c from 0.3 to 0.5 and d from 0.5 to
        // 0.7, with callbacks at 0.25 and 0.7. Join shares the start of the tween appended before
        // it, while Append starts at the current end.
        var seq = sys.Sequence()
            .Append(sys.To(null, () => a.V, v => a.V = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(sys.To(null, () => b.V, v => b.V = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.3f, sys.To(null, () => c.V, v => c.V = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(sys.To(null, () => d.V, v => d.V = v, 1f, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => midCalls++)
            .AppendCallback(() => endCalls++);
        // Only the appended tweens lengthen this sequence, 0.5 + 0.2, because b and c both end no
        // later than a does.
        Assert.Equal(0.7f, seq.Duration, 5);

        Run(world, 1); // t = 0.1
        Assert.Equal(0.2f, a.V, 3);
        Assert.Equal(0.5f, b.V, 3); // joined: started with a
        Assert.Equal(0f, c.V);
        Run(world, 1); // 0.2
        Assert.Equal(1f, b.V);
        Assert.Equal(0, midCalls);
        // The callback time 0.25 falls between two frames, so it fires in the first frame that
        // passes it.
        Run(world, 1); // 0.3
        Assert.Equal(1, midCalls);
        Run(world, 1); // 0.4
        Assert.Equal(0.5f, c.V, 3); // inserted at 0.3
        Assert.Equal(0f, d.V);
        Run(world, 2); // 0.6
        Assert.Equal(1f, a.V);
        Assert.Equal(0.5f, d.V, 3); // appended after a's 0.5 s
        Assert.Equal(0, endCalls);
        Run(world, 1); // 0.7
        Assert.Equal(1f, d.V);
        // Ticking on past the end shows that the callbacks do not fire again and that the finished
        // sequence gives its tweens back to the pool.
        Run(world, 5);
        Assert.Equal(1, midCalls);
        Assert.Equal(1, endCalls);
        Assert.False(seq.IsActive);
        Assert.Equal(0, sys.TweensInUse);
    }

    /// <summary>
    /// Getters must be read when the timeline reaches a tween, not when it is built. Otherwise the
    /// second slide would start from 0 rather than from the -10 set by the callback, and the
    /// flash's fall would have no distance to cover.
    /// </summary>
    [Fact]
    public void SequenceTweensReadTheirStartWhenReachedSoChainsAndCallbacksCompose()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var x = new Box();
        var flash = new Box();
        // a carousel wrap: slide to the edge, jump to the other edge, slide on from there
        sys.Sequence()
            .Append(sys.To(null, () => x.V, v => x.V = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => x.V = -10f)
            .Append(sys.To(null, () => x.V, v => x.V = v, 0f, 0.5f).SetEase(Ease.Linear));
        // a flash: up in 0.1 s, down in 0.6 s
        sys.Sequence()
            .Append(sys.To(null, () => flash.V, v => flash.V = v, 1f, 0.1f).SetEase(Ease.Linear))
            .Append(sys.To(null, () => flash.V, v => flash.V = v, 0f, 0.6f).SetEase(Ease.Linear));

        // One 0.25 s frame crosses the flash's peak at 0.1 s. The remaining 0.15 s must carry over
        // into the 0.6 s fall, giving 1 - 0.25 = 0.75.
        Run(world, 1, 0.25f);
        Assert.Equal(5f, x.V, 3);
        Assert.Equal(1f - 0.15f / 0.6f, flash.V, 3);
        // The jump to -10 happened at 0.5 s, inside this run, so x is halfway through the second
        // slide, from -10 to 0.
        Run(world, 2, 0.25f); // 0.75
        Assert.Equal(-5f, x.V, 3);
        Run(world, 2, 0.25f);
        Assert.Equal(0f, x.V);
        Assert.Equal(0f, flash.V);
    }

    /// <summary>
    /// The inner tween is linear over the whole second, so the value read is the sequence's own
    /// ease: OutSine at one half is sin(pi / 4), about 0.707.
    /// </summary>
    [Fact]
    public void SequenceEaseBendsTheWholeTimeline()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var v = new Box();
        sys.Sequence().Append(sys.To(null, () => v.V, x => v.V = x, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.OutSine);
        Run(world, 1, 0.5f);
        Assert.Equal(MathF.Sin(MathF.PI / 4), v.V, 3);
    }

    [Fact]
    public void KillPerTargetStopsOnlyThatTargetsTweensAndSequences()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var a = new SceneObject(world, "a");
        var b = new SceneObject(world, "b");
        a.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        bool seqKilled = false, seqCompleted = false;
        sys.Sequence().Append(a.Transform.ScaleTo(3f, 1f)).OnKill(() => seqKilled = true).OnComplete(() => seqCompleted = true);
        b.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Run(world, 5);
        float aX = a.Transform.Position.X;

        // The count of 2 is the separate move plus the sequence holding a's scale tween. Killing a
        // target's tween inside a sequence ends that whole sequence, which runs OnKill but not
        // OnComplete.
        Assert.Equal(2, a.Transform.KillTweens());
        Assert.True(seqKilled);
        Assert.False(seqCompleted);
        Assert.False(a.Transform.IsTweening());
        Assert.True(b.Transform.IsTweening());
        // Eleven frames in total outlast b's one second, so b arrives while a stays where the kill
        // left it.
        Run(world, 6);
        Assert.Equal(aX, a.Transform.Position.X);
        Assert.Equal(10f, b.Transform.Position.X);
    }

    [Fact]
    public void KillWithCompletionJumpsToTheEndAndKillAllStopsEverything()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var a = new SceneObject(world, "a");
        var box = new Box();
        int done = 0, cb = 0;
        a.Transform.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => done++);
        var seq = sys.Sequence().AppendInterval(0.5f).AppendCallback(() => cb++)
            .Append(sys.To(null, () => box.V, v => box.V = v, 2f, 1f));
        Run(world, 1);
        // Killing with completion puts the object at its end value and runs OnComplete, unlike the
        // plain kill.
        a.KillTweens(complete: true);
        Assert.Equal(new Vector3(4, 0, 0), a.Transform.Position);
        Assert.Equal(1, done);
        // Completing early must still run the callback the timeline had not reached, as well as
        // set the last tween's end value.
        seq.Complete();
        Assert.Equal(1, cb);
        Assert.Equal(2f, box.V);

        a.Transform.MoveTo(Vector3.Zero, 1f);
        sys.Sequence().Append(sys.To(null, () => box.V, v => box.V = v, 0f, 1f));
        // The move and the sequence count as one each; the tween inside the sequence is not
        // counted separately.
        Assert.Equal(2, sys.KillAll());
        Run(world, 3);
        Assert.Equal(0, sys.ActiveTweenCount + sys.ActiveSequenceCount);
        Assert.Equal(0, sys.TweensInUse);
    }

    [Fact]
    public void TweensOfADestroyedObjectStopQuietly()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var obj = new SceneObject(world, "dies");
        var fader = obj.AddComponent<Fader>();
        var other = new SceneObject(world, "lives");
        bool completed = false, seqCompleted = false;
        obj.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true);
        // This sequence mixes a surviving target with one that is about to die, and losing the one
        // ends the sequence without completing it.
        sys.Sequence().Append(other.Transform.MoveTo(Vector3.One, 1f)).Join(fader.FadeTo(1f, 1f))
            .OnComplete(() => seqCompleted = true);
        Run(world, 2);
        SceneObject.Destroy(obj);
        // Together the runs last 1.4 s, longer than the tweens, so a completion that wrongly
        // survived the destruction would have fired by now.
        Run(world, 12);
        Assert.False(completed);
        Assert.False(seqCompleted);
        Assert.Equal(0, sys.ActiveTweenCount + sys.ActiveSequenceCount);
        Assert.Equal(0, sys.Failures);
    }

    [Fact]
    public void StaleHandleCannotTouchTheTweenThatReusedItsBody()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        // With room for a single tween, the second one has to take over the body the first gave
        // back.
        sys.SetCapacity(1, 1);
        var a = new SceneObject(world, "a");
        var first = a.Transform.MoveTo(Vector3.One, 0.1f);
        Run(world, 2);
        Assert.False(first.IsActive);
        var second = a.Transform.MoveTo(Vector3.Zero, 1f);
        // Calls through the old handle must do nothing. If they reached the reused body, the
        // second tween would stop, or the throwing callback would run when it ends.
        first.Kill();
        first.SetEase(Ease.OutBack).OnComplete(() => throw new InvalidOperationException());
        Assert.True(second.IsActive);
        Run(world, 11);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void LoopsRestartYoyoAndForever()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        Box yoyo = new(), restart = new(), forever = new();
        int yoyoDone = 0;
        sys.To(null, () => yoyo.V, v => yoyo.V = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone++);
        sys.To(null, () => restart.V, v => restart.V = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        var endless = sys.To(null, () => forever.V, v => forever.V = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // After 0.7 s both are 0.2 s into their second pass. The yoyo runs backwards, 1 - 0.4 =
        // 0.6, while the restarting one is at 0.4.
        Run(world, 7); // 0.7 s
        Assert.Equal(0.6f, yoyo.V, 3);
        Assert.Equal(0.4f, restart.V, 3);
        Run(world, 4); // 1.1 s: yoyo done, back at its start
        Assert.Equal(0f, yoyo.V);
        Assert.Equal(1, yoyoDone);
        Assert.Equal(0.2f, restart.V, 3);
        // A 1 s step is longer than a 0.5 s pass, so one frame crosses loop boundaries; the
        // three-pass tween must still end exactly on 1, and the one with -1 loops must stay
        // active.
        Run(world, 30, 1f); // one big delta per frame still lands cleanly
        Assert.Equal(1f, restart.V);
        Assert.True(endless.IsActive);
    }

    [Fact]
    public void DelayDefersTheStartValueAndTheStart()
    {
        using var world = StandardWorld.Create();
        var obj = new SceneObject(world, "o");
        bool started = false;
        obj.Transform.MoveXTo(10, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        Run(world, 2);
        obj.Transform.Position = new Vector3(5, 0, 0); // moved during the delay: the tween starts from here
        // At 0.6 s the tween is 0.1 s past its delay, a fifth of the way from 5 to 10, hence 6.
        // Had it read its start at creation, it would stand at 2.
        Run(world, 4);
        Assert.True(started);
        Assert.Equal(6f, obj.Transform.Position.X, 3);
        Run(world, 5);
        Assert.Equal(10f, obj.Transform.Position.X);
    }

    [Fact]
    public void JumpArcsToItsPowerAndLands()
    {
        using var world = StandardWorld.Create();
        var obj = new SceneObject(world, "o");
        obj.Transform.JumpTo(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        // Halfway in time is the top of the single arc: x is 2 of 4 and y equals the jump power of
        // 2.
        Run(world, 5);
        Assert.Equal(new Vector3(2, 2, 0), obj.Transform.Position);
        Run(world, 5);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void ShakeAndPunchMoveThenLeaveNoDrift()
    {
        using var world = StandardWorld.Create();
        var cam = new SceneObject(world, "cam");
        cam.Transform.LocalPosition = new Vector3(0, 1, -5);
        var box = new SceneObject(world, "box");
        cam.Transform.ShakePosition(0.5f, 0.15f, vibrato: 20, randomness: 90);
        box.Transform.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 3);
        bool moved = false, scaled = false;
        for (int i = 0; i < 30; i++)
        {
            world.Tick(1f / 60);
            moved |= cam.Transform.LocalPosition != new Vector3(0, 1, -5);
            scaled |= box.Transform.LocalScale != Vector3.One;
            // The strength of 0.15 bounds each axis, so the farthest possible offset is a cube's
            // corner, 0.15 x sqrt(3), about 0.26. The small extra term absorbs float rounding.
            Assert.True(Vector3.Distance(cam.Transform.LocalPosition, new Vector3(0, 1, -5)) <= 0.15f * MathF.Sqrt(3) + 1e-4f);
        }
        // Thirty steps of 1/60 add up to 0.5 s only within rounding, so one more tick makes sure
        // both effects have ended.
        world.Tick(1f / 60);
        Assert.True(moved && scaled);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 1, -5), cam.Transform.LocalPosition), 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.One, box.Transform.LocalScale), 4);

        // a shake stopped early takes back its offset too
        cam.Transform.ShakePosition(1f, 0.5f);
        Run(world, 2, 0.05f);
        cam.Transform.KillTweens();
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 1, -5), cam.Transform.LocalPosition), 4);
    }

    /// <summary>
    /// Cases come from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    /// <summary>
    /// The ends must be exact, so that tweens land on their targets. The two points just inside
    /// catch a curve that is right at 0 and 1 but jumps next to them.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EasesStartAtZeroAndEndAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 0.99999f), 2);
        Assert.Equal(0f, Easing.Evaluate(ease, 0.00001f), 2);
    }

    /// <summary>
    /// No ease is set here, so halfway gives OutQuad's 1 - (1 - 0.5)² = 0.75, where linear would
    /// give 0.5.
    /// </summary>
    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var world = StandardWorld.Create();
        var obj = new SceneObject(world, "o");
        obj.Transform.MoveXTo(1f, 1f);
        Run(world, 5);
        Assert.Equal(0.75f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void ExceedingCapacityGrowsAndWarns()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        sys.SetCapacity(2, 1);
        var box = new Box();
        // Two tweens and one sequence fill the capacity exactly, which must not warn yet; the five
        // tweens and two sequences after them go over it.
        sys.To(null, () => box.V, v => box.V = v, 1f, 1f);
        sys.To(null, () => box.V, v => box.V = v, 1f, 1f);
        sys.Sequence();
        Assert.False(sys.WarnedTweenCapacity || sys.WarnedSequenceCapacity);
        for (int i = 0; i < 5; i++) sys.To(null, () => box.V, v => box.V = v, 1f, 1f);
        sys.Sequence(); sys.Sequence();
        Assert.True(sys.WarnedTweenCapacity && sys.WarnedSequenceCapacity);
        Assert.True(sys.TweenCapacity >= 7);
        Assert.Equal(7, sys.TweensInUse);
        Run(world, 11);
        Assert.Equal(0, sys.TweensInUse);
    }

    [Fact]
    public void StartingAndFinishingTweensInSteadyStateAllocatesNothing()
    {
        using var world = StandardWorld.Create();
        var sys = world.System<TweenSystem>();
        var objs = new SceneObject[20];
        for (int i = 0; i < objs.Length; i++) objs[i] = new SceneObject(world, "o" + i);
        var fader = objs[0].AddComponent<Fader>();
        int completions = 0;
        // The delegate is made once and shared, since a capturing lambda made in each frame would
        // itself allocate and spoil the measurement.
        Action done = () => completions++;
        // Tweens last 0.05 to 0.1 s, a few frames at 60 per second, so some finish while others
        // start. An object comes round again after 20 frames, when its earlier tweens are over.
        void Frame(int f)
        {
            var t = objs[f % objs.Length].Transform;
            t.MoveTo(new Vector3(f, 0, 0), 0.1f).SetEase(Ease.OutSine).OnComplete(done);
            fader.FadeTo(f % 2, 0.05f).SetRealTime();
            sys.Sequence().Append(t.ScaleTo(1.5f, 0.05f)).Join(t.PunchPosition(Vector3.One, 0.05f)).AppendCallback(done);
            world.Tick(1f / 60);
        }
        // Warm-up frames let the pools reach their working size, so that growth is not measured.
        for (int f = 0; f < 120; f++) Frame(f);
        // Steady may run the window again with the same frame numbers. That is harmless, because
        // they only choose the object and the target values.
        long allocated = Steady.AllocatedBytes(() => { for (int f = 120; f < 600; f++) Frame(f); });
        // A frame starts two completions, the move's and the sequence's, so 480 measured frames
        // bring about 960. This proves that tweens really finished, and the byte limit comes to
        // about 4 bytes a frame.
        Assert.True(completions > 800);
        Assert.True(allocated < 2048, $"{allocated} bytes allocated over 480 frames");
    }
}
