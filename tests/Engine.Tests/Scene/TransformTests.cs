/*
 * Checks transform arithmetic and hierarchy on a bare world, without running frames, because
 * values are expected to be right as soon as they are read. The convention throughout is
 * left-handed, with +X right, +Y up and +Z forward, and angles in degrees. The tests go from Euler
 * conversion through parent and child space to sibling order, lookup by path and refused cycles.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class TransformTests
{
    private readonly World _world = new();

    /// <summary>
    /// Rotations leave rounding errors, so vectors are compared by distance instead of by equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive yaw turns forward to the right, positive pitch tips it down, and roll leaves it
    /// alone because it turns around the forward axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = _world.CreateGameObject("a");
        go.transform.eulerAngles = new Vector3(x, y, z);

        Near(new Vector3(fx, fy, fz), go.transform.forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll 90 (right becomes up), then pitch 90 (up becomes forward), then yaw 90 (forward becomes right).
        var q = QuaternionEx.Euler(90f, 90f, 90f);

        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // The full rotation brings +X back to itself, which no rotation at all would do too.
        // Leaving out the yaw exposes the intermediate result: roll takes +X to +Y, then pitch
        // takes it to +Z.
        var rollThenPitch = Vector3.Transform(Vector3.UnitX, QuaternionEx.Euler(90f, 0f, 90f));
        Near(new Vector3(0f, 0f, 1f), rollThenPitch);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(60f, 300f, 15f)]
    public void ToEuler_round_trips_through_Euler(float x, float y, float z)
    {
        var q = QuaternionEx.Euler(x, y, z);
        // Compares rotations and not angles, since different triples can describe the same one:
        // (0, 270, 180) equals (180, 90, 0).
        var back = QuaternionEx.Euler(QuaternionEx.ToEuler(q));

        Assert.True(QuaternionEx.Angle(q, back) < 0.01f);
        var e = QuaternionEx.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void World_values_follow_a_moved_rotated_scaled_parent_and_the_cache_updates()
    {
        var parent = _world.CreateGameObject("parent").transform;
        var child = _world.CreateGameObject("child", parent).transform;
        child.localPosition = new Vector3(0f, 0f, 1f);
        // This read comes before the parent changes, so a world position cached here must be
        // dropped for the later checks to pass.
        Near(new Vector3(0f, 0f, 1f), child.position);

        parent.position = new Vector3(10f, 0f, 0f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);

        // The local offset of 1 along Z is scaled to 2, turned by the yaw onto +X, and moved by
        // 10, which gives 12.
        Near(new Vector3(12f, 0f, 0f), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void Setting_world_position_under_a_parent_computes_the_local_one()
    {
        var parent = _world.CreateGameObject("parent").transform;
        parent.position = new Vector3(1f, 2f, 3f);
        parent.localScale = new Vector3(2f, 1f, 1f);
        var child = _world.CreateGameObject("child", parent).transform;

        child.position = new Vector3(5f, 2f, 3f);

        // Undoes the parent's offset, then its scale: (5 - 1) / 2 = 2 on X.
        Near(new Vector3(2f, 0f, 0f), child.localPosition);
        Near(new Vector3(5f, 2f, 3f), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_pose_only_when_asked(bool worldPositionStays)
    {
        var parent = _world.CreateGameObject("parent").transform;
        parent.position = new Vector3(5f, 0f, 0f);
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        var child = _world.CreateGameObject("child").transform;
        child.position = new Vector3(1f, 1f, 1f);

        // With true the local values are recomputed so that the world pose stays. With false the
        // local values stay and the child moves with its new parent, here to (6, 1, -1) in the
        // world.
        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1f, 1f, 1f), child.position);
            Near(Vector3.UnitZ, child.forward);
        }
        else
        {
            Near(new Vector3(1f, 1f, 1f), child.localPosition);
            Near(Vector3.UnitX, child.forward);
        }

        Assert.Same(parent, child.parent);
        Assert.Equal(1, parent.childCount);
        // A child is no longer a root of its scene, so reparenting has to take it out of the root
        // list.
        Assert.DoesNotContain(child.gameObject, _world.Scenes.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Translate_in_self_space_follows_the_object_axes()
    {
        var t = _world.CreateGameObject("a").transform;
        t.eulerAngles = new Vector3(0f, 90f, 0f);

        // The default space is the object's own: after a yaw of 90 its forward axis is world +X.
        // The second call names world space, so the rotation has no effect on it.
        t.Translate(new Vector3(0f, 0f, 2f));
        Near(new Vector3(2f, 0f, 0f), t.position);
        t.Translate(new Vector3(0f, 0f, 2f), Space.World);
        Near(new Vector3(2f, 0f, 2f), t.position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = _world.CreateGameObject("a").transform;
        t.position = new Vector3(1f, 1f, 1f);
        // The target lies straight behind on the same height, so the result must be a half turn
        // around Y that keeps up pointing up.
        t.LookAt(new Vector3(1f, 1f, -5f));

        Near(-Vector3.UnitZ, t.forward);
        Near(Vector3.UnitY, t.up);
    }

    [Fact]
    public void Children_keep_order_and_can_be_found_by_name_or_path()
    {
        var root = _world.CreateGameObject("root").transform;
        var a = _world.CreateGameObject("a", root).transform;
        var b = _world.CreateGameObject("b", root).transform;
        var deep = _world.CreateGameObject("deep", b).transform;

        Assert.Same(b, root.Find("b"));
        Assert.Same(deep, root.Find("b/deep"));
        // A plain name matches direct children; going deeper takes a path with slashes.
        Assert.Null(root.Find("deep"));
        Assert.Null(root.Find("b/missing"));

        a.SetAsLastSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        // An index past the end is clamped: with two children, 5 becomes 1.
        b.SetSiblingIndex(5);
        Assert.Same(b, root.GetChild(1));
    }

    [Fact]
    public void A_parent_cycle_is_refused()
    {
        using var log = new LogCapture();
        var a = _world.CreateGameObject("a").transform;
        var b = _world.CreateGameObject("b", a).transform;

        // Accepting this would make a its own ancestor and leave walks up the hierarchy without an
        // end. The call logs an error and leaves both links as they were.
        a.SetParent(b);

        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.Single(log.Errors);
    }
}
