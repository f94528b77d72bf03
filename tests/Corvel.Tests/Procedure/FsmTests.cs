/*
 * Drives Fsm and FsmManager with recording states and checks the exact order of the callbacks they
 * make. Each Recorder appends its name and the callback to a list the test owns, and the test
 * compares that list with the expected sequence. A state's index is its position in the array
 * handed to the machine, so "a" is 0 and "b" is 1.
 */
using Corvel.Core;

namespace Corvel.Tests.Procedure;

public class FsmTests
{
    private sealed class Owner;

    private sealed class Recorder(List<string> log, string name, Action<Recorder>? onEnter = null) : FsmState<Owner>
    {
        /// <summary>
        /// The action runs between the two entries, so whatever it triggers is logged between
        /// ".enter" and ".entered".
        /// </summary>
        public override void OnEnter() { log.Add(name + ".enter"); onEnter?.Invoke(this); log.Add(name + ".entered"); }
        public override void OnLeave() => log.Add(name + ".leave");
        public override void OnDestroy() => log.Add(name + ".destroy");
        public override void OnUpdate() => log.Add(name + ".update");
    }

    [Fact]
    public void Changes_leave_then_enter_and_a_change_to_the_current_state_does_nothing()
    {
        var log = new List<string>();
        var fsm = new Fsm<Owner>(0, new Owner(), [new Recorder(log, "a"), new Recorder(log, "b")]);
        Assert.Equal(-1, fsm.CurrStateType);
        fsm.ChangeState(0);
        fsm.ChangeState(0);
        fsm.ChangeState(1);
        fsm.OnUpdate();
        Assert.Equal(["a.enter", "a.entered", "a.leave", "b.enter", "b.entered", "b.update"], log);
    }

    [Fact]
    public void A_change_inside_OnEnter_leaves_the_entering_state_before_its_enter_finishes()
    {
        var log = new List<string>();
        var fsm = new Fsm<Owner>(0, new Owner(), [new Recorder(log, "a", s => s.CurrFsm.ChangeState(1)), new Recorder(log, "b")]);
        fsm.ChangeState(0);
        // "a.entered" comes last because the nested change runs to its end inside a's OnEnter,
        // before that call returns.
        Assert.Equal(["a.enter", "a.leave", "b.enter", "b.entered", "a.entered"], log);
        Assert.Equal(1, fsm.CurrStateType);
    }

    [Fact]
    public void A_state_index_without_a_state_fails_after_the_old_state_left()
    {
        var log = new List<string>();
        var fsm = new Fsm<Owner>(0, new Owner(), [new Recorder(log, "a")]);
        fsm.ChangeState(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => fsm.ChangeState(5));
        Assert.Contains("a.leave", log);
        Assert.Null(fsm.GetState(5));
    }

    [Fact]
    public void Shutdown_leaves_the_current_state_and_destroys_all_in_index_order_keeping_the_current_index()
    {
        var log = new List<string>();
        var manager = new FsmManager();
        var first = manager.Create(new Owner(), [new Recorder(log, "a"), new Recorder(log, "b")]);
        var second = manager.Create(new Owner(), [new Recorder(log, "c")]);
        Assert.Equal((0, 1), (first.FsmId, second.FsmId));
        first.ChangeState(1);
        // Drops the entries made by the change to 1, so the comparison below covers the shutdown
        // alone.
        log.Clear();
        manager.Dispose();
        // "c" was never entered, so it is destroyed without a leave.
        Assert.Equal(["b.leave", "a.destroy", "b.destroy", "c.destroy"], log);
        Assert.Equal(1, first.CurrStateType);
        Assert.Equal(0, manager.Count);
    }
}
