/*
 * Checks that a preferences file is either loaded and written back with the same values, or moved
 * aside whole. Run puts the input in an in-memory file system, builds FilePreferences on it and
 * lets the log pick the branch: a warning with the path leads to the set-aside checks, and an
 * empty log leads to the round trip. JsonMutations edits the text by scanning for punctuation
 * instead of parsing it, so it also works on input that is already broken JSON.
 */
using System.Text;
using CatCup.Engine;
using CatCup.Engine.IO;
using CatCup.Engine.Services;
using CatCup.Fuzz.Tests.Fuzzing;

namespace CatCup.Fuzz.Tests.Targets;

/// <summary>
/// The preferences file: any content either loads (and writes back to the same values) or is set aside whole
/// with a warning naming the file, leaving the preferences empty.
/// </summary>
public sealed class PreferencesTarget : IFuzzTarget
{
    private const string FilePath = "/data/prefs.json";

    public string Name => "preferences";

    public IReadOnlyList<byte[]> Seeds { get; } =
    [
        Encoding.UTF8.GetBytes("{}"),
        Encoding.UTF8.GetBytes("{\n  \"user_age\": {\n    \"int\": 12\n  }\n}"),
        Encoding.UTF8.GetBytes("{\"a\":{\"float\":1.5},\"b\":{\"float\":\"NaN\"},\"c\":{\"string\":\"x\\u00e9\"},\"user_age\":{\"int\":-7}}"),
    ];

    public IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => JsonMutations.All;

    public void Run(byte[] input, IReadOnlyList<LogEntry> log)
    {
        var files = new MemoryFileSystem();
        files.CreateDirectory("/data");
        files.WriteAllBytes(FilePath, input);
        var prefs = new FilePreferences(files, FilePath);
        var warned = log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains($"'{FilePath}'", StringComparison.Ordinal));
        if (warned)
        {
            // The old path must be gone and the .damaged copy must match the input byte for byte,
            // so that no content is lost.
            if (prefs.Keys.Count != 0 || files.FileExists(FilePath) || !files.ReadAllBytes(FilePath + ".damaged").AsSpan().SequenceEqual(input))
            {
                throw new FuzzFailure("a damaged file was not set aside whole, or left keys behind");
            }

            return;
        }

        if (log.Count != 0)
        {
            throw new FuzzFailure($"unexpected log line: {log[0].Message}");
        }

        var keys = prefs.Keys.Order(StringComparer.Ordinal).ToArray();
        // Reading each key through all three getters compares it without knowing its kind. The
        // tuples compare floats with Equals, under which NaN equals NaN, so a stored NaN does not
        // count as a difference.
        var values = keys.Select(k => (prefs.GetInt(k, int.MinValue), prefs.GetFloat(k, -1.25f), prefs.GetString(k, "\0"))).ToArray();
        // The round trip needs a change that gets the preferences written out; deleting the probe
        // again keeps it from showing up as an extra key.
        prefs.SetInt("\u0001probe", 1);
        prefs.DeleteKey("\u0001probe");
        var again = new FilePreferences(files, FilePath);
        var keysAgain = again.Keys.Order(StringComparer.Ordinal).ToArray();
        var valuesAgain = keysAgain.Select(k => (again.GetInt(k, int.MinValue), again.GetFloat(k, -1.25f), again.GetString(k, "\0"))).ToArray();
        if (!keys.SequenceEqual(keysAgain) || !values.SequenceEqual(valuesAgain))
        {
            throw new FuzzFailure("the preferences read back differ from those written");
        }
    }
}

/// <summary>Mutations that know JSON: deep nesting, values of other kinds, huge numbers, odd strings.</summary>
public static class JsonMutations
{
    private static readonly string[] Values =
    [
        "null", "true", "[]", "{}", "\"\"", "0", "-0", "1e999", "-1e999", "1.5", "2147483648", "-2147483649",
        "12.0", "1e-400", "\"\\ud800\"", "\"\\u0000\"", "[1,2,3]", "{\"int\":1}", "{\"int\":1,\"float\":2}", "9999999999999999999999",
    ];

    public static IReadOnlyList<Func<byte[], Random, byte[]>> All { get; } = [ReplaceValue, Nest, DuplicateMember];

    // A scalar after a colon or inside an array replaced by a value of another kind.
    private static byte[] ReplaceValue(byte[] data, Random random)
    {
        var text = Encoding.UTF8.GetString(data);
        var starts = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is ':' or '[' or ',')
            {
                starts.Add(i + 1);
            }
        }

        if (starts.Count == 0)
        {
            return data;
        }

        var start = starts[random.Next(starts.Count)];
        var end = start;
        var inString = false;
        // Stops at the first comma or closing bracket outside a string, so an array is cut at its
        // first comma: {"a":[1,2]} with the start after the colon and the value null becomes
        // {"a":null,2]}.
        while (end < text.Length && (inString || text[end] is not (',' or '}' or ']')))
        {
            if (text[end] == '"' && (end == 0 || text[end - 1] != '\\'))
            {
                inString = !inString;
            }

            end++;
        }

        return Encoding.UTF8.GetBytes(text[..start] + Values[random.Next(Values.Length)] + text[end..]);
    }

    private static byte[] Nest(byte[] data, Random random)
    {
        // The shallow choice gives 63 to 66 levels, the other 100,000. The text is built by
        // repetition, not recursion, so the depth costs only memory here.
        var depth = random.Next(2) == 0 ? 63 + random.Next(4) : 100_000;
        var open = random.Next(2) == 0 ? "[" : "{\"a\":";
        var close = open == "[" ? "]" : "}";
        var text = Encoding.UTF8.GetString(data);
        // Without a colon IndexOf gives -1, so at is 0 and the nested value replaces the whole
        // text. Otherwise it goes in front of the old value with a comma between: two levels of [
        // would turn {"a":1} into {"a":[[1]],1}.
        var at = text.IndexOf(':') + 1;
        var nested = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
        return Encoding.UTF8.GetBytes(at <= 0 ? nested : text[..at] + nested + text[at..].TrimStart(' ', '\n').Insert(0, ","));
    }

    private static byte[] DuplicateMember(byte[] data, Random random)
    {
        var text = Encoding.UTF8.GetString(data);
        var at = text.IndexOf('{');
        var end = text.IndexOf(',');
        // Repeats the text between the first brace and the first comma: {"a":1,"b":2} becomes
        // {"a":1,"a":1,"b":2}. Data comes back unchanged if there is no brace or the first comma
        // does not follow it.
        return at < 0 || end <= at ? data : Encoding.UTF8.GetBytes(text[..(at + 1)] + text[(at + 1)..end] + "," + text[(at + 1)..]);
    }
}
