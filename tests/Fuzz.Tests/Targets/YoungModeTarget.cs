/*
 * Saves each input as the young-mode record, builds YoungModeService over it and compares the
 * resulting mode with the log and the record. The age must count as asked in every case. An error
 * naming the key then requires young mode to be on; without one, the mode must agree with the age
 * that a second save service reads from the same folder.
 */
using CatCup.Engine;
using CatCup.Fuzz.Tests.Fuzzing;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// The young-mode record read by its service: any file leaves the service built, with young mode on for a
/// child's age, and on (with an error naming the key) for a file it cannot read.
/// </summary>
public sealed class YoungModeTarget : IFuzzTarget, IDisposable
{
    private const string Key = "YoungMode";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"catcup-fuzz-young-{Guid.NewGuid():N}");
    private readonly BinarySerializerSaveService _service;

    public YoungModeTarget()
    {
        _service = new BinarySerializerSaveService(_folder);
        // The samples are saved and read back one after another under the same key, so _service
        // must be set before this line.
        Seeds = NrbfMutations.SavedFiles(_service, _folder, Key, new[] { 0, 10, 12, 13, 30, int.MaxValue }.Select(age => new YoungModeService.Data { Age = age }));
    }

    public string Name => Key;

    public IReadOnlyList<byte[]> Seeds { get; }

    public IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => NrbfMutations.All;

    public long AllocationBound(int inputLength) => NrbfMutations.AllocationBound(inputLength);

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        File.WriteAllBytes(Path.Combine(_folder, Key), input);
        var service = new YoungModeService(_service);
        var failed = log.Any(e => e.Level == LogLevel.Error && e.Message.Contains($"\"{Key}\"", StringComparison.Ordinal));
        if (!service.IsAgeAsked)
        {
            throw new FuzzFailure("a present record left the age unasked");
        }

        if (failed)
        {
            if (!service.YoungModeEnabled.CurrentValue)
            {
                throw new FuzzFailure("an unreadable record left young mode off");
            }

            return;
        }

        // From here on the record counts as readable, so a warning, or an error that does not name
        // the key, fails the run.
        if (log.Any(e => e.Level != LogLevel.Info))
        {
            throw new FuzzFailure($"unexpected log line: {log.First(e => e.Level != LogLevel.Info).Message}");
        }

        var data = new BinarySerializerSaveService(_folder).Load<YoungModeService.Data>(Key);
        // A null record counts as a child's. The limit is exclusive: an age equal to
        // MAX_CHILDREN_AGE must leave young mode off.
        var child = data is null || data.Age < MediationRegulator.MAX_CHILDREN_AGE;
        if (service.YoungModeEnabled.CurrentValue != child)
        {
            throw new FuzzFailure($"young mode is {service.YoungModeEnabled.CurrentValue} for the age {data?.Age}");
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
