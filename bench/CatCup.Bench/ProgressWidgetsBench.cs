using System.Diagnostics;
using CatCup.Content.UI.Hud;
using CatCup.Content.UI.Win;
using CatCup.Engine;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

namespace CatCup.Bench;

/// <summary>
/// The level score bar and the bonus roulette on their frame paths: a bar gliding between scores (a new score
/// every half second, as landings bring them), and the win window asking the swinging roulette for its amount
/// every frame. Frames without a new score and the roulette's frames must allocate nothing.
/// </summary>
public sealed class ProgressWidgetsBench : IBenchmark
{
    private const float Delta = 1f / 60f;

    public string Name => "progress";

    public string Description => "score bar glides and the bonus roulette per frame";

    public int Run(string[] args)
    {
        var run = new HeadlessRunner();
        using var context = run.World.Tasks.Install();
        var canvas = run.World.CreateCanvas("Game");
        var bar = run.World.Instantiate(LevelScoreBarTemplate.Build(run.World), canvas.transform);
        bar.Init(new MusicInfo { Id = 1, ThreeStarsScore = 1_000_000f });
        var roulette = run.World.Instantiate(RouletteTemplate.Build(run.World), canvas.transform);

        float score = 0f;
        void Frame(int i)
        {
            if (i % 30 == 0)
            {
                score += 10f;
                bar.SetValue(score, 1f).Forget();
            }

            roulette.GetTotalAmount(37f);
            run.Step(Delta);
        }

        for (int i = 0; i < 600; i++)
        {
            Frame(i);
        }

        const int Frames = 60 * 60 * 5;
        long scoreBytes = 0;
        long frameBytes = 0;
        int scores = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(i);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i % 30 == 0)
            {
                scoreBytes += used;
                scores++;
            }
            else
            {
                frameBytes += used;
            }
        }

        watch.Stop();
        int quietFrames = Frames - scores;
        Console.WriteLine(FormattableString.Invariant(
            $"score bar and roulette: {Frames} frames, {watch.Elapsed.TotalNanoseconds / Frames:F0} ns/frame; {(double)frameBytes / quietFrames:F1} bytes per frame without a new score, {(double)scoreBytes / scores:F0} bytes per frame with one"));
        return frameBytes == 0 ? 0 : 1;
    }
}
