/*
 * Tests the enemy state machine by its transition order and by the operations it refuses. Probe
 * states append a line to a shared list from their enter and leave hooks, so the list shows which
 * hooks ran and in what order. One test walks a valid transition. The other runs a table of
 * refused operations, looks for the expected log line, and then checks that the current state, the
 * stored targets and the hook list are as they were.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Tests.Enemies;

public class FsmTests
{
    /// <summary>
    /// Hooks of different probes write to the one list passed in, so the order between two states
    /// can be compared, not just the order within one.
    /// </summary>
    sealed class Probe : FSMState
    {
        public readonly List<string> Calls;
        public Probe(StateID id, List<string> calls) { stateID = id; Calls = calls; }
        public override void DoBeforeEntering(EnemyBehaviour enemy) => Calls.Add("enter " + stateID);
        public override void DoBeforeLeaving(EnemyBehaviour enemy) => Calls.Add("leave " + stateID);
        public override void Reason(EnemyBehaviour enemy) { }
        public override void Act(EnemyBehaviour enemy) { }
    }

    [Fact]
    public void FirstStateIsCurrentWithoutEnteringAndTransitionsRunLeaveThenEnter()
    {
        var calls = new List<string>();
        // No enemy is needed: the probes' hooks ignore the enemy they are handed, so null does.
        var fsm = new FSMSystem(null!);
        var move = new Probe(StateID.MoveToTarget, calls);
        move.AddTransition(Transition.TargetInRange, StateID.Attack);
        var attack = new Probe(StateID.Attack, calls);
        attack.AddTransition(Transition.TargetOutOfRange, StateID.MoveToTarget);
        fsm.AddState(move);
        fsm.AddState(attack);
        Assert.Equal(StateID.MoveToTarget, fsm.CurrentStateID);
        // AddState made the first state current without calling its DoBeforeEntering, so a state
        // that relies on that hook for set-up doesn't get it at the start.
        Assert.Empty(calls);

        fsm.PerformTransition(Transition.TargetInRange);
        Assert.Equal(StateID.Attack, fsm.CurrentStateID);
        Assert.Same(attack, fsm.CurrentState);
        Assert.Equal(new[] { "leave MoveToTarget", "enter Attack" }, calls);
    }

    /// <summary>
    /// The first string picks a case in the switch below, the second is the expected log line. A
    /// new row needs its own case, because an unknown key would run nothing.
    /// </summary>
    public static TheoryData<string, string> RefusedOperations => new()
    {
        { "null transition", "FSMStateERROR:can't add NullTransition" },
        { "null state id", "FSMStateERROR:can't add NullState" },
        { "transition twice", "FSMState ERROR: 状态 MoveToTarget 已经包含转换 TargetInRange不可添加另一个状态" },
        { "null state", "FSM ERROR: 不可添加空状态" },
        { "state twice", "FSM ERROR: 无法添加状态 MoveToTarget 因为该状态已存在" },
        { "perform null", "FSM ERROR: 转换不可为空" },
        { "no target", "FSM ERROR: 状态 MoveToTarget 不存在目标状态  - 转换： StunEnd" },
    };

    [Theory]
    [MemberData(nameof(RefusedOperations))]
    public void RefusedOperationsLogTheirLineAndChangeNothing(string operation, string line)
    {
        using var world = StandardWorld.Create(); // the lines go to the log of the thread's world
        // Emptied first, so the line found later comes from this operation.
        Log.ClearRecent();
        var calls = new List<string>();
        var fsm = new FSMSystem(null!);
        var move = new Probe(StateID.MoveToTarget, calls);
        move.AddTransition(Transition.TargetInRange, StateID.Attack);
        var attack = new Probe(StateID.Attack, calls);
        fsm.AddState(move);
        fsm.AddState(attack);
        switch (operation)
        {
            case "null transition": move.AddTransition(Transition.NullTransition, StateID.Die); break;
            case "null state id": move.AddTransition(Transition.GetHurt, StateID.NullState); break;
            // Die differs from the Attack stored earlier, so the GetOutputState check below can
            // tell a kept target from an overwritten one.
            case "transition twice": move.AddTransition(Transition.TargetInRange, StateID.Die); break;
            case "null state": fsm.AddState(null); break;
            case "state twice": fsm.AddState(new Probe(StateID.MoveToTarget, calls)); break;
            case "perform null": fsm.PerformTransition(Transition.NullTransition); break;
            // StunEnd was never added to the current state, so it has no target to go to.
            case "no target": fsm.PerformTransition(Transition.StunEnd); break;
        }
        Assert.Contains(line, Log.Snapshot());
        // the machine is as it was: still in its first state, the first target kept, no hooks run
        Assert.Equal(StateID.MoveToTarget, fsm.CurrentStateID);
        Assert.Equal(StateID.Attack, move.GetOutputState(Transition.TargetInRange));
        Assert.Equal(StateID.NullState, move.GetOutputState(Transition.GetHurt));
        Assert.Empty(calls);
    }
}
