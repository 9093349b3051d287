/*
 * Runs PowLoopMovement on simulated frames and checks its path through the waypoints, its speed,
 * and the cases of a waypoint at another depth and of no waypoints. The Paw helper builds the
 * object and its points in a headless world, and the tests then step frames and read CurrentPoint
 * and the position.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.UI.Animations;

public sealed class PowLoopMovementTests
{
    private readonly HeadlessRunner _run = new();

    [Fact]
    public void The_paw_visits_its_waypoints_in_a_loop_at_its_speed()
    {
        var paw = Paw(speed: 60f, new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 20f, 0f));
        var visits = new List<int>();
        var last = paw.CurrentPoint;
        for (var frame = 0; frame < 600 && visits.Count < 5; frame++)
        {
            _run.Step();
            if (paw.CurrentPoint != last)
            {
                // Stores the index just left, so five entries mean that the paw is already heading
                // for point 2.
                visits.Add(last);
                last = paw.CurrentPoint;
            }
        }

        Assert.Equal([0, 1, 2, 0, 1], visits);

        // One unit a frame at 60 units a second: after five frames toward the third point it is half-way there.
        _run.RunUntil(() => paw.CurrentPoint == 2, 600);
        // The second and third points are 20 units apart, so ten frames of one unit each bring y
        // to 10.
        _run.RunFrames(10);
        Assert.Equal(new Vector3(10f, 10f, 0f), paw.transform.position);
    }

    [Fact]
    public void A_waypoint_at_another_depth_is_reached_in_the_plane_but_never_counted_so_the_paw_stays()
    {
        // The paw moves in x and y only and keeps z at 0. The 0.02 of depth stays in the measured
        // distance, and that is enough to hold the index at 0.
        var paw = Paw(speed: 60f, new Vector3(5f, 5f, 0.02f), new Vector3(-5f, 0f, 0f));

        _run.RunFrames(60);

        Assert.Equal(0, paw.CurrentPoint);
        Assert.Equal(new Vector3(5f, 5f, 0f), paw.transform.position);
        Assert.Equal(0.02f, paw.CurrentDistanceForTargetPoint, 4);
    }

    [Fact]
    public void A_paw_without_waypoints_stands_still()
    {
        var paw = Paw(speed: 60f);
        paw.transform.position = new Vector3(3f, 4f, 0f);

        _run.RunFrames(5);

        Assert.Equal(new Vector3(3f, 4f, 0f), paw.transform.position);
    }

    /// <summary>
    /// Fields are set before the first frame runs. Without points the array is empty, not null.
    /// </summary>
    private PowLoopMovement Paw(float speed, params Vector3[] points)
    {
        var paw = _run.World.CreateGameObject("Paw").AddComponent<PowLoopMovement>();
        paw._speed = speed;
        paw._points = points.Select((p, i) =>
        {
            var point = _run.World.CreateGameObject($"Point {i}").transform;
            point.position = p;
            return point;
        }).ToArray();
        return paw;
    }
}
