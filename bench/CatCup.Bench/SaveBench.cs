/*
 * Times a file-backed save service on one record, working in a temporary folder named after the
 * process. The record is filled from a made-up catalogue and saved once, which gives the file
 * whose size is printed and which the load test reads. Nothing is judged, so the exit code is 0
 * unless an exception escapes.
 */
using SaveServices.PlayerData;

namespace CatCup.Bench;

/// <summary>Save and load of the song-progress record with a 100-song catalogue, through the file store.</summary>
public sealed class SaveBench : IBenchmark
{
    private const int Songs = 100;

    public string Name => "saves";

    public string Description => "save and load of the song progress with 100 songs";

    public int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "catcup-bench-saves-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var service = new BinarySerializerSaveService(folder);
            var record = new PlayerDataMusicScore();
            var catalogue = new MusicInfo[Songs];
            for (int i = 0; i < Songs; i++)
            {
                // Ids run from 1 to 100; the first two songs cost nothing and the rest cost 10.
                catalogue[i] = new MusicInfo { Id = i + 1, Price = i < 2 ? 0 : 10 };
            }

            record.CreatePlayerDataMusics(catalogue);
            service.Save(SaveConstants.PlayerDataMusicScore, record);
            long size = new FileInfo(Path.Combine(folder, SaveConstants.PlayerDataMusicScore)).Length;
            Console.WriteLine($"PlayerDataMusicScore with {Songs} songs: {size} bytes on disk");

            Measure("save (write temporary file, flush to disk, replace)", 300, () => service.Save(SaveConstants.PlayerDataMusicScore, record));
            Measure("load (read, decode, map onto the record)", 2000, () => service.Load<PlayerDataMusicScore>(SaveConstants.PlayerDataMusicScore));
        }
        finally
        {
            // Runs even when a save or load throws, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    /// <summary>
    /// A fifth of the rounds is passed as the first count: 60 for 300 saves, 400 for 2000 loads.
    /// </summary>
    private static void Measure(string what, int rounds, Action action) =>
        Console.WriteLine($"{what}: {Measurement.Of(rounds / 5, rounds, _ => action())}");
}
