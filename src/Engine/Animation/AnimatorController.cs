using System.Numerics;

namespace OrbitSiege.Engine.Animation;

/// <summary>An animation event key on a state: a name raised when playback crosses its time.</summary>
/// <param name="Seconds">Time within the state, in seconds (0 .. the state's length).</param>
public readonly record struct AnimationEventKey(float Seconds, string Name);

/// <summary>What the backend shows of an animation: an offset, a scale and a turn on top of the object's transform.</summary>
public readonly record struct AnimatorPose(Vector3 Offset, Vector3 Scale, Quaternion Rotation)
{
    public static readonly AnimatorPose Identity = new(Vector3.Zero, Vector3.One, Quaternion.Identity);
}

/// <summary>A named animation state: a clip of <see cref="Length"/> seconds, looping or not, with events and an optional pose curve.</summary>
public sealed class AnimatorState
{
    readonly List<AnimationEventKey> events = new();

    public AnimatorState(string name, float length = 1f, bool loop = false)
    {
        Name = name;
        Length = float.IsNaN(length) || length < 0 ? 0 : length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; set; }
    /// <summary>This state's own playback speed, multiplied with the animator's.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The pose at a normalized time within one pass (0..1); null shows <see cref="AnimatorPose.Identity"/>.</summary>
    public Func<float, AnimatorPose>? Pose { get; set; }

    /// <summary>Events ordered by time.</summary>
    public IReadOnlyList<AnimationEventKey> Events => events;

    /// <summary>Adds an event at a normalized time (0 = start, 1 = end of a pass).</summary>
    public AnimatorState AddEvent(float normalizedTime, string name) => AddEventAtSeconds(normalizedTime * Length, name);

    /// <summary>Adds an event at a time in seconds from the start of a pass.</summary>
    public AnimatorState AddEventAtSeconds(float seconds, string name)
    {
        var key = new AnimationEventKey(Math.Clamp(float.IsNaN(seconds) ? 0 : seconds, 0f, Length), name);
        int i = events.Count;
        while (i > 0 && events[i - 1].Seconds > key.Seconds) i--;
        events.Insert(i, key);
        return this;
    }
}

public enum AnimatorParameterType { Bool, Float, Trigger }

public enum AnimatorConditionMode { IsTrue, IsFalse, Greater, Less, Triggered }

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A change of state when all its conditions hold (and, with an exit time, once the state has played that far).</summary>
/// <remarks>Transitions are instant. Any-state transitions are tried before the current state's own, each in the order added.</remarks>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to) { From = from; To = to; }

    /// <summary>The state it leaves, or null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>When set, the transition waits until the state's normalized time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Lets an any-state transition restart the state it leads to (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WhenTrue(string boolParameter) => With(new(boolParameter, AnimatorConditionMode.IsTrue));
    public AnimatorTransition WhenFalse(string boolParameter) => With(new(boolParameter, AnimatorConditionMode.IsFalse));
    public AnimatorTransition WhenGreater(string floatParameter, float threshold) => With(new(floatParameter, AnimatorConditionMode.Greater, threshold));
    public AnimatorTransition WhenLess(string floatParameter, float threshold) => With(new(floatParameter, AnimatorConditionMode.Less, threshold));
    /// <summary>Fires on a trigger, which the transition then consumes.</summary>
    public AnimatorTransition OnTrigger(string trigger) => With(new(trigger, AnimatorConditionMode.Triggered));

    /// <summary>Leaves once the state has played to <paramref name="normalizedExitTime"/> (1 = finished its first pass).</summary>
    public AnimatorTransition AfterFinished(float normalizedExitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        return this;
    }

    AnimatorTransition With(AnimatorCondition c)
    {
        Conditions.Add(c);
        return this;
    }
}

/// <summary>States, parameters and transitions defined in code; one controller may drive many animators.</summary>
/// <example><code>
/// var c = new AnimatorController();
/// c.AddState("Move", 1f, loop: true);
/// c.AddState("Attack", 0.8f, loop: true).AddEvent(0.5f, "EnemyAttackJudge");
/// c.AddState("Hurt", 0.4f);
/// c.AddBool("Attack"); c.AddBool("Hurt");
/// c.AddTransition("Move", "Attack").WhenTrue("Attack");
/// c.AddTransition("Attack", "Move").WhenFalse("Attack");
/// c.AddAnyStateTransition("Hurt").WhenTrue("Hurt");
/// c.AddTransition("Hurt", "Move").WhenFalse("Hurt").AfterFinished();
/// </code></example>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new();
    readonly List<AnimatorState> stateList = new();
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new();
    internal readonly List<AnimatorTransition> anyState = new();
    internal readonly Dictionary<string, List<AnimatorTransition>> fromState = new();

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => stateList;

    public AnimatorState AddState(string name, float length = 1f, bool loop = false) => AddState(new AnimatorState(name, length, loop));

    public AnimatorState AddState(AnimatorState state)
    {
        if (states.ContainsKey(state.Name)) throw new ArgumentException($"animator state '{state.Name}' exists already");
        states.Add(state.Name, state);
        stateList.Add(state);
        DefaultState ??= state.Name;
        return state;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        parameters[name] = (type, value);
        return this;
    }

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; add its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(from, to);
        if (!fromState.TryGetValue(from, out var list)) fromState[from] = list = new();
        list.Add(t);
        return t;
    }

    /// <summary>A transition from whatever state is playing to <paramref name="to"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, to);
        anyState.Add(t);
        return t;
    }
}
