using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.Animation;

/// <summary>A component that gets the animation events of the animator on its scene object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>Plays the states of an <see cref="AnimatorController"/>: parameters, transitions, playback speed and events.</summary>
/// <remarks>
/// Runs in the late update (after components' frame update, so parameters set there take effect the same frame), on
/// game time or, with <see cref="UpdateMode"/> = <see cref="TimeMode.Real"/>, on real time. Each frame it first takes at
/// most one transition, then advances the state; so a state that has just finished is still current for the physics
/// steps of the next frame. An event fires once for every time playback crosses it, on every loop and however large
/// the frame. Events go to the <see cref="AnimationEvent"/> handlers and to every enabled
/// <see cref="IAnimationEventReceiver"/> component on the same object. Only layer 0 exists. Main thread only.
/// </remarks>
public sealed class Animator : Component
{
    AnimatorController? controller;
    readonly Dictionary<string, float> values = new();
    readonly HashSet<string> warned = new();
    AnimatorState? state;
    double time;
    bool inclusiveStart, resetOnEnable;
    int stateVersion;

    /// <summary>Raised with the event name each time playback crosses an event of the current state.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>The states and transitions; setting it starts the default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>Playback speed of the whole animator (1 = authored pace). Negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    public TimeMode UpdateMode { get; set; } = TimeMode.Game;

    public AnimatorState? CurrentState => state;
    public string? CurrentStateName => state?.Name;

    /// <summary>Seconds played in the current state (grows past the length: loops count on).</summary>
    public float StateTime => (float)time;

    /// <summary>Passes played in the current state: 0.5 halfway through the first, 2.25 a quarter into the third; a finished one-shot state reads 1 or more.</summary>
    public float NormalizedTime => state == null || state.Length <= 0 ? (state == null ? 0f : 1f) : (float)(time / state.Length);

    /// <summary>The current state's pose (identity without a pose curve), for the backend to show.</summary>
    public AnimatorPose Pose { get; private set; } = AnimatorPose.Identity;

    public bool IsInState(string name) => state != null && state.Name == name;

    /// <summary>Back to the default state and the default parameter values.</summary>
    public void Rebind()
    {
        values.Clear();
        state = null;
        time = 0;
        if (controller == null) return;
        foreach (var (name, p) in controller.parameters) values[name] = p.Default;
        if (controller.DefaultState != null && controller.GetState(controller.DefaultState) is { } s) Enter(s, 0);
    }

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start), even if it is playing already.</summary>
    /// <remarks>Events at exactly the start time fire with the next advance; earlier ones do not.</remarks>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0) { WarnOnce("layer:" + layer, $"animator on {Name}: only layer 0 exists"); return; }
        var s = controller?.GetState(stateName);
        if (s == null) { WarnOnce("state:" + stateName, $"animator on {Name}: no state named '{stateName}'"); return; }
        Enter(s, float.IsNaN(normalizedTime) ? 0 : Math.Max(0, normalizedTime));
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    /// <summary>Sets a trigger; it stays set until a transition consumes it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    void Set(string name, AnimatorParameterType type, float value)
    {
        if (!CheckParameter(name, type)) return;
        values[name] = value;
    }

    float Get(string name, AnimatorParameterType type) => CheckParameter(name, type) && values.TryGetValue(name, out var v) ? v : 0f;

    bool CheckParameter(string name, AnimatorParameterType type)
    {
        if (controller != null && controller.parameters.TryGetValue(name, out var p) && p.Type == type) return true;
        WarnOnce("param:" + name, $"animator on {Name}: no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return false;
    }

    /// <summary>Distinct warnings logged (unknown states, parameters, layers), for tests.</summary>
    internal int WarningCount => warned.Count;

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    protected internal override void OnEnable()
    {
        if (resetOnEnable) Rebind();
        resetOnEnable = false;
    }

    protected internal override void OnDisable() => resetOnEnable = true;

    protected internal override void LateUpdate()
    {
        var clock = World.Clock;
        Advance(UpdateMode == TimeMode.Real ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Takes a due transition and plays <paramref name="deltaSeconds"/> (before speed) of the current state; 0 does nothing.</summary>
    public void Advance(float deltaSeconds)
    {
        // a frozen clock freezes transitions too, so a paused battle keeps every animator where it stood
        if (controller == null || state == null || !(deltaSeconds > 0)) return;
        TakeTransition();
        var s = state;
        if (s == null) return;
        double step = Math.Max(0f, deltaSeconds) * Math.Max(0f, Speed) * Math.Max(0f, s.Speed);
        if (step > 0)
        {
            double from = time;
            time += step;
            bool inclusive = inclusiveStart;
            inclusiveStart = false;
            FireEvents(s, from, time, inclusive);
        }
        UpdatePose();
    }

    void Enter(AnimatorState s, float normalizedTime)
    {
        state = s;
        time = normalizedTime * s.Length;
        inclusiveStart = true;
        stateVersion++;
        UpdatePose();
    }

    void UpdatePose()
    {
        var s = state;
        if (s?.Pose == null) { Pose = AnimatorPose.Identity; return; }
        float n = NormalizedTime;
        float within = s.Loop ? n - MathF.Floor(n) : Math.Min(1f, n);
        Pose = s.Pose(within);
    }

    void TakeTransition()
    {
        var c = controller!;
        foreach (var t in c.anyState)
        {
            if (!t.CanTransitionToSelf && t.To == state!.Name) continue;
            if (TryTake(t)) return;
        }
        if (c.fromState.TryGetValue(state!.Name, out var own))
            foreach (var t in own)
                if (TryTake(t)) return;
    }

    bool TryTake(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        foreach (var cond in t.Conditions)
        {
            float v = values.TryGetValue(cond.Parameter, out var x) ? x : 0f;
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.IsTrue or AnimatorConditionMode.Triggered => v != 0,
                AnimatorConditionMode.IsFalse => v == 0,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        var target = controller!.GetState(t.To);
        if (target == null)
        {
            WarnOnce("to:" + t.To, $"animator on {Name}: transition to missing state '{t.To}'");
            return false;
        }
        foreach (var cond in t.Conditions)
            if (cond.Mode == AnimatorConditionMode.Triggered) values[cond.Parameter] = 0;
        Enter(target, 0);
        return true;
    }

    void FireEvents(AnimatorState s, double from, double to, bool inclusive)
    {
        var events = s.Events;
        if (events.Count == 0) return;
        int version = stateVersion;
        double length = s.Length;
        if (!s.Loop || length <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].Seconds;
                if (Crossed(e, from, to, inclusive) && !Raise(events[i].Name, version)) return;
            }
            return;
        }
        long first = (long)Math.Floor(from / length), last = (long)Math.Floor(to / length);
        // an absurd frame cannot replay thousands of loops; it keeps the most recent ones
        if (last - first > 1000) first = last - 1000;
        for (long k = first; k <= last; k++)
        {
            double start = k * length;
            for (int i = 0; i < events.Count; i++)
            {
                double e = start + events[i].Seconds;
                if (Crossed(e, from, to, inclusive) && !Raise(events[i].Name, version)) return;
            }
        }
    }

    static bool Crossed(double e, double from, double to, bool inclusive) => (inclusive ? e >= from : e > from) && e <= to;

    /// <summary>Raises one event; false when a handler changed the state, which ends the old state's events.</summary>
    bool Raise(string name, int version)
    {
        try { AnimationEvent?.Invoke(name); }
        catch (Exception e) { Log.Error($"{Name}/Animator event '{name}' handler failed: {e.GetType().Name}: {e.Message}"); }
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception e) { Log.Error($"{Name}/{comps[i].GetType().Name} animation event '{name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        return version == stateVersion && IsAlive;
    }
}
