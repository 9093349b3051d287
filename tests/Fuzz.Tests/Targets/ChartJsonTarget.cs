/*
 * Feeds arbitrary bytes to the chart reader as text and checks what comes back. Run takes one of
 * two paths: a null item must have left exactly one error in the log, while an item must pass the
 * null, enum and finite checks and then give the same text when written, read and written again.
 * The fuzzer starts from the seeds and changes them with the JSON-aware mutations shared with
 * PreferencesTarget.
 */
using System.Text;
using CatCup.Engine;
using CatCup.Fuzz.Tests.Fuzzing;
using Tunewick;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// Chart JSON: text that is not a chart object gives no record and one error line; a record read is complete
/// (a name, notes with known note names and finite times) and writes back to itself.
/// </summary>
public sealed class ChartJsonTarget : IFuzzTarget
{
    public string Name => "chart-json";

    public IReadOnlyList<byte[]> Seeds { get; } =
    [
        Encoding.UTF8.GetBytes("{\"name\":\"Demo\",\"bpm\":120,\"notes\":[{\"noteName\":2,\"noteOctave\":4,\"time\":1.5,\"noteLength\":0.25,\"beatIndex\":3,\"beatLengthIndex\":0.5}]}"),
        Encoding.UTF8.GetBytes("{\"name\":\"\",\"bpm\":0,\"notes\":[]}"),
        Encoding.UTF8.GetBytes(Chart(40)),
        Encoding.UTF8.GetBytes("{\"bpm\":90.0,\"extra\":{\"x\":[1,2]},\"notes\":[{\"noteName\":11,\"time\":0},{\"noteName\":0,\"noteOctave\":-1,\"time\":2.5e1}]}"),
    ];

    public IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => JsonMutations.All;

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        // Invalid UTF-8 does not throw here: the bad bytes become U+FFFD, so the reader gets a
        // string for any input.
        var text = Encoding.UTF8.GetString(input);
        var item = LiteSongItem.FromJson(text);
        if (item is null)
        {
            var errors = log.Where(e => e.Level == LogLevel.Error).ToArray();
            if (errors.Length != 1 || !errors[0].Message.StartsWith("Chart JSON could not be read", StringComparison.Ordinal))
            {
                throw new FuzzFailure("a refused chart did not log exactly one error");
            }

            return;
        }

        if (item.name is null || item.notes is null || item.notes.Any(n => n is null))
        {
            throw new FuzzFailure("a chart came back with a missing name or note");
        }

        foreach (var note in item.notes)
        {
            // An enum can hold a number that has no named member, so the note name is checked with
            // IsDefined as well as being read.
            if (!Enum.IsDefined(note.noteName) || !float.IsFinite(note.time) || !float.IsFinite(note.noteLength)
                || !float.IsFinite(note.beatIndex) || !float.IsFinite(note.beatLengthIndex))
            {
                throw new FuzzFailure($"a note came back with note name {(int)note.noteName} or a time that is not finite");
            }
        }

        var written = item.ToJson();
        var again = LiteSongItem.FromJson(written) ?? throw new FuzzFailure("a chart's own text does not read back");
        // Two written texts are compared, not the input, so a chart that spells 25 as 2.5e1 may
        // come back in another spelling without failing.
        if (again.ToJson() != written)
        {
            throw new FuzzFailure("a chart does not read back to itself");
        }
    }

    private static string Chart(int notes)
    {
        var builder = new StringBuilder("{\"name\":\"Long \\\"quoted\\\" song \\u00e9\",\"bpm\":128,\"notes\":[");
        for (var i = 0; i < notes; i++)
        {
            // Names cycle through 0 to 11 and octaves through 3 to 5: note 13 gets name 1, octave
            // 4 and time 6.09375.
            builder.Append(i == 0 ? string.Empty : ",")
                .Append($"{{\"noteName\":{i % 12},\"noteOctave\":{3 + (i % 3)},\"time\":{i * 0.46875},\"noteLength\":0.1,\"beatIndex\":{i},\"beatLengthIndex\":0.25}}");
        }

        return builder.Append("]}").ToString();
    }
}
