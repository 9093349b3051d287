/*
 * Plays short songs through PlayerRig and checks how the player jumps, lands, scores, misses,
 * pauses and resumes. A test lists its notes with N(lane, time), sets the sideways position with
 * StandAt and runs the song to a time or a number of landings. It then reads the landing times,
 * combo, score, lives and current state. Lane centres lie two units apart, at x = 0, 2 and 4, so
 * StandAt(2f) is centred on lane 1. Landing times are song times, which is why pauses do not shift
 * them.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.Tweening;
using Game.Player;
using Game.Player.PlayerStates;
using Tunewick;
using static CatCup.Game.Tests.Scripts.Game.Player.PlayerRig;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Player;

public class PlayerBehaviourTests
{
    [Fact]
    public void The_cat_hops_from_note_to_note_and_lands_on_each_at_its_time()
    {
        using var rig = new PlayerRig().Play(N(1, 1f), N(1, 2f), N(1, 3.5f));
        rig.StandAt(2f);
        var highest = 0f;
        // The 5 s limit ends the loop if a landing never comes, so the test fails on the count
        // instead of hanging.
        while (rig.Landings.Count < 3 && rig.Song.songPosition < 5f)
        {
            rig.Step();
            highest = MathF.Max(highest, rig.Behaviour.transform.localPosition.Y);
        }

        Assert.Equal(3, rig.Landings.Count);
        for (var i = 0; i < 3; i++)
        {
            // A landing is noticed on the first frame at or after the note's time, so it may be up
            // to one frame late; the extra millisecond covers rounding.
            Assert.InRange(rig.Landings[i], new[] { 1f, 2f, 3.5f }[i] - 1e-3f, new[] { 1f, 2f, 3.5f }[i] + Frame + 1e-3f);
        }

        // Perfect landings: combo 1, 2, 3 times 10 points each.
        Assert.Equal(3, rig.Stats.combo);
        Assert.Equal(60, rig.Stats.score);
        Assert.True(highest > 0.5f, $"the cat never left the ground (highest {highest})");
        // The hop moves the cat relative to its mover, so after the last landing the local
        // position must be back at zero.
        Assert.Equal(Vector3.Zero, rig.Behaviour.transform.localPosition);
    }

    /// <summary>
    /// The first landing is perfect and gives 10. The second gives 20 at combo 2, or 10 when the
    /// combo falls back to 1, or nothing on a miss, hence 30, 20 and 10. Both limits, 0.5 and 2,
    /// belong to the better outcome.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, 30, 3)] // centred: perfect
    [InlineData(0.5f, 2, 30, 3)] // exactly the perfect offset: still perfect
    [InlineData(0.75f, 1, 20, 3)] // off centre: breaks, scores at combo 1
    [InlineData(2f, 1, 20, 3)] // exactly 2 units away: a landing, not a miss
    [InlineData(2.001f, 1, 10, 2)] // a miss: a life absorbs it, no combo change, no score
    public void The_sideways_offset_of_a_landing_is_judged(float offset, int combo, int score, int livesLeft)
    {
        // Lane 0 is the leftmost: the offsets to its right stay inside the steering limits.
        using var rig = new PlayerRig(lives: 3, perfectOffset: 0.5f).Play(N(0, 1f), N(0, 2f), N(0, 3f));
        rig.RunToLandings(1);
        rig.StandAt(offset);

        // Two frames past the second note is enough for it to be judged, and well before the
        // third.
        rig.RunToPosition(2f + (2 * Frame));

        Assert.Equal(combo, rig.Stats.combo);
        Assert.Equal(score, rig.Stats.score);
        Assert.Equal(livesLeft, rig.Lives.Lives);
        Assert.Equal(livesLeft < 3 ? typeof(PlayerStateSlideLose) : typeof(PlayerStateJump), rig.State);
    }

    [Fact]
    public void With_a_zero_perfect_offset_only_a_centred_landing_keeps_the_combo()
    {
        using var rig = new PlayerRig(perfectOffset: 0f).Play(N(1, 1f), N(1, 2f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        // An offset of 0.01 still lands, but it breaks the combo and counts as missed.
        rig.StandAt(2.01f);
        rig.RunToLandings(2);

        Assert.Equal(1, rig.Stats.combo);
        Assert.Equal(1, rig.Stats.missed);
    }

    [Fact]
    public void Miss_with_no_life_left_loses_the_level_once()
    {
        using var rig = new PlayerRig(lives: 0).Play(N(0, 1f), N(2, 1.5f), N(1, 3f));
        var fell = 0;
        var lost = 0;
        var breaks = 0;
        var missedAt = Vector3.Zero;
        rig.Behaviour.PlayerFell += () =>
        {
            fell++;
            // The target is read inside the event, while the missed note is still the current one.
            missedAt = rig.Behaviour.CurrentNoteTarget!.transform.position;
        };
        rig.Song.onSongLost.AddListener(() => lost++);
        rig.Combo.onComboBreak.AddListener(() => breaks++);
        // The cat stands at 4 while the note is on lane 0 at x = 0, beyond the 2 units that still
        // count as a landing.
        rig.StandAt(4f);

        rig.RunToPosition(1f + (2 * Frame));
        // The level stands still at time scale 0, but the frames (and the player's ticks) go on.
        rig.Step(120);

        // Exactly one of each after 120 more frames: the ticks that go on after the loss must not
        // report it again.
        Assert.Equal(1, fell);
        Assert.Equal(1, lost);
        Assert.Equal(1, breaks);
        Assert.True(rig.Behaviour.PlayerLose);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.True(rig.Song.songPaused);
        Assert.True(rig.Mover.MoveIsLocked);
        Assert.Equal(0, rig.Stats.score);
        // The loss puts the mover onto the platform that was missed.
        Assert.Equal(missedAt, rig.Mover.transform.position);
    }

    [Fact]
    public void After_a_continue_the_lost_level_resumes_on_the_next_platform_steered_onto()
    {
        using var rig = new PlayerRig(lives: 0).Play(N(0, 1f), N(2, 2f), N(2, 3f));
        rig.StandAt(4f);
        rig.RunToPosition(1f + (2 * Frame));
        Assert.True(rig.Behaviour.PlayerLose);

        // The lose window's continue: time runs again, the player resumes (lives are not restored).
        rig.World.Time.TimeScale = 1f;
        // The loss moved the player to lane 0, so it has to be steered to lane 2 again for the
        // next platform.
        rig.StandAt(4f);
        rig.Main.ResumePlayer();
        rig.RunToLandings(1);

        Assert.False(rig.Behaviour.PlayerLose);
        // After a resume the cat may land up to a quarter of a second before the note, here from
        // 1.75 s for a note at 2 s. The landing after that is back on its exact time.
        Assert.InRange(rig.Landings[0], 1.75f, 2f + Frame);
        Assert.Equal(typeof(PlayerStateJump), rig.State);
        rig.RunToLandings(2);
        Assert.InRange(rig.Landings[1], 3f - 1e-3f, 3f + Frame + 1e-3f);
    }

    [Fact]
    public void A_continue_resumes_in_line_with_the_next_platform_instead_of_losing_again_at_once()
    {
        using var rig = new PlayerRig(lives: 0).Play(N(0, 1f), N(2, 2f), N(2, 3f));
        rig.StandAt(4f);
        rig.RunToPosition(1f + (2 * Frame));
        rig.Step(30);
        var lost = 0;
        // The listener is added after the first loss, so it counts only a second one.
        rig.Song.onSongLost.AddListener(() => lost++);

        // The lose window's continue and the tap that resumes: no finger has steered yet.
        rig.World.Time.TimeScale = 1f;
        // Nothing steers here. The loss left the player on lane 0 and the next platform is four
        // units away on lane 2, so the resume itself has to bring the two in line.
        rig.Main.ResumePlayer();
        rig.RunToLandings(1);

        Assert.Equal(0, lost);
        Assert.False(rig.Behaviour.PlayerLose);
        Assert.InRange(rig.Landings[0], 1.75f, 2f + Frame);
    }

    [Fact]
    public void A_miss_during_the_lives_immortality_costs_nothing_and_play_resumes_on_the_next_platform_steered_onto()
    {
        using var rig = new PlayerRig(lives: 3).Play(N(1, 1f), N(0, 2f), N(0, 2.5f), N(2, 3f), N(1, 4f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        rig.Lives.Immortal = true;
        // Standing on lane 2 misses the note on lane 0 at 2 s by four units. Immortal lives keep
        // it from costing anything, but it still counts as a miss and leads to the slide state.
        rig.StandAt(4f);
        rig.RunToPosition(2f + (2 * Frame));

        Assert.Equal(typeof(PlayerStateSlideLose), rig.State);
        Assert.Equal(3, rig.Lives.Lives);

        // The second note on lane 0 passes unjudged; the cat waits on lane 2 for its note.
        rig.RunToLandings(2);

        Assert.Equal(3, rig.Lives.Lives);
        Assert.InRange(rig.Landings[1], 2.75f, 3f + Frame);
        Assert.Equal(typeof(PlayerStateJump), rig.State);
        // The landing at 1 s gave combo 1 and the one at 3 s makes it 2: neither the miss nor the
        // skipped note resets it.
        Assert.Equal(2, rig.Stats.combo);
        rig.RunToLandings(3);
        Assert.InRange(rig.Landings[2], 4f - 1e-3f, 4f + Frame + 1e-3f);
    }

    [Fact]
    public void With_the_immortality_flag_a_far_landing_adds_combo_and_scores_without_costing_a_life()
    {
        using var rig = new PlayerRig(lives: 0).Play(N(0, 1f), N(0, 2f));
        // Unlike immortal lives, this flag turns the miss itself into a good landing: two landings
        // four units off score 10 + 20 = 30.
        rig.Behaviour.SetImmortality();
        rig.StandAt(4f);

        rig.RunToLandings(2);

        Assert.Equal(2, rig.Stats.combo);
        Assert.Equal(30, rig.Stats.score);
        Assert.False(rig.Behaviour.PlayerLose);
        Assert.Equal(0, rig.Lives.Misses);
    }

    /// <summary>
    /// The tap template gets the row's action, so the note that is landed on decides the state. The
    /// combo is 1 in all four rows.
    /// </summary>
    [Theory]
    [InlineData(Note.NoteAction.LongPress, typeof(PlayerStateSlide))]
    [InlineData(Note.NoteAction.Swipe, typeof(PlayerStateRide))]
    [InlineData(Note.NoteAction.Intro, typeof(PlayerStateRide))]
    [InlineData(Note.NoteAction.Tap, typeof(PlayerStateJump))]
    public void The_landed_note_action_chooses_the_next_state(Note.NoteAction action, Type state)
    {
        using var rig = new PlayerRig(tapAction: action).Play(N(1, 1f), N(1, 3f));
        rig.StandAt(2f);

        rig.RunToLandings(1);

        Assert.Equal(state, rig.State);
        Assert.Equal(1, rig.Stats.combo);
    }

    [Fact]
    public void A_coin_note_is_neither_judged_nor_scored()
    {
        using var rig = new PlayerRig(lives: 0, tapAction: Note.NoteAction.Coin).Play(N(1, 1f), N(1, 2f));
        // 4.5 is 2.5 units from lane 1, far enough to miss an ordinary note and, with no lives, to
        // lose the level.
        rig.StandAt(4.5f);

        rig.RunToPosition(2.5f);

        Assert.Equal(0, rig.Stats.score);
        Assert.Equal(0, rig.Stats.missed);
        Assert.False(rig.Behaviour.PlayerLose);
        Assert.Equal(0, rig.Lives.Misses);
    }

    /// <summary>
    /// The second note is a swipe, so ending in the ride state proves that the cat jumped on and
    /// landed there. A spark scores 10 and the swipe 20; after a coin the swipe is the first scored
    /// note and gives 10.
    /// </summary>
    [Theory]
    [InlineData(Note.NoteAction.Spark, 30)] // scored at combo 1, then the next note at combo 2
    [InlineData(Note.NoteAction.Coin, 10)] // left to the coin pickup, then on to the next note
    public void After_a_jump_onto_a_spark_or_coin_the_cat_jumps_on_to_the_next_note(Note.NoteAction first, int score)
    {
        using var rig = new PlayerRig(tapAction: first).Play(N(1, 1f), N(1, 2f, octave: SwipeOctave));
        rig.StandAt(2f);

        rig.RunToPosition(2f + (2 * Frame));

        Assert.Equal(typeof(PlayerStateRide), rig.State);
        Assert.Equal(score, rig.Stats.score);
    }

    /// <summary>
    /// The limit is inclusive: a length of 35 switches the theme once, 34.99 does not.
    /// </summary>
    [Theory]
    [InlineData(35f, 1)]
    [InlineData(34.99f, 0)]
    public void A_long_tap_note_switches_the_colour_theme_when_landed_on(float length, int switches)
    {
        using var rig = new PlayerRig().Play(N(1, 1f, length), N(1, 2f));
        var changes = 0;
        rig.Rig.Tracks.onNoteColorChange.AddListener(() => changes++);
        rig.StandAt(2f);

        rig.RunToLandings(1);

        Assert.Equal(switches, changes);
    }

    [Fact]
    public void Pausing_mid_jump_holds_the_hop_and_the_landing_stays_on_the_note_time()
    {
        using var rig = new PlayerRig().Play(N(1, 1f), N(1, 2f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        rig.RunToPosition(1.5f);

        rig.Main.PausePlayer();
        var held = rig.Behaviour.transform.localPosition;
        // Ninety frames pass while paused at 1.5 s; neither the hop nor the song may advance, so
        // the second landing still falls at 2 s.
        rig.Step(90);
        Assert.Equal(held, rig.Behaviour.transform.localPosition);
        Assert.True(rig.Mover.MoveIsLocked);
        rig.Main.ResumePlayer();
        rig.RunToLandings(2);

        Assert.False(rig.Behaviour.PlayerLose);
        Assert.False(rig.Mover.MoveIsLocked);
        Assert.InRange(rig.Landings[1], 2f - 1e-3f, 2f + Frame + 1e-3f);
    }

    [Fact]
    public void After_the_last_note_the_player_stands_still_without_failing()
    {
        using var rig = new PlayerRig().Play(N(1, 1f));
        rig.StandAt(2f);
        // Capture starts after the setup, so only messages from the run itself count.
        using var log = LogCapture.Start();

        rig.RunToPosition(3f);

        Assert.Single(rig.Landings);
        Assert.Null(rig.Behaviour.CurrentNoteTarget);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning || e.Exception != null);
    }

    [Fact]
    public void The_spin_turns_a_full_circle_a_second_left_for_draws_below_zero_and_right_otherwise()
    {
        using var rig = new PlayerRig().Play(N(1, 5f));
        var directions = new HashSet<float>();
        for (var seed = 1; seed <= 16; seed++)
        {
            // A second generator with the same seed predicts the number that RotatePlayer will
            // draw, so the expected direction is known beforehand.
            var draw = new GlobalRandom(seed).Range(-2, 2);
            rig.Behaviour.Construct(new GlobalRandom(seed));

            rig.Behaviour.RotatePlayer(1f);

            var spin = Assert.IsType<RotateByTween>(rig.Behaviour.Tween1);
            Assert.Equal(draw < 0 ? -360f : 360f, spin.Degrees);
            Assert.Equal((1f, -1), (spin.Duration, spin.Loops));
            directions.Add(spin.Degrees);
            // The spin is ended before the next seed starts another on the same player.
            spin.Kill();
        }

        // Both directions must have come up in the 16 seeds, or one half of the rule would go
        // untested.
        Assert.Equal(2, directions.Count);
    }

    [Fact]
    public void Collected_coins_go_to_the_level_wallet()
    {
        using var rig = new PlayerRig().Play(N(1, 1f));
        rig.Behaviour.Collect();
        rig.Behaviour.Collect();

        Assert.Equal(2f, rig.Wallet.CoinsCurrentLevel);
    }
}
