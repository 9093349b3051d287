/*
 * Measures trigger detection on a ten by ten grid of turned boxes, of which 25 slide back and
 * forth through their neighbours. Run builds the grid, then moves the bodies and steps the world
 * once per measured call. Counter sits on each box and adds its enter and exit callbacks to one
 * static total, printed at the end.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Bench;

/// <summary>100 moving box colliders (triggers and bodies) evaluated every fixed step.</summary>
public sealed class TriggerBench : IBenchmark
{
    public string Name => "triggers";

    public string Description => "100 moving colliders, trigger pairs found each fixed step; ns and bytes per step";

    public int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var runner = new HeadlessRunner();
        var world = runner.World;
        // Matches the frame step used below, so a frame carries one fixed step and the time per
        // call reads as time per fixed step.
        world.Time.FixedDeltaTime = 1f / 60f;
        var bodies = new List<Transform>();
        for (var i = 0; i < 100; i++)
        {
            var go = world.CreateGameObject($"c{i}");
            // Integer division gives the row: box 37 lands at x = 10.5, z = 4.5.
            go.transform.position = new Vector3(i % 10 * 1.5f, 0f, i / 10 * 1.5f);
            go.transform.eulerAngles = new Vector3(0f, i * 7f, 0f);
            go.AddComponent<BoxCollider>().isTrigger = i % 2 == 0;
            go.AddComponent<Counter>();
            // Picks 1, 5, 9 and so on: odd numbers, so the moving bodies are solid boxes and not
            // triggers.
            if (i % 4 == 1)
            {
                go.AddComponent<Rigidbody>();
                bodies.Add(go.transform);
            }
        }

        var m = Measurement.Of(1000, steps, i =>
        {
            // The small sine steps add up to a swing of about 2 units over some 126 calls, enough
            // to enter and leave boxes 1.5 apart.
            var dx = MathF.Sin(i * 0.05f) * 0.05f;
            foreach (var b in bodies)
            {
                b.Translate(dx, 0f, 0f, Space.World);
            }

            runner.Step(1f / 60f);
        });
        Console.WriteLine($"triggers: {m}");
        Console.WriteLine($"triggers: {world.Physics.OverlapCount} pairs overlapping at the end, {Counter.Total} callbacks");
        return 0;
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Shared by the 100 counters and not reset, so it includes the warm-up steps.
        /// </summary>
        public static long Total { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Total++;

        protected override void OnTriggerExit(Collider other) => Total++;
    }
}
