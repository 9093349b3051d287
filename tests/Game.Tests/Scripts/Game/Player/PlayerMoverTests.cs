/*
 * Checks how dragging the pointer steers the player across the lanes, and what stops it. Each test
 * builds a PlayerRig, puts the mover on an x with StandAt, feeds pointer movement frame by frame
 * through Drag and reads the mover's world position. Play starts the song at once, while Prepare
 * leaves it waiting so that a test can decide.
 */
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Scripts.Game.Player;

public class PlayerMoverTests
{
    [Theory]
    [InlineData(10f, 4f)] // right: stops exactly on the last lane
    [InlineData(-10f, 0f)] // left: stops exactly on the first lane
    public void Dragging_beyond_the_outer_lane_leaves_the_player_on_that_lane(float pixelsPerFrame, float board)
    {
        using var rig = new PlayerRig().Play(N(1, 20f));
        rig.StandAt(2f);
        rig.Step();

        rig.Drag(pixelsPerFrame, 30);
        // Sampled after 30 frames to show gradual movement: a player that jumped straight to the
        // outer lane, 2 units away, would still pass the final check.
        var partWay = rig.Mover.transform.position.X;
        rig.Drag(pixelsPerFrame, 200);

        Assert.InRange(MathF.Abs(partWay - 2f), 0.5f, 1.9f);
        Assert.Equal(board, rig.Mover.transform.position.X);
        Assert.Equal(LineY, rig.Mover.transform.position.Z);
    }

    /// <summary>
    /// Each value takes away one condition for steering while the others stay met, so a failure
    /// points at that condition.
    /// </summary>
    public enum Blocker
    {
        SongNotStarted,
        PointerReleased,
        Locked,
        SongFinished,
    }

    [Theory]
    [InlineData(Blocker.SongNotStarted)]
    [InlineData(Blocker.PointerReleased)]
    [InlineData(Blocker.Locked)]
    [InlineData(Blocker.SongFinished)]
    public void The_player_keeps_its_x_whatever_the_input_while_steering_is_off(Blocker blocker)
    {
        using var rig = new PlayerRig().Prepare(N(1, 20f));
        if (blocker != Blocker.SongNotStarted)
        {
            rig.Start();
        }

        if (blocker == Blocker.Locked)
        {
            rig.Mover.LockMove();
        }

        if (blocker == Blocker.SongFinished)
        {
            rig.Song.StopSong();
        }

        rig.StandAt(2f);
        rig.Drag(10f, 60, pressed: blocker != Blocker.PointerReleased);

        Assert.Equal(2f, rig.Mover.transform.position.X);
    }

    [Fact]
    public void Unlocking_resumes_steering_on_the_next_fixed_step()
    {
        using var rig = new PlayerRig().Play(N(1, 20f));
        rig.StandAt(2f);
        rig.Mover.LockMove();
        rig.Drag(10f, 10);
        Assert.Equal(2f, rig.Mover.transform.position.X);

        rig.Mover.UnLockMove();
        // Three frames last 0.05 s, which spans at least two fixed steps of 0.02 s.
        rig.Drag(10f, 3);

        // One unit of pointer input moves 2 units per second: 0.04 per fixed step.
        Assert.True(rig.Mover.transform.position.X > 2f + 0.039f);
    }
}
