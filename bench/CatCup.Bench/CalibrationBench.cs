using System.Diagnostics;
using CatCup.Content.Catalogue;
using CatCup.Engine;

using CatCup.Testing.Catalogue;

namespace CatCup.Bench;

/// <summary>
/// Star thresholds by measurement: every catalogue song played through the game scene by a perfect player and
/// by one that lands every tenth platform off its centre; prints both scores, the thresholds in the catalogue
/// and the stars each player earns. `--seconds S` cuts every song.
/// </summary>
internal sealed class CalibrationBenchmark : IBenchmark
{
    public string Name => "calibrate";

    public string Description => "star thresholds against perfect and one-in-ten players";

    public int Run(string[] args)
    {
        var seconds = 0f;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds")
            {
                seconds = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var random = new GlobalRandom();
        random.InitState(1);
        var catalogue = PlaythroughCatalogue.Build(random, new SimulatedClock());
        Console.WriteLine("id song                 lives landings  perfect  1-in-10 breaks lives-left    3 stars  2 stars  1 star  perfect* 1-in-10*  play s   suggested 3 / 2 / 1");
        var failures = 0;
        foreach (var info in catalogue.MusicInfos)
        {
            var watch = Stopwatch.StartNew();
            var perfect = ScorePlaythrough.Play(catalogue, info.Id, offCentreEvery: 0, seconds);
            var imperfect = ScorePlaythrough.Play(catalogue, info.Id, offCentreEvery: 10, seconds);
            watch.Stop();
            var (p, q) = (Stars(info, perfect.Score), Stars(info, imperfect.Score));
            failures += p == 3 && q < 3 ? 0 : 1;
            Console.WriteLine(
                $"{info.Id,2} {info.Name,-20} {info.LivesPerLevel,5} {perfect.Landings,8} {perfect.Score,8} {imperfect.Score,8} {imperfect.Breaks,6} {imperfect.LivesLeft,10} {info.ThreeStarsScore,10} {info.TwoStarsScore,8} {info.OneStarsScore,7} {p,8} {q,8} {watch.Elapsed.TotalSeconds,7:F1}   {StarScores.Suggest(perfect.Score, imperfect.Score)}");
        }

        Console.WriteLine("* stars as the level result grades the score");
        return failures == 0 ? 0 : 1;
    }

    private static int Stars(MusicInfo info, int score) =>
        score >= info.ThreeStarsScore ? 3 : score >= info.TwoStarsScore ? 2 : 1;
}
