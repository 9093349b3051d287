using System.Numerics;
using CatCup.Engine.Rendering;
using CatCup.Engine.Tweening;
using Game.Player.PlayerStates;
using static CatCup.Game.Tests.Scripts.Game.Player.PlayerRig;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Player.PlayerStates;

public class PlayerStatesTests
{
    [Theory]
    [InlineData(4f, 3f)] // 6 units ahead: half the distance
    [InlineData(5.5f, 4f)] // 9 units ahead: capped at the jump power
    public void The_hop_is_half_the_distance_to_the_target_up_to_the_jump_power(float nextNoteTime, float height)
    {
        using var rig = new PlayerRig().Play(N(1, 1f), N(1, nextNoteTime));
        rig.StandAt(2f);
        rig.RunToLandings(1);

        var jump = Assert.IsType<JumpTween>(rig.Behaviour.Tween1);

        // The next jump starts in the landing frame, at most one frame (2/60 units) after the note time.
        Assert.InRange(jump.JumpPower, height - 0.04f, height + 1e-3f);
        Assert.InRange(jump.Duration, nextNoteTime - 1f - Frame, nextNoteTime - 1f + 1e-3f);
    }

    [Fact]
    public void Two_notes_at_the_same_time_are_landed_on_one_after_the_other_by_a_jump_of_no_duration()
    {
        using var rig = new PlayerRig().Play(N(1, 1f), N(1, 1f), N(1, 2f));
        rig.StandAt(2f);

        rig.RunToLandings(2);

        Assert.InRange(rig.Landings[1] - rig.Landings[0], 0f, 2 * Frame);
        Assert.Equal(2, rig.Stats.combo);
        rig.RunToLandings(3);
        Assert.InRange(rig.Landings[2], 2f - 1e-3f, 2f + Frame + 1e-3f);
    }

    [Theory]
    [InlineData(0f, 5)] // centred: every award grows the combo
    [InlineData(1f, 1)] // off centre: every award breaks it
    public void A_slide_awards_every_quarter_second_and_ends_with_the_long_note(float offset, int comboAtEnd)
    {
        // A one-second long note at 1 s, then a tap at 3 s.
        using var rig = new PlayerRig().Play(N(1, 1f, 1f, octave: 5), N(1, 3f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        Assert.Equal(typeof(PlayerStateSlide), rig.State);
        rig.StandAt(2f + offset);

        rig.RunToPosition(1.9f);
        Assert.Equal(typeof(PlayerStateSlide), rig.State);
        rig.RunToPosition(2f + (2 * Frame));

        Assert.Equal(typeof(PlayerStateJump), rig.State);
        // The first slide awards on its first tick, then after each 0.25 s: four awards in all.
        Assert.Equal(5, rig.Landings.Count);
        Assert.Equal(comboAtEnd, rig.Stats.combo);
        Assert.Equal(Quaternion.Identity, rig.Behaviour.transform.rotation);
        rig.RunToLandings(6);
        Assert.InRange(rig.Landings[5], 3f - 1e-3f, 3f + Frame + 1e-3f);
    }

    [Fact]
    public void A_ride_collects_the_sparks_in_reach_and_ends_at_the_next_other_note_which_is_skipped()
    {
        using var rig = new PlayerRig().Play(
            N(1, 1f, octave: SwipeOctave),
            N(1, 1.5f, octave: SparkOctave),
            N(0, 2f, octave: SparkOctave), // two units to the side: out of reach
            N(1, 2.5f, octave: SparkOctave),
            N(1, 3f),
            N(1, 4f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        Assert.Equal(typeof(PlayerStateRide), rig.State);
        var ride = Assert.IsType<PlayerStateRide>(rig.Behaviour.CurrentState).RideObject;
        Assert.NotNull(ride);
        Assert.Same(rig.Mover.transform, ride.transform.parent);

        rig.RunToPosition(3.5f);

        Assert.Equal(typeof(PlayerStateJump), rig.State);
        // The copy is switched off and kept for the next ride.
        Assert.False(ride.activeInHierarchy);
        // Landing 10 (combo 1), sparks 20 and 30 (combo 2, 3); the tap at 3 s is neither judged nor scored.
        Assert.Equal(3, rig.Landings.Count);
        Assert.Equal(60, rig.Stats.score);
        rig.RunToLandings(4);
        Assert.InRange(rig.Landings[3], 4f - 1e-3f, 4f + Frame + 1e-3f);
        Assert.Equal(100, rig.Stats.score);
    }

    [Fact]
    public void A_later_ride_reuses_the_kept_copy_dressed_like_the_platform_landed_on()
    {
        var first = new Material("Theme A", "Unlit");
        var second = new Material("Theme B", "Unlit");
        using var rig = new PlayerRig(configure: r => r.Templates.notesPrefab[^1].prefab!.AddComponent<MeshRenderer>().sharedMaterial = first)
            .Play(N(1, 1f, octave: SwipeOctave), N(1, 2f), N(1, 3f, octave: SwipeOctave), N(1, 4f), N(1, 5f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        var copy = Assert.IsType<PlayerStateRide>(rig.Behaviour.CurrentState).RideObject!;
        Assert.Same(first, copy.GetComponent<MeshRenderer>()!.sharedMaterial);
        rig.RunToPosition(2.5f);
        Assert.False(copy.activeInHierarchy);

        // The stage moves on to another theme while the next swipe platform is on its way.
        foreach (var note in rig.Rig.Tracks.pooledNotes)
        {
            if (note.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.sharedMaterial = second;
            }
        }

        rig.RunToLandings(2);

        Assert.Equal(typeof(PlayerStateRide), rig.State);
        Assert.Same(copy, Assert.IsType<PlayerStateRide>(rig.Behaviour.CurrentState).RideObject);
        Assert.True(copy.activeInHierarchy);
        Assert.Same(rig.Mover.transform, copy.transform.parent);
        Assert.Equal(Vector3.Zero, copy.transform.localPosition);
        Assert.Same(second, copy.GetComponent<MeshRenderer>()!.sharedMaterial);
        rig.RunToLandings(3);
        Assert.InRange(rig.Landings[2], 5f - 1e-3f, 5f + Frame + 1e-3f);
    }

    [Fact]
    public void A_spark_reached_after_an_absorbed_miss_scores_once()
    {
        // Lanes at x 0, 2, 4: the tap at 2 s is missed from lane 2, the spark at 3 s waits there.
        using var rig = new PlayerRig(lives: 3).Play(N(1, 1f), N(0, 2f), N(2, 3f, octave: SparkOctave), N(2, 4f));
        rig.StandAt(2f);
        rig.RunToLandings(1);
        rig.StandAt(4f);
        rig.RunToPosition(2f + (2 * Frame));
        Assert.Equal(typeof(PlayerStateSlideLose), rig.State);

        rig.RunToPosition(3.5f);

        // The landing scored 10; the spark 10 times the combo of 2, once.
        Assert.Equal(2, rig.Landings.Count);
        Assert.Equal(30, rig.Stats.score);
        Assert.Equal(2, rig.Stats.combo);
        rig.RunToLandings(3);
        Assert.Equal(60, rig.Stats.score);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-0.2f, true)]
    public void In_the_slide_lose_state_a_target_is_close_below_half_a_unit_ahead(float distance, bool close)
    {
        Assert.Equal(close, PlayerStateSlideLose.IsClose(distance));
    }
}
