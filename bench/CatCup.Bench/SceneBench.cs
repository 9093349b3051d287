using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Tweening;

namespace CatCup.Bench;

/// <summary>500 behaviours moving their transforms, a few nested, plus idle components and a handful of triggers.</summary>
public sealed class SceneBench : IBenchmark
{
    public string Name => "scene";

    public string Description => "500 updating behaviours and 200 endless tweens stepped headless; ns and bytes per frame (args: [frames] [trace])";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        var runner = new HeadlessRunner();
        var world = runner.World;
        var rows = new Transform[25];
        for (var r = 0; r < rows.Length; r++)
        {
            rows[r] = world.CreateGameObject($"row{r}").transform;
        }

        for (var i = 0; i < 500; i++)
        {
            // Every fifth mover sits under a row object so cached world matrices are exercised too.
            var go = world.CreateGameObject($"mover{i}", i % 5 == 0 ? rows[i % rows.Length] : null);
            go.transform.position = new Vector3(i * 0.1f, 0f, 0f);
            var mover = go.AddComponent<Mover>();
            mover.speed = 0.5f + (i % 7 * 0.1f);
            go.AddComponent<Idle>();
            // Every other of the first 400 objects also runs an endless tween, 200 in all.
            if (i < 400 && i % 2 == 0)
            {
                go.transform.TweenScale(1.5f, 0.5f + (i % 5 * 0.1f)).SetLoops(-1, LoopType.Yoyo);
            }

            if (i % 50 == 0)
            {
                go.AddComponent<BoxCollider>().isTrigger = true;
                go.AddComponent<Rigidbody>();
            }
        }

        // "scene N trace": lists the frames that allocated, to find first-use growth versus real per-frame garbage.
        if (args.Length > 1 && args[1] == "trace")
        {
            for (var f = 0; f < frames; f++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                rows[f % rows.Length].Rotate(0f, 0.1f, 0f);
                runner.Step(1f / 60f);
                var d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0)
                {
                    Console.WriteLine($"frame {f}: {d} bytes");
                }
            }
        }

        var m = Measurement.Of(500, frames, i =>
        {
            rows[i % rows.Length].Rotate(0f, 0.1f, 0f);
            runner.Step(1f / 60f);
        });
        Console.WriteLine($"scene: {m}");
        Console.WriteLine($"scene: {world.Tweens.ActiveCount} tweens running");
        Console.WriteLine(FormattableString.Invariant($"scene: {world.Physics.ColliderCount} colliders, fixed dt {world.Time.FixedDeltaTime}, {runner.FramesRun} frames total"));
        return 0;
    }

    private sealed class Mover : Behaviour
    {
        public float speed = 1f;
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            transform.Translate(new Vector3(MathF.Sin(_phase) * speed * Time.DeltaTime, 0f, 0.01f), Space.Self);
            if (transform.position.Z > 50f)
            {
                var p = transform.localPosition;
                transform.localPosition = new Vector3(p.X, p.Y, 0f);
            }
        }

        protected override void FixedUpdate() => transform.Rotate(0f, 0f, speed);
    }

    // No hooks overridden: must cost nothing per frame.
    private sealed class Idle : Behaviour
    {
    }
}
