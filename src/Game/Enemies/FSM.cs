/*
 * Drives an enemy through states, each holding a table from transitions to state ids. A state
 * decides in Reason and works in Act, but the conditions and actions themselves live in the
 * EnemyBehaviour passed to each call. FSMSystem looks up the target of a requested transition,
 * switches to it and runs the leaving and entering hooks. It does not call Reason or Act itself;
 * it exposes the current state instead. States and their transitions have to be registered before
 * a transition that relies on them is performed.
 */
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Enemies;

/// <summary>The states an enemy can be in.</summary>
public enum StateID
{
    /// <summary>
    /// Doubles as the "no target" answer of GetOutputState, so it can't be used as a real
    /// destination.
    /// </summary>
    NullState = 0,
    MoveToTarget = 1,
    Attack = 2,
    Die = 3,
    Hurt = 4,
}

/// <summary>What makes an enemy change state.</summary>
public enum Transition
{
    NullTransition = 0,
    TargetInRange = 1,
    TargetOutOfRange = 2,
    HealthIsZero = 3,
    GetHurt = 4,
    StunEnd = 5,
}

/// <summary>One state of an enemy's machine with its outgoing transitions.</summary>
public abstract class FSMState
{
    /// <summary>
    /// One target per transition; a second one for the same transition is refused and the first
    /// stays.
    /// </summary>
    protected readonly Dictionary<Transition, StateID> map = new();
    /// <summary>
    /// Set by each concrete state's constructor, because AddState compares ids and the machine
    /// finds its target by them.
    /// </summary>
    protected StateID stateID;

    public StateID StateID => stateID;

    public void AddTransition(Transition trans, StateID id)
    {
        if (trans == Transition.NullTransition)
        {
            Log.Info("FSMStateERROR:can't add NullTransition");
            return;
        }
        // A stored NullState would look the same as a missing entry when GetOutputState is read.
        if (id == StateID.NullState)
        {
            Log.Info("FSMStateERROR:can't add NullState");
            return;
        }
        if (map.ContainsKey(trans))
        {
            Log.Error("FSMState ERROR: 状态 " + stateID + " 已经包含转换 " + trans + "不可添加另一个状态");
            return;
        }
        map.Add(trans, id);
    }

    /// <summary>The target of <paramref name="trans"/>, or <see cref="StateID.NullState"/> when there is none.</summary>
    public StateID GetOutputState(Transition trans) => map.TryGetValue(trans, out var id) ? id : StateID.NullState;

    public virtual void DoBeforeEntering(EnemyBehaviour enemy) { }
    public virtual void DoBeforeLeaving(EnemyBehaviour enemy) { }
    public abstract void Reason(EnemyBehaviour enemy);
    public abstract void Act(EnemyBehaviour enemy);
}

/// <summary>An enemy's state machine; the first state added is current from the start.</summary>
public sealed class FSMSystem
{
    /// <summary>
    /// Holds at most one state per id, since AddState turns away duplicates, so the search in
    /// PerformTransition has a single possible match.
    /// </summary>
    readonly List<FSMState> states;
    readonly EnemyBehaviour _enemyBehaviour;
    StateID currentStateID;
    /// <summary>
    /// Null until the first state is added; PerformTransition does nothing while it is.
    /// </summary>
    FSMState? currentState;

    public FSMSystem(EnemyBehaviour enemyBehaviour)
    {
        _enemyBehaviour = enemyBehaviour;
        states = new List<FSMState>();
    }

    public StateID CurrentStateID => currentStateID;
    public FSMState? CurrentState => currentState;

    public void AddState(FSMState? s)
    {
        if (s == null)
        {
            Log.Error("FSM ERROR: 不可添加空状态");
            return;
        }
        if (states.Count == 0)
        {
            // the start state becomes current without its entering hook
            states.Add(s);
            // The entering hook is skipped here, so anything the start state needs at the
            // beginning has to be set up elsewhere. The hook does run when the machine later
            // returns to this state.
            currentState = s;
            currentStateID = s.StateID;
            return;
        }
        foreach (var state in states)
        {
            if (state.StateID == s.StateID)
            {
                Log.Error("FSM ERROR: 无法添加状态 " + s.StateID + " 因为该状态已存在");
                return;
            }
        }
        states.Add(s);
    }

    public void PerformTransition(Transition trans)
    {
        if (trans == Transition.NullTransition)
        {
            Log.Error("FSM ERROR: 转换不可为空");
            return;
        }
        if (currentState == null) return;
        // The lookup uses the current state's own table, so the same transition can lead to
        // different states, or be an error, depending on where the machine is.
        var id = currentState.GetOutputState(trans);
        if (id == StateID.NullState)
        {
            Log.Error("FSM ERROR: 状态 " + currentStateID + " 不存在目标状态  - 转换： " + trans);
            return;
        }
        FSMState? target = null;
        foreach (var state in states)
        {
            if (state.StateID == id) { target = state; break; }
        }
        // a transition to a state that was never registered would leave the machine without a state
        if (target == null)
        {
            Log.Error("FSM ERROR: state " + id + " is not registered");
            return;
        }
        // The id changes before the leaving hook and the state object after it: during
        // DoBeforeLeaving, CurrentStateID already names the target while CurrentState is still the
        // old state. In DoBeforeEntering both name the new one.
        currentStateID = id;
        currentState.DoBeforeLeaving(_enemyBehaviour);
        currentState = target;
        currentState.DoBeforeEntering(_enemyBehaviour);
    }
}

public sealed class Move2TargetState : FSMState
{
    public Move2TargetState() { stateID = StateID.MoveToTarget; }

    public override void DoBeforeEntering(EnemyBehaviour enemy) => enemy.Move2TargeStateEntering();

    public override void Reason(EnemyBehaviour enemy)
    {
        // The two checks are independent, so one call can request TargetInRange and then GetHurt.
        // The hurt request comes last.
        if (enemy.WantsAttack()) enemy.SetTransition(Transition.TargetInRange);
        // health 0 without a hurt: killed before its first frame, whose start-up forgot the hit
        if (enemy.IsHurt() || enemy.IsHealthOnZero()) enemy.SetTransition(Transition.GetHurt);
    }

    public override void Act(EnemyBehaviour enemy) => enemy.Move2TargetStateAct();
}

public sealed class AttackState : FSMState
{
    public AttackState() { stateID = StateID.Attack; }

    public override void DoBeforeEntering(EnemyBehaviour enemy) => enemy.AttackStateEntering();
    public override void DoBeforeLeaving(EnemyBehaviour enemy) => enemy.AttackStateLeaving();

    public override void Reason(EnemyBehaviour enemy)
    {
        // As in Move2TargetState, the end of the attack and a hurt can both be requested in one
        // call, the hurt second.
        if (enemy.AttackOver()) enemy.SetTransition(Transition.TargetOutOfRange);
        // Zero health also goes through GetHurt; it is HurtState that then requests HealthIsZero.
        if (enemy.IsHurt() || enemy.IsHealthOnZero()) enemy.SetTransition(Transition.GetHurt);
    }

    public override void Act(EnemyBehaviour enemy) => enemy.AttackStateAct();
}

public sealed class HurtState : FSMState
{
    public HurtState() { stateID = StateID.Hurt; }

    public override void DoBeforeEntering(EnemyBehaviour enemy) { }

    public override void Reason(EnemyBehaviour enemy)
    {
        // Health is tested first, so an enemy at zero requests death even while still hurt, and
        // StunEnd is requested only by one that has health left. The else keeps it to one request
        // per call.
        if (enemy.IsHealthOnZero()) enemy.SetTransition(Transition.HealthIsZero);
        else if (!enemy.IsHurt()) enemy.SetTransition(Transition.StunEnd);
    }

    public override void Act(EnemyBehaviour enemy) => enemy.HurtStateAct();
}

public sealed class DieState : FSMState
{
    public DieState() { stateID = StateID.Die; }

    public override void DoBeforeEntering(EnemyBehaviour enemy) => enemy.DieStateEntering();

    /// <summary>
    /// Empty on purpose of the state's role as an end point: it requests no transition, so dying
    /// continues through DieStateAct alone.
    /// </summary>
    public override void Reason(EnemyBehaviour enemy) { }

    public override void Act(EnemyBehaviour enemy) => enemy.DieStateAct();
}
