/*
 * Checks the order in which the state machine runs start, update and leave actions, and when timed
 * transitions fire. The states write markers into a log that is compared as a whole. A host step
 * only moves the clock on; the machine advances when a test calls Update itself.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.FSM;

namespace ArmyRunner.Game.Tests.Core;

public class StateMachineTests
{
    private sealed class S : StateBase<S>
    {
    }

    /// <summary>
    /// Marks a start with "&gt;", an update with "~" and a leave with "&lt;", so one list shows
    /// both which action ran and in what order.
    /// </summary>
    private static S Recording(string name, List<string> log) => new()
    {
        startAction = () => log.Add(name + ">"),
        updateAction = () => log.Add(name + "~"),
        leaveAction = () => log.Add(name + "<"),
    };

    [Fact]
    public void NullStateChangesNothingAndSameStateReenters()
    {
        var host = new HeadlessHost(0.5f);
        var log = new List<string>();
        var fsm = new FiniteStateMachine<S>();
        fsm.Update();
        var a = Recording("a", log);
        fsm.SetState(a);
        host.Step(2);
        fsm.SetState(null);
        // Two frames of 0.5 s count as about 0.666 s because the clock caps each frame's delta;
        // the next test raises MaximumDeltaTime to count them in full.
        Assert.Equal(0.666f, fsm.GetCurrentStateDuration(), 2);
        fsm.SetState(a);
        Assert.Equal(0f, fsm.GetCurrentStateDuration());
        Assert.Equal(new[] { "a>", "a<", "a>" }, log);
    }

    [Fact]
    public void TimedTransitionFiresAtTheDurationAfterTheUpdateAction()
    {
        var host = new HeadlessHost(0.5f);
        host.Runtime.Clock.MaximumDeltaTime = 1f;
        var log = new List<string>();
        var fsm = new FiniteStateMachine<S>();
        var a = Recording("a", log);
        var b = Recording("b", log);
        a.SetAutoTransition(b, 2f);
        fsm.SetState(a);
        // Three frames make 1.5 s, short of 2; the fourth reaches exactly 2, which is enough.
        host.Step(3);
        fsm.Update();
        Assert.Same(a, fsm.CurrentState);
        host.Step();
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        Assert.Equal(new[] { "a>", "a~", "a~", "a<", "b>" }, log);
    }

    [Fact]
    public void UpdateActionSwitchingStateTestsTheNewStateWithZeroElapsed()
    {
        _ = new HeadlessHost();
        var log = new List<string>();
        var fsm = new FiniteStateMachine<S>();
        var c = Recording("c", log);
        var b = Recording("b", log);
        b.SetAutoTransition(c, 0.1f);
        var a = Recording("a", log);
        a.updateAction = () => fsm.SetState(b);
        fsm.SetState(a);
        // The same Update goes on to test b's transition with 0 s elapsed against 0.1, so b stays.
        // A transition of 0 s, below, fires on its first Update.
        fsm.Update();
        Assert.Same(b, fsm.CurrentState);
        var zero = Recording("z", log);
        zero.SetAutoTransition(c, 0f);
        fsm.SetState(zero);
        fsm.Update();
        Assert.Same(c, fsm.CurrentState);
    }
}
