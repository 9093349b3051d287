/*
 * Checks the conversions between world, screen and viewport space, the choice of the main camera
 * and picking with rays. MakeCamera sets an 800 by 600 screen and puts a tagged camera at z = -10
 * looking along +z, so the screen centre is (400, 300) and the world origin lies 10 units ahead.
 * The tests use a bare World and step no frames, so results must follow from the current
 * transforms and flags.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly World _world = new();

    private Camera MakeCamera(bool ortho = false)
    {
        _world.Screen.SetResolution(800, 600);
        var go = _world.CreateGameObject("cam");
        go.tag = Camera.MainCameraTag;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        go.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    /// <summary>
    /// Projection and its inverse lose some precision, so points count as equal within a thousandth
    /// of a unit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_centre_ray_goes_straight_ahead_and_world_points_round_trip(bool ortho)
    {
        var cam = MakeCamera(ortho);

        var ray = cam.ScreenPointToRay(new Vector2(400f, 300f));
        Near(Vector3.UnitZ, ray.direction);
        // Rays start on the near plane and not at the camera itself.
        Near(new Vector3(0f, 0f, -10f + cam.nearClipPlane), ray.origin);

        var world = new Vector3(2f, 1f, 5f);
        var screen = cam.WorldToScreenPoint(world);
        // Screen Z is the depth in front of the camera, 5 - (-10) = 15. ScreenToWorldPoint needs
        // it to undo the projection.
        Assert.Equal(15f, screen.Z, 3);
        Near(world, cam.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up()
    {
        var cam = MakeCamera();

        var above = cam.WorldToScreenPoint(new Vector3(0f, 3f, 0f));
        var right = cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f));

        Assert.True(above.Y > 300f);
        Assert.True(right.X > 400f);
        Near(Vector3.Zero, cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f)));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        // An enabled camera without the tag is listed in Cameras but never stands in as the main
        // one.
        var other = _world.CreateGameObject("ui").AddComponent<Camera>();
        Assert.Null(_world.MainCamera);
        var cam = MakeCamera();
        Assert.Same(cam, _world.MainCamera);

        // Disabling takes effect at once and also removes the camera from Cameras, leaving the
        // untagged one.
        cam.enabled = false;
        Assert.Null(_world.MainCamera);
        Assert.Same(other, Assert.Single(_world.Cameras));
    }

    [Fact]
    public void A_ray_from_a_pixel_hits_the_box_drawn_there()
    {
        var cam = MakeCamera();
        var target = _world.CreateGameObject("target");
        target.transform.position = new Vector3(3f, -2f, 4f);
        target.AddComponent<BoxCollider>();

        // The depth is dropped below, so the ray must find the box from the pixel alone. The
        // target is off centre on both axes, which would expose a flipped or swapped coordinate.
        var pixel = cam.WorldToScreenPoint(target.transform.position);

        Assert.True(_world.Physics.Raycast(cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y)), out var hit));
        Assert.Equal("target", hit.collider.name);
    }
}
