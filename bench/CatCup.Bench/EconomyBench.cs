using System.Diagnostics;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Testing;
using SaveServices.PlayerData;

namespace CatCup.Bench;

/// <summary>
/// The economy's per-frame paths in steady play: crediting a collected coin (valued through a 100-song
/// catalogue), a miss absorbed during immortality, and frames of a world whose immortality countdown runs
/// period after period. The first two must allocate nothing; the countdown allocates only when a step begins.
/// </summary>
public sealed class EconomyBench : IBenchmark
{
    private const int Songs = 100;
    private const float Delta = 1f / 60f;

    public string Name => "economy";

    public string Description => "coin credits, absorbed misses and the immortality countdown in steady play";

    public int Run(string[] args)
    {
        var progress = new PlayerDataMusicScore();
        var catalogue = new MusicInfo[Songs];
        for (int i = 0; i < Songs; i++)
        {
            catalogue[i] = new MusicInfo { Id = i + 1, Price = 0, LivesPerLevel = int.MaxValue, MusicDifficulty = new MusicDifficulty { Value = 1f } };
        }

        progress.CreatePlayerDataMusics(catalogue);
        progress.SetCurrentSongId(Songs);
        var run = new HeadlessRunner();
        var builder = new ScopeBuilder();
        GameScopeRegistrations.Register(builder, new GameScopeParts
        {
            Saves = new MemorySaveService { Recording = false },
            Music = new MusicDatabase(catalogue),
            Shop = new PlayerDataShop(),
            Settings = new SettingsData(),
            Tutorial = new TutorialData(),
            Progress = progress,
        });

        // What the root scope gives the game scope.
        builder.RegisterInstance(run.World.Tasks);
        using var scope = builder.Build();
        var wallet = scope.Resolve<IWallet>();
        var coin = Measurement.Of(10_000, 1_000_000, _ => wallet.AddCoinCurrentLevel());
        Console.WriteLine($"coin credit (song {Songs} of {Songs}): {coin}");

        var lives = (PlayerLives)scope.Resolve<IPlayerLives>();
        lives.ResetHealth();
        lives.TryReduceLive();
        var absorbed = Measurement.Of(10_000, 1_000_000, _ => lives.TryReduceLive());
        Console.WriteLine($"miss absorbed while immortal: {absorbed}");

        int periods = 0;
        lives.EndImmortal += () => periods++;
        for (int i = 0; i < 600; i++)
        {
            Step(run, lives);
        }

        const int Frames = 60 * 60 * 10;
        periods = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            Step(run, lives);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"countdown frames: {Frames} frames, {periods} periods, {watch.Elapsed.TotalNanoseconds / Frames:F0} ns/frame, {(double)bytes / Frames:F1} bytes/frame, {(double)bytes / (periods * 3):F0} bytes per one-second step"));

        return coin.AllocatedBytes == 0 && absorbed.AllocatedBytes == 0 ? 0 : 1;
    }

    // A new period starts on the frame after the last one ended, as repeated misses would.
    private static void Step(HeadlessRunner run, PlayerLives lives)
    {
        run.Step(Delta);
        lives.TryReduceLive();
    }
}
