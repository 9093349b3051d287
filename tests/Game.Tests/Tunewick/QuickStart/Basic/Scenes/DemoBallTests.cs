/*
 * Checks the demo ball's jump state on a simulated song, the state machine with scripted states,
 * and the bobbing test ball. Jump tests follow a fixed order: Init with a song, PlaySong, one
 * Step, then EnterState, because the state finds no target before that step. The ball hangs under
 * a root object: tests move the root sideways to hit or miss a lane and read the height from the
 * ball.
 */
using System.Numerics;
using CatCup.Engine;
using Tunewick;
using Tunewick.QuickStart.Basic.Scenes;
using Tunewick.QuickStart.Basic.Scenes.StateMachine;
using Tunewick.QuickStart.Basic.Scenes.StateMachine.States;
using Tunewick.QuickStart.Basic.Scenes.StateMachine.States.Impls;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.QuickStart;

public sealed class DemoBallTests : IDisposable
{
    private readonly RhythmRig _rig = new();
    private readonly Transform _ball;
    private readonly BallJumpState _jump;

    public DemoBallTests()
    {
        var parent = _rig.World.CreateGameObject("BallRoot").transform;
        _ball = _rig.World.CreateGameObject("Ball", parent).transform;
        _jump = new BallJumpState(BallState.Jump, _rig.Song, _ball);
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(-0.6f, false)]
    [InlineData(0.61f, true)]
    public void A_ball_within_0_6_of_the_platform_hops_on_and_farther_falls(float offset, bool falls)
    {
        // Lane 1 is at x = 2; the ball lands on its first note at 1 s.
        var song = MakeSong(20f, 120, N(1, 1f), N(1, 2f));
        _rig.Init(song);
        // With the platform at x = 2, an offset of 0.61 puts the root at 2.61 and misses, while
        // 0.6 to either side still counts as a landing.
        _ball.parent!.position = new Vector3(2f + offset, 0f, 0f);
        _rig.Song.PlaySong(song, 0);
        _rig.Step();
        _jump.EnterState();
        var first = _jump.CurrentJumpTarget;

        // Stops between the notes at 1 s and 2 s, so just one landing has been decided.
        _rig.RunToPosition(1.2f);

        Assert.NotNull(first);
        if (falls)
        {
            // A missed landing keeps the old target, as no further hop is planned. Three more
            // seconds give the fall time to reach its floor at -100.
            Assert.Same(first, _jump.CurrentJumpTarget);
            _rig.Runner.RunSeconds(3f);
            Assert.Equal(-100f, _ball.position.Y, 1);
        }
        else
        {
            Assert.NotSame(first, _jump.CurrentJumpTarget);
            Assert.Equal(2f, _jump.CurrentJumpTarget!.noteTime);
        }
    }

    [Fact]
    public void Entering_the_jump_state_again_does_nothing_once_a_hop_chain_runs()
    {
        var song = MakeSong(20f, 120, N(0, 1f), N(0, 2f), N(0, 3f));
        _rig.Init(song);
        _rig.Song.PlaySong(song, 0);
        // Called before the first Step on purpose: with no target to jump to, the state must stay
        // unstarted and allow a later entry.
        _jump.EnterState();
        Assert.False(_jump.isJumped);

        _rig.Step();
        _jump.EnterState();
        var target = _jump.CurrentJumpTarget;
        _jump.EnterState();

        Assert.True(_jump.isJumped);
        Assert.Same(target, _jump.CurrentJumpTarget);
        // Had the repeated entry picked a note again, the target or this count would differ; it
        // stands at 2 for a song of three notes.
        Assert.Equal(2, _rig.Tracks.NoteObjectList.Count);
    }

    [Fact]
    public void The_hop_chain_stops_when_no_note_is_left()
    {
        var song = MakeSong(20f, 120, N(0, 1f));
        _rig.Init(song);
        _ball.parent!.position = Vector3.Zero;
        _rig.Song.PlaySong(song, 0);
        _rig.Step();
        _jump.EnterState();

        // Runs two seconds past the only note, enough for a wrong extra hop or a fall to show in
        // the height below.
        _rig.RunToPosition(3f);

        Assert.Equal(0f, _ball.localPosition.Y, 3);
        Assert.Empty(_rig.Tracks.NoteObjectList);
    }

    [Fact]
    public void The_machine_updates_a_state_that_stays_and_transitions_to_one_that_asks()
    {
        var machine = new BallStateMachine();
        var jump = new ScriptedState(BallState.Jump);
        var slide = new ScriptedState(BallState.Slide);
        machine.States[BallState.Jump] = jump;
        machine.States[BallState.Slide] = slide;
        machine.CurrentState = jump;
        machine.EnterCurrentState();

        // The state still names its own key as next, so this call updates it. The next call finds
        // Slide instead and runs exit and enter, without updating either state.
        machine.UpdateState();
        jump.Next = BallState.Slide;
        machine.UpdateState();

        Assert.Equal(["enter", "update", "exit"], jump.Journal);
        Assert.Equal(["enter"], slide.Journal);
        Assert.Same(slide, machine.CurrentState);
        Assert.False(machine.IsTransitionState);
        // Ride has no entry in States, so the transition fails on the dictionary lookup instead of
        // being ignored.
        slide.Next = BallState.Ride;
        Assert.Throws<KeyNotFoundException>(machine.UpdateState);
    }

    [Fact]
    public void The_test_ball_bobs_once_over_the_clip_with_speed_1_and_k_two_pi()
    {
        var song = MakeSong(8f, 120);
        _rig.Init(song);
        var ballObject = _rig.World.CreateGameObject("Bobber");
        var bob = ballObject.AddComponent<TestBall>();
        bob._ball = ballObject.transform;
        bob._stranght = 1f;
        bob._speed = 1f;
        // With k at two pi, one full wave fits the 8-second clip. The expected heights match 1 +
        // sin(2 pi * t / 8): 2 at t = 2 and 0 at t = 6.
        bob._k = 2f * MathF.PI;
        bob.SongManager = _rig.Song;
        _rig.Song.audioSource!.clip = song.clip;
        _rig.Song.PlaySong(song, 0);

        var ys = new List<(float Position, float Y)>();
        while (_rig.Song.songPosition < 7.9f)
        {
            // Caps the loop, which would otherwise run forever if the song stopped short of 7.9 s.
            Assert.True(ys.Count < 1200, "the song stopped before 7.9 s");
            _rig.Step();
            ys.Add((_rig.Song.songPosition, ballObject.transform.position.Y));
        }

        // Takes the highest sample within 0.2 s of the peak, so the check does not depend on a
        // frame falling exactly at 2 s.
        Assert.InRange(ys.Where(s => s.Position is > 1.8f and < 2.2f).Max(s => s.Y), 1.9f, 2.01f);
        Assert.InRange(ys.Where(s => s.Position is > 5.8f and < 6.2f).Min(s => s.Y), -0.01f, 0.1f);
        // The loop ends at 7.9 s or later, about 0.99 of the clip; the lower bound of 0.975 leaves
        // room for a value slightly behind the song.
        Assert.InRange(bob._u, 7.8f / 8f, 1f);
    }

    /// <summary>
    /// Journals the machine's calls and asks to stay by default, since Next starts as its own key;
    /// a test sets Next to request a transition.
    /// </summary>
    private sealed class ScriptedState(BallState key) : ABaseState<BallState>(key)
    {
        public BallState Next { get; set; } = key;

        public List<string> Journal { get; } = [];

        public override void EnterState() => Journal.Add("enter");

        public override void ExitState() => Journal.Add("exit");

        public override void UpdateState() => Journal.Add("update");

        public override BallState GetNextState() => Next;
    }
}
