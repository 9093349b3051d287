/*
 * Checks the order of hooks, the registration keys and the failures of StateMachine and
 * TypedStateMachine. Two small states, Jump and Slide, write each hook call to the log of the
 * test. Their hooks also ask the attached machine for its current state, so a log line shows when
 * a call came and what the machine reported at that moment. A test attaches the machine by hand
 * through the Machine property; until then the line says "none".
 */
namespace CatCup.Game.Tests.Scripts.StateMachine;

public class StateMachineTests
{
    private readonly List<string> _log = [];

    [Fact]
    public void The_first_switch_enters_without_an_exit_and_later_switches_exit_the_old_state_first()
    {
        // The global:: prefix is needed because this namespace also ends in StateMachine, and the
        // plain name would mean the namespace here.
        var machine = new global::StateMachine();
        var jump = new Jump(_log, "jump");
        var slide = new Slide(_log, "slide");
        machine.RegisterState(jump);
        machine.RegisterState(slide);
        Assert.Null(machine.GetCurrentState());

        machine.GoToState<Jump>(null);
        // Attached only after the first switch, so the first "enter" line reads "none" whatever
        // the machine holds by then.
        jump.Machine = machine;
        slide.Machine = machine;
        machine.GoToState<Slide>(s => _log.Add("setup " + s.Name));

        // The setup of the new state runs before the old state's exit. During Slide's OnEnter the
        // machine still reports jump, so an entry hook that asks for the current state gets the
        // previous one.
        Assert.Equal(["enter jump (current none)", "setup slide", "exit jump (current jump)", "enter slide (current jump)"], _log);
        Assert.Same(slide, machine.GetCurrentState());
    }

    /// <summary>
    /// With the flag off, a switch to the current state still runs the setup callback and skips
    /// only exit and enter. A setup action must therefore be fit to run on a state that is already
    /// active.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "setup jump" })]
    [InlineData(true, new[] { "setup jump", "exit jump (current jump)", "enter jump (current jump)" })]
    public void Switching_to_the_current_state_runs_the_setup_and_the_hooks_only_when_allowed(bool allowSameState, string[] expected)
    {
        var machine = new global::StateMachine { AllowSameState = allowSameState };
        var jump = new Jump(_log, "jump");
        machine.RegisterState(jump);
        machine.GoToState<Jump>(null);
        jump.Machine = machine;
        _log.Clear();

        machine.GoToState<Jump>(s => _log.Add("setup " + s.Name));

        Assert.Equal(expected, _log);
    }

    [Fact]
    public void States_are_keyed_by_the_type_argument_and_registered_once_per_type()
    {
        var machine = new global::StateMachine();
        var jump = new Jump(_log, "jump");
        machine.RegisterState<Jump>(jump);
        // One object may stand under two keys, since the key is the type argument and not the
        // object's own type. The next line infers Jump as its argument, so a different Jump object
        // is still refused.
        machine.RegisterState<IPlayerLike>(jump);

        var duplicate = Assert.Throws<InvalidOperationException>(() => machine.RegisterState(new Jump(_log, "other")));
        Assert.Equal("Already contains handler for state CatCup.Game.Tests.Scripts.StateMachine.StateMachineTests+Jump", duplicate.Message);
        Assert.Same(jump, machine.GetState<Jump>());
        Assert.Same(jump, machine.GetState<IPlayerLike>());
        Assert.Throws<KeyNotFoundException>(() => machine.GetState<Slide>());
    }

    [Fact]
    public void Switching_to_an_unregistered_type_raises_and_leaves_both_machines_as_they_were()
    {
        var machine = new TypedStateMachine<IPlayerLike>(allowSameState: true);
        var jump = new Jump(_log, "jump");
        machine.RegisterState(jump);
        machine.GoToState<Jump>(null);
        _log.Clear();
        bool setupRan = false;

        // Slide derives from Jump, but a registered Jump does not answer for it. The lookup fails
        // before the setup and the exit hook run, which is why the old state stays current and the
        // log stays empty.
        var error = Assert.Throws<InvalidOperationException>(() => machine.GoToState<Slide>(_ => setupRan = true));

        Assert.Equal("Can't find state handler for CatCup.Game.Tests.Scripts.StateMachine.StateMachineTests+Slide", error.Message);
        Assert.False(setupRan);
        Assert.Empty(_log);
        Assert.Same(jump, machine.GetCurrentState());
    }

    [Fact]
    public void The_typed_machine_reports_the_entered_state_as_the_family_type()
    {
        var machine = new TypedStateMachine<IPlayerLike>(allowSameState: false);
        machine.RegisterState(new Jump(_log, "jump"));
        machine.RegisterState(new Slide(_log, "slide"));
        Assert.Null(machine.GetCurrentState());

        machine.GoToState<Slide>(null);
        // Tick needs no cast, because the typed machine returns its current state as IPlayerLike.
        machine.GetCurrentState()!.Tick();

        Assert.Equal("slide", machine.GetCurrentState()!.Name);
        Assert.Same(machine.GetState<Slide>(), machine.GetCurrentState());
        Assert.Equal("tick slide", _log[^1]);
    }

    public interface IPlayerLike : IStateHandler
    {
        string Name { get; }

        void Tick();
    }

    private class Jump(List<string> log, string name) : IPlayerLike
    {
        public global::StateMachine? Machine { get; set; }

        public string Name => name;

        public void OnEnter() => log.Add($"enter {name} (current {Current})");

        public void OnExit() => log.Add($"exit {name} (current {Current})");

        public void Tick() => log.Add("tick " + name);

        /// <summary>
        /// Gives "none" when no machine is attached, when it has no current state, or when that
        /// state is not an IPlayerLike.
        /// </summary>
        private string Current => (Machine?.GetCurrentState() as IPlayerLike)?.Name ?? "none";
    }

    private sealed class Slide(List<string> log, string name) : Jump(log, name);
}
