/*
 * Checks two state machines by the order of the events they cause. The AppStateMachine tests build
 * a Rig, whose states and curtain write into one shared list, so the order between them can be
 * compared; a switch runs as a task and moves on only when the test advances the Runtime. The
 * GSMachine tests need no clock: Make builds a machine whose handlers log "State.Event", and each
 * operation has raised its events by the time it returns.
 */
using Engine;
using Orvane.Common;

namespace Game.Tests.App;

public class AppStateMachineTests
{
    /// <summary>
    /// Each call returns its length in seconds; the 0.5 from closing is what the machine waits
    /// before it initialises the next state.
    /// </summary>
    private sealed class Curtain(List<string> log) : IStateTransitions
    {
        public float SceneTransitonOut() { log.Add("curtain.out"); return 0.5f; }
        public float SceneTransitonIn() { log.Add("curtain.in"); return 0.5f; }
    }

    private sealed class Rig
    {
        /// <summary>
        /// A field initializer runs before the constructor's body, so the runtime exists by the
        /// time the machine is created.
        /// </summary>
        public readonly Runtime Runtime = new();
        public readonly List<string> Log = new();
        public readonly AppStateMachine Machine;
        public Rig() { Debug.WriteToConsole = false; Machine = new AppStateMachine(new Curtain(Log)); }
        /// <summary>
        /// Starts the switch without waiting for its end. It runs up to its first wait at once, so
        /// a test can read the log right after this call.
        /// </summary>
        public void Switch(IState s, bool transition) => TaskRunner.Run(Machine.SwitchProcess(s, transition));
    }

    [Fact]
    public void A_switch_exits_initialises_waits_then_clears()
    {
        var rig = new Rig();
        var a = new RecordingState("a", rig.Log);
        // Not ready yet, which holds the switch between initialising b and clearing a.
        var b = new RecordingState("b", rig.Log) { Ready = false };
        rig.Switch(a, false);
        rig.Switch(b, false);
        Assert.Equal(new[] { "a.init", "a.exit", "b.init" }, rig.Log);
        rig.Runtime.Advance(1f);
        Assert.DoesNotContain("a.clear", rig.Log); // b is not initialised yet
        b.Ready = true;
        // One frame is enough once b is ready, since the machine checks again each frame.
        rig.Runtime.Step(1f / 60f);
        Assert.Equal(new[] { "a.init", "a.exit", "b.init", "a.clear" }, rig.Log);
        Assert.Same(b, rig.Machine.CurrentState);
    }

    [Fact]
    public void A_transition_closes_the_curtain_for_half_a_second_before_initialising()
    {
        var rig = new Rig();
        var a = new RecordingState("a", rig.Log);
        rig.Switch(a, false);
        rig.Log.Clear();
        rig.Switch(new RecordingState("b", rig.Log), true);
        Assert.Equal(new[] { "a.exit", "curtain.out" }, rig.Log);
        // Stops just short of the curtain's 0.5 seconds; the next step takes the total to 0.55.
        rig.Runtime.Advance(0.45f);
        Assert.Equal(new[] { "a.exit", "curtain.out" }, rig.Log);
        rig.Runtime.Advance(0.1f);
        // The new state is initialised and the old one cleared while the curtain is shut, and it
        // opens last, so neither is seen happening.
        Assert.Equal(new[] { "a.exit", "curtain.out", "b.init", "a.clear", "curtain.in" }, rig.Log);
    }

    [Fact]
    public void Switching_to_an_initialised_state_only_resumes_it()
    {
        var rig = new Rig();
        var a = new RecordingState("a", rig.Log);
        var b = new RecordingState("b", rig.Log);
        rig.Switch(a, false);
        rig.Switch(b, false);
        rig.Log.Clear();
        // A transition is asked for on purpose, to show that the argument has no effect when the
        // target is already initialised.
        rig.Switch(a, true);
        rig.Runtime.Advance(1f);
        Assert.Equal(new[] { "a.resume" }, rig.Log); // b gets neither exit nor clear, and no curtain
        Assert.Same(a, rig.Machine.CurrentState);
    }

    [Fact]
    public void A_switch_started_inside_initialise_is_awaited_by_the_outer_one()
    {
        var rig = new Rig();
        var first = new RecordingState("first", rig.Log);
        var gameplay = new RecordingState("gameplay", rig.Log) { Ready = false };
        var initial = new RecordingState("initial", rig.Log);
        // The inner switch begins while initial is still being initialised, so initial is exited
        // before its own switch has finished, and gameplay, not ready, holds both switches open.
        initial.OnInitialize = () => rig.Switch(gameplay, false);
        rig.Switch(first, false);
        rig.Switch(initial, false);
        rig.Runtime.Advance(0.5f);
        Assert.Same(gameplay, rig.Machine.CurrentState);
        Assert.Equal(new[] { "first.init", "first.exit", "initial.init", "initial.exit", "gameplay.init" }, rig.Log);
        gameplay.Ready = true;
        rig.Runtime.Advance(0.1f);
        // both earlier states are cleared only now, once the newest state is initialised
        Assert.Equal(new[] { "first.init", "first.exit", "initial.init", "initial.exit", "gameplay.init" }, rig.Log.Take(5));
        // Sorted before comparing, so the test does not depend on which of the two is cleared
        // first.
        Assert.Equal(new[] { "first.clear", "initial.clear" }, rig.Log.Skip(5).Order());
    }
}

public class GSMachineTests
{
    private enum S { Idle, Walk, Jump }

    /// <summary>
    /// Init asks the factory for a handler per state. It also enters the first state, so the
    /// returned log already holds one entry, such as "Idle.Enter".
    /// </summary>
    private static (GSMachine machine, List<string> log) Make(S init = S.Idle)
    {
        var log = new List<string>();
        var m = new GSMachine();
        m.Init(state => e => log.Add($"{state}.{e}"), init);
        return (m, log);
    }

    /// <summary>
    /// A push exits the current state and keeps it on the stack; a pop exits the current one and
    /// re-enters the kept one with EnterPop instead of Enter. Changing to the current state only
    /// executes it, and a pop with nothing kept raises Exit but stays in the same state.
    /// </summary>
    public static TheoryData<string, string[], string> Scripts => new()
    {
        // operations after Init(Idle), events after Init's "Idle.Enter", current state at the end
        { "update in place", ["update", "update"], "Idle.Execute Idle.Execute|Idle" },
        { "change", ["change Walk"], "Idle.Exit Walk.Enter|Walk" },
        { "change to itself", ["change Idle"], "Idle.Execute|Idle" },
        { "push and pop", ["push Jump", "pop"], "Idle.Exit Jump.Enter Jump.Exit Idle.EnterPop|Idle" },
        { "nested pushes", ["push Walk", "push Jump", "pop", "pop"],
          "Idle.Exit Walk.Enter Walk.Exit Jump.Enter Jump.Exit Walk.EnterPop Walk.Exit Idle.EnterPop|Idle" },
        { "pop on an empty stack", ["pop", "update"], "Idle.Exit Idle.Execute|Idle" },
    };

    [Theory, MemberData(nameof(Scripts))]
    public void Operations_raise_their_events_in_order(string name, string[] operations, string expected)
    {
        var (m, log) = Make();
        log.Clear();
        foreach (var op in operations)
        {
            // "push Jump" gives the operation and its state. "update" and "pop" have one part, so
            // parts[1] is read only for change and push.
            var parts = op.Split(' ');
            switch (parts[0])
            {
                case "update": m.StateUpdate(); break;
                case "change": m.ChangeState(Enum.Parse<S>(parts[1])); break;
                case "push": m.PushState(Enum.Parse<S>(parts[1])); break;
                case "pop": m.PopState(); break;
            }
        }
        Assert.True(expected == string.Join(" ", log) + "|" + m.CurrentState, $"{name}: {string.Join(" ", log)}|{m.CurrentState}");
    }

    [Fact]
    public void Init_enters_the_first_state_and_a_second_init_is_refused()
    {
        using var logs = new Support.LogRecorder();
        Debug.WriteToConsole = false;
        var (m, log) = Make(S.Walk);
        Assert.Equal(new[] { "Walk.Enter" }, log);
        // Asks for a different first state, so that an accepted second call would show in
        // CurrentState.
        m.Init(_ => _ => log.Add("other"), S.Jump);
        Assert.Equal(S.Walk, m.CurrentState);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Text == "[GSMachine] Init: only called one time!");
    }

    [Fact]
    public void After_shutdown_updates_do_nothing_but_the_stack_remains()
    {
        var (m, log) = Make();
        // Idle goes onto the stack and Jump becomes the current state, which is why only Idle is
        // found there after the shutdown.
        m.PushState(S.Jump);
        m.Shutdown();
        log.Clear();
        m.StateUpdate();
        Assert.Empty(log);
        Assert.Null(m.CurrentState);
        Assert.True(m.IsStateInStack(S.Idle));
        Assert.False(m.IsStateInStack(S.Jump));
    }
}
