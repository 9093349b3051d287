/*
 * Checks where FollowCamera puts itself and which way it faces once its target has moved. Rig
 * builds a separate world with one target and one camera at offset (0, 2, -5); a test then moves
 * the target, advances the returned runner and compares the camera's transform with a place worked
 * out by hand. Damping decides how many frames a test needs: with zero damping one step is enough.
 */
using System.Numerics;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class FollowCameraTests
{
    private static (HeadlessRunner Run, FollowCamera Camera, Transform Target) Rig(Vector3 damping)
    {
        var run = new HeadlessRunner();
        var target = run.World.CreateGameObject("cat").transform;
        var camera = run.World.CreateGameObject("camera").AddComponent<FollowCamera>();
        camera.offset = new Vector3(0f, 2f, -5f);
        camera.damping = damping;
        camera.Follow = target;
        return (run, camera, target);
    }

    [Fact]
    public void The_camera_eases_towards_the_target_plus_offset_without_overshooting()
    {
        var (run, camera, target) = Rig(new Vector3(0.2f));
        camera.SnapToTarget();
        Assert.Equal(new Vector3(0f, 2f, -5f), camera.transform.position);

        target.position = new Vector3(3f, 0f, 10f);
        // The largest float lets the first frame pass the shrinking check, since there is no
        // earlier gap to compare with.
        var previous = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            run.Step();
            var gap = Vector3.Distance(camera.transform.position, camera.GoalPosition);
            Assert.True(gap < previous, "the gap shrinks every frame");
            // The goal is at Z = 10 - 5 = 5 and the camera starts at Z = -5, so any Z above 5
            // means it ran past.
            Assert.True(camera.transform.position.Z <= 5f + 1e-4f, "no overshoot");
            previous = gap;
        }

        // One second is five time constants: within e^-5 of the original 10.4-unit gap.
        Assert.InRange(previous, 0f, 0.08f);
    }

    [Fact]
    public void The_path_does_not_depend_on_the_frame_rate_and_zero_damping_is_rigid()
    {
        var (slow, slowCamera, slowTarget) = Rig(new Vector3(0.1f, 0.3f, 0.5f));
        var (fast, fastCamera, fastTarget) = Rig(new Vector3(0.1f, 0.3f, 0.5f));
        slowTarget.position = fastTarget.position = new Vector3(4f, 1f, 8f);

        // Both runs cover one second, 30 × 1/30 and 144 × 1/144, so only the step size differs.
        // Damping applied as a fixed share per frame would leave the cameras apart.
        slow.RunFrames(30, 1f / 30f);
        fast.RunFrames(144, 1f / 144f);
        Assert.True(Vector3.Distance(slowCamera.transform.position, fastCamera.transform.position) < 1e-3f);

        var (run, rigid, target) = Rig(Vector3.Zero);
        target.position = new Vector3(1f, 1f, 1f);
        run.Step();
        Assert.Equal(new Vector3(1f, 3f, -4f), rigid.transform.position);
    }

    [Fact]
    public void Looking_at_the_target_turns_the_camera_towards_it()
    {
        var (run, camera, target) = Rig(Vector3.Zero);
        camera.LookAt = target;
        camera.rotationDamping = 0.05f;
        target.position = new Vector3(2f, 0f, 3f);
        run.RunSeconds(1f);

        var toTarget = Vector3.Normalize(target.position - camera.transform.position);
        // A dot product of 0.999 between unit vectors allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(camera.transform.forward, toTarget) > 0.999f);
    }

    [Fact]
    public void A_follow_weight_takes_on_only_that_share_of_the_targets_movement()
    {
        var (run, camera, target) = Rig(Vector3.Zero);
        camera.followWeight = new Vector3(0.5f, 0f, 1f);
        target.position = new Vector3(2f, 3f, 4f);

        run.Step();

        // Each axis is weight × movement + offset: 0.5 × 2 + 0 = 1, 0 × 3 + 2 = 2 and 1 × 4 - 5 =
        // -1.
        Assert.Equal(new Vector3(1f, 2f, -1f), camera.transform.position);
    }
}
