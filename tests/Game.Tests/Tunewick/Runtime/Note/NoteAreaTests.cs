/*
 * Checks how a lane's hit area judges notes that pass its line: taps, holds and swipes, by key and
 * by touch. A test starts notes with Play and runs the song until a note appears in NotesInRange,
 * then scripts input and steps a frame. Scored notes arrive in the rig's Triggered list, while
 * CurrentNote and CurrentFingerID show what the area is holding. Notes travel 2 units per second
 * and are in range for about 0.37 s on either side of their time, so the chosen positions decide
 * which notes can be hit. References to notes are taken before the input, because a scored note
 * drops out of NotesInRange.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Notes;

public class NoteAreaTests
{
    /// <summary>
    /// Valid for notes with a stretchable body, such as the long ones. A note without a body has
    /// null here, and the null-forgiving operator would merely delay the failure to the first use.
    /// </summary>
    private static SpriteRenderer BodyOf(Note note) => note.applyNoteLenghtTarget!;

    [Fact]
    public void A_key_on_a_tap_note_in_range_scores_it_plays_its_sound_and_effect_and_returns_it_to_the_pool()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(1, 1f), N(0, 2f));
        var begins = 0;
        lanes.Areas[1].OnInteractionBegin.AddListener(() => begins++);

        lanes.RunTo(1f);
        var note = lanes.Areas[1].NotesInRange.Single();
        // Lane 0's note is due at 2 s, a full second away and far outside the 0.37 s window. Lane
        // 1's note is in range, so an empty list also shows that a key does not reach across
        // lanes.
        lanes.Tap(0);
        Assert.Empty(lanes.Triggered);

        lanes.Tap(1);

        Assert.Equal([note], lanes.Triggered);
        Assert.Equal(1, begins);
        Assert.False(note.inUse);
        Assert.False(note.gameObject.activeSelf);
        Assert.Empty(lanes.Areas[1].NotesInRange);
        Assert.Same(lanes.HitSound, lanes.Rig.Lanes[1].trackHitAudio!.clip);
        // The effect pool holds one entry, so index 0 must be the one that was used. It is moved
        // to the x position of the lane that was hit.
        Assert.True(lanes.Pool.Effects[0].inUse);
        Assert.Equal(lanes.Rig.Lanes[1].transform.position.X, lanes.Pool.Effects[0].transform.position.X);
    }

    [Fact]
    public void A_tap_with_nothing_in_range_only_begins_an_interaction_and_a_paused_song_ignores_input()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 3f));
        var journal = new List<string>();
        lanes.Areas[0].OnInteractionBegin.AddListener(() => journal.Add("begin"));
        lanes.Areas[0].OnInteractionEnd.AddListener(() => journal.Add("end"));
        lanes.RunTo(1f);

        // The note at 3 s is 2 s away, so the tap scores nothing but still raises begin and end as
        // a pair.
        lanes.Tap(0);
        Assert.Equal(["begin", "end"], journal);

        // Now the note is in range, so the pause is the sole reason for the missing hit. The note
        // must also stay in NotesInRange for when the song resumes.
        lanes.RunTo(3f);
        lanes.Song.PauseSong();
        journal.Clear();
        lanes.Input.Press(LaneRig.LaneKeys[0]);
        lanes.Step();
        Assert.Empty(journal);
        Assert.Empty(lanes.Triggered);
        Assert.Single(lanes.Areas[0].NotesInRange);
    }

    [Fact]
    public void With_two_notes_in_range_a_tap_takes_the_one_that_entered_first()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f), N(0, 1.25f));
        // At 1.05 s the two notes are 0.05 s and 0.2 s from their times, both within the window.
        // NotesInRange keeps the order of entry, so index 0 is the earlier note, and one tap must
        // not consume both.
        lanes.RunTo(1.05f);
        Assert.Equal(2, lanes.Areas[0].NotesInRange.Count);
        var first = lanes.Areas[0].NotesInRange[0];

        lanes.Tap(0);

        Assert.Equal(1f, first.noteTime);
        Assert.Equal([first], lanes.Triggered);
    }

    [Fact]
    public void A_long_note_held_until_its_body_leaves_the_line_scores_while_still_held()
    {
        using var lanes = new LaneRig();
        // One second of length is 2 units. The rig's size offset of 0.5 makes the body collider
        // 1.5 units tall while the note's own collider keeps 2, so the body's exit can be seen
        // separately from the note's.
        lanes.Play(N(0, 1f, length: 1f, octave: 5));
        lanes.RunTo(1f);
        var note = lanes.Areas[0].NotesInRange.Single();
        var sustain = lanes.Sustain.GetComponent<ParticleSystem>()!;

        lanes.Input.Press(LaneRig.LaneKeys[0]);
        lanes.Step();
        // Half opacity marks a body that is being held; it must return to 1 however the hold ends.
        Assert.Equal(0.5f, BodyOf(note).color.a);
        Assert.True(note.inInteraction);
        Assert.True(sustain.isPlaying);

        // The hit comes when the body leaves the line, which falls between 1.9 s and 2.2 s for
        // this note. The key is still down afterwards, so the score does not wait for a release.
        lanes.RunTo(1.9f);
        Assert.Empty(lanes.Triggered);
        lanes.RunTo(2.2f);

        Assert.Equal([note], lanes.Triggered);
        Assert.True(lanes.Rig.World.Input.GetKey(LaneRig.LaneKeys[0]));
        Assert.Equal(1f, BodyOf(note).color.a);
        // Tests emission rather than isPlaying, since particles already released may live on after
        // the effect is stopped.
        Assert.False(sustain.isEmitting);
        Assert.Null(lanes.Areas[0].CurrentNote);
    }

    [Fact]
    public void A_long_note_released_before_its_body_leaves_the_line_fails()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f, length: 1f, octave: 5));
        lanes.RunTo(1f);
        var note = lanes.Areas[0].NotesInRange.Single();
        lanes.Input.Press(LaneRig.LaneKeys[0]);
        lanes.Step();
        lanes.RunTo(1.5f);

        lanes.Input.Release(LaneRig.LaneKeys[0]);
        lanes.Step();
        // Runs well past the moment at which the body leaves the line, to show that an abandoned
        // hold is not scored late.
        lanes.RunTo(3f);

        Assert.Empty(lanes.Triggered);
        Assert.Equal(1f, BodyOf(note).color.a);
        Assert.False(note.inInteraction);
        Assert.False(lanes.Sustain.GetComponent<ParticleSystem>()!.isEmitting);
    }

    [Fact]
    public void A_long_note_that_leaves_the_area_while_held_is_released_without_a_hit()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f, length: 1f, octave: 5));
        lanes.RunTo(1f);
        var note = lanes.Areas[0].NotesInRange.Single();

        // The body never reports leaving the line: its detector is switched off.
        note.GetNoteDetecter()!.gameObject.SetActive(false);
        lanes.Input.Press(LaneRig.LaneKeys[0]);
        lanes.Step();
        lanes.RunTo(3f);
        // The key is still down here, so it is the note's exit from the area that ends the hold.
        // The release that follows finds no current note and must not score.
        Assert.Null(lanes.Areas[0].CurrentNote);

        lanes.Input.Release(LaneRig.LaneKeys[0]);
        lanes.Step();

        Assert.Empty(lanes.Triggered);
        Assert.Equal(1f, BodyOf(note).color.a);
        Assert.False(lanes.Sustain.GetComponent<ParticleSystem>()!.isEmitting);
    }

    /// <summary>
    /// The distances bracket the threshold: 1.2 units left is enough, 0.8 is too short, and 1.5 to
    /// the right is far enough but goes the wrong way.
    /// </summary>
    [Theory]
    [InlineData(-1.2f, true)]
    [InlineData(-0.8f, false)]
    [InlineData(1.5f, false)]
    public void A_left_swipe_note_succeeds_once_the_drag_goes_its_threshold_to_the_left(float worldDx, bool hits)
    {
        using var lanes = new LaneRig(keyboard: false, touch: true);
        lanes.Play(N(0, 1f, octave: 6));
        lanes.RunTo(1f);
        var start = LaneRig.ScreenOf(0f, LineY);

        lanes.Input.TouchDown(3, start);
        lanes.Step();
        // Touching down takes the swipe note as current before any movement, so the later moves
        // are measured for this note.
        Assert.Same(lanes.Areas[0].CurrentNote, lanes.Rig.Tracks.NoteObjectList.Single());
        for (var i = 1; i <= 4; i++)
        {
            // The drag is spread over four frames. For -1.2 the finger stands at -0.3, -0.6, -0.9
            // and -1.2 units, so the threshold is crossed by accumulated distance and not by a
            // single step.
            lanes.Input.TouchMove(3, start + new Vector2(worldDx * LaneRig.PixelsPerUnit * i / 4f, 0f));
            lanes.Step();
        }

        Assert.Equal(hits ? 1 : 0, lanes.Triggered.Count);
        // The finger lifts back at its starting point. The result must stay as it was: no second
        // hit for a finished swipe and no late hit for a failed one.
        lanes.Input.TouchUp(3, start);
        lanes.Step();
        Assert.Equal(hits ? 1 : 0, lanes.Triggered.Count);
    }

    [Fact]
    public void A_swipe_note_also_succeeds_by_its_direction_key()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f, octave: 6));
        lanes.RunTo(1f);

        // The lane key alone does not score a swipe note, and neither does the wrong arrow. The
        // left arrow then succeeds although the lane key is already up.
        lanes.Tap(0);
        Assert.Empty(lanes.Triggered);
        lanes.Input.Press(KeyCode.UpArrow);
        lanes.Step();
        Assert.Empty(lanes.Triggered);
        lanes.Input.Press(KeyCode.LeftArrow);
        lanes.Step();

        Assert.Single(lanes.Triggered);
    }

    [Fact]
    public void A_note_with_a_kill_clip_stays_where_it_was_hit_until_the_clip_ends()
    {
        using var lanes = new LaneRig();
        var clip = new AnimationClip("Pop", 0.5f);
        var tap = lanes.Rig.Tap;
        // Set on the template before Play, so the note that comes into play carries the clip.
        tap.GetComponent<Note>()!.killAnim = clip;
        lanes.Play(N(0, 1f));
        lanes.RunTo(1f);
        var note = lanes.Areas[0].NotesInRange.Single();
        var animation = note.gameObject.AddComponent<Animation>();
        animation.AddClip(clip);
        lanes.Tap(0);
        var hitAt = note.transform.position;
        Assert.InRange(hitAt.Y, LineY - 0.2f, LineY + 0.2f);
        Assert.True(animation.IsPlaying("Pop"));
        // With no parent, the note takes no motion from the stage while the clip runs.
        Assert.Null(note.transform.parent);
        // The clip lasts 0.5 s. After 0.3 s the note is still shown in place, and after 0.6 s it
        // is back under the pool's parent and free for reuse.
        lanes.Rig.Runner.RunSeconds(0.3f);
        Assert.True(note.gameObject.activeSelf);
        Assert.Equal(hitAt, note.transform.position);

        lanes.Rig.Runner.RunSeconds(0.3f);
        Assert.False(note.gameObject.activeSelf);
        Assert.False(note.inUse);
        Assert.Same(lanes.Rig.Tracks.NotesPoolParent, note.transform.parent);
    }

    [Fact]
    public void A_touch_that_starts_over_the_interface_does_not_reach_the_lanes()
    {
        using var lanes = new LaneRig(keyboard: false, touch: true);
        using (lanes.Rig.World.DeferActivation())
        {
            var canvas = lanes.Rig.World.CreateCanvas("HUD");
            // The stretched image covers the lane's touch target on screen, so the interface
            // claims the touch first. The note is in range and stays there, which shows that the
            // lane never saw the finger.
            canvas.gameObject.CreateUiChild("Blocker", stretch: true).gameObject.AddComponent<Image>();
        }

        lanes.Play(N(0, 1f));
        lanes.RunTo(1f);
        lanes.Input.TouchDown(1, LaneRig.ScreenOf(0f, LineY));
        lanes.Step();

        Assert.Empty(lanes.Triggered);
        Assert.Single(lanes.Areas[0].NotesInRange);
    }

    [Fact]
    public void A_touch_on_a_lanes_target_judges_that_lane()
    {
        using var lanes = new LaneRig(keyboard: false, touch: true);
        lanes.Play(N(1, 1f));
        lanes.RunTo(1f);

        // Lane 0 is at x = 0 and lane 1 at x = 2. The targets are 1.8 wide and do not overlap, so
        // the first touch belongs to lane 0, which has no note.
        lanes.Input.TouchDown(0, LaneRig.ScreenOf(0f, LineY));
        lanes.Step();
        Assert.Empty(lanes.Triggered);
        lanes.Input.TouchUp(0, LaneRig.ScreenOf(0f, LineY));
        lanes.Step();
        lanes.Input.TouchDown(0, LaneRig.ScreenOf(2f, LineY));
        lanes.Step();

        Assert.Single(lanes.Triggered);
        // The finger is still down, so lane 1 keeps its id. 0 is a real finger id and differs from
        // the free value -1.
        Assert.Equal(0, lanes.Areas[1].CurrentFingerID);
    }

    [Fact]
    public void A_key_name_that_is_no_key_is_logged_once_and_never_pressed()
    {
        using var capture = LogCapture.Start();
        using var lanes = new LaneRig();
        // Replaces the "f" of lane 1. The handler meets the bad name on many frames during RunTo
        // and the steps below, so a count of one error shows that it does not log per frame.
        lanes.Keys!.keyMapping[1] = "not a key";
        lanes.Play(N(1, 1f));
        lanes.RunTo(1f);

        lanes.Input.Press(KeyCode.F);
        lanes.Step(3);

        Assert.Empty(lanes.Triggered);
        Assert.Equal(1, capture.Count(LogLevel.Error, "\"not a key\", which is no key"));
    }

    [Fact]
    public void Clearing_the_lanes_forgets_the_finger_and_the_notes_in_range()
    {
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f), N(0, 1.2f));
        lanes.RunTo(1f);
        lanes.Tap(0);
        // The id is still 0 although Tap has already released the key, so the reset to -1 below
        // comes from stopping the song.
        Assert.Equal(0, lanes.Areas[0].CurrentFingerID);
        Assert.Single(lanes.Areas[0].NotesInRange);

        // The stop event is suppressed by the argument, and the lanes are cleared all the same.
        lanes.Song.StopSong(dontInvokeEvent: true);

        Assert.Equal(-1, lanes.Areas[0].CurrentFingerID);
        Assert.Empty(lanes.Areas[0].NotesInRange);
    }
}
