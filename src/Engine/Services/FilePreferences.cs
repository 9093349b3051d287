/*
 * Adds a JSON file to the in-memory store. The constructor loads the file once; after that reads
 * come from memory, and each change reaches OnChanged, which marks the store dirty and, with
 * write-through on, calls Save. Save takes a snapshot under the base class's lock and writes it
 * outside that lock, so readers do not wait for the disk. Failures to read or write are logged
 * instead of thrown, and a failed write leaves the store dirty for the next Save.
 */
using System.Buffers;
using System.Text.Json;
using CatCup.Engine.IO;

namespace CatCup.Engine.Services;

/// <summary>
/// Preferences kept in one JSON file (by default "prefs.json" in the data folder). Every change is written at
/// once, atomically, unless write-through is turned off, in which case <see cref="Save"/> writes. A damaged file
/// is set aside under a new name, never deleted, and the preferences start empty; temporary files of a write
/// cut short are deleted at start.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string DefaultFileName = "prefs.json";

    private readonly IFileSystem _fileSystem;
    private readonly bool _writeThrough;
    /// <summary>
    /// True while memory holds changes that no write has taken up; read and set only under Gate.
    /// </summary>
    private bool _dirty;

    /// <param name="writeThrough">
    /// Write every change at once. On by default: the game has no quit hook that could save later, and the few
    /// keys it keeps (the confirmed age) must survive a crash.
    /// </param>
    public FilePreferences(IFileSystem fileSystem, string filePath, bool writeThrough = true)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _fileSystem = fileSystem;
        FilePath = filePath;
        _writeThrough = writeThrough;
        Load();
    }

    public FilePreferences(IFileSystem fileSystem, AppPaths paths, bool writeThrough = true)
        : this(fileSystem, Path.Combine(paths.PersistentDataPath, DefaultFileName), writeThrough)
    {
    }

    public string FilePath { get; }

    /// <summary>Writes the preferences when anything changed since the last successful write.</summary>
    public override void Save()
    {
        // Counts the call even when nothing is dirty and no write follows.
        base.Save();
        byte[] bytes;
        lock (Gate)
        {
            if (!_dirty)
            {
                return;
            }

            bytes = Serialize(Values);
            // Cleared together with the snapshot, so a change made while the file is being written
            // sets the flag again and is not lost to the next Save.
            _dirty = false;
        }

        try
        {
            // Made absolute first, since a bare file name such as "prefs.json" would give an empty
            // folder name.
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (folder is not null)
            {
                _fileSystem.CreateDirectory(folder);
            }

            _fileSystem.WriteAllBytesAtomic(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate)
            {
                // The snapshot did not reach the disk, so the next Save has to try again even if
                // no value changes in between.
                _dirty = true;
            }

            Log.Error($"Preferences could not be written to '{FilePath}': {e.Message}");
        }
    }

    protected override void OnChanged()
    {
        lock (Gate)
        {
            _dirty = true;
        }

        if (_writeThrough)
        {
            Save();
        }
    }

    private void Load()
    {
        try
        {
            // Done before the check for the file itself, so leftovers go even when no finished
            // file exists. A failure here only warns, and loading carries on.
            _fileSystem.RemoveAtomicLeftovers(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leftovers of an interrupted write of '{FilePath}' could not be removed: {e.Message}");
        }

        if (!_fileSystem.FileExists(FilePath))
        {
            return;
        }

        try
        {
            // Parse builds the whole dictionary before anything is replaced, so one bad entry
            // means no entries are taken. ReplaceAll does not call OnChanged, so loading neither
            // marks the store dirty nor writes the file back.
            ReplaceAll(Parse(_fileSystem.ReadAllBytes(FilePath)));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = SetAside();
            Log.Warning(aside is null
                ? $"Preferences file '{FilePath}' is damaged ({e.Message}); starting with empty preferences. It could not be moved aside."
                : $"Preferences file '{FilePath}' is damaged ({e.Message}); starting with empty preferences. The damaged file was kept as '{aside}'.");
        }
    }

    private string? SetAside()
    {
        // Tries ".damaged", then ".damaged.1" up to ".damaged.999", and takes the first free name
        // so that earlier damaged files are kept. Null means the file stayed where it was, either
        // because the move failed or because no name was free.
        for (var i = 0; i < 1000; i++)
        {
            var aside = i == 0 ? FilePath + ".damaged" : $"{FilePath}.damaged.{i}";
            if (_fileSystem.FileExists(aside))
            {
                continue;
            }

            try
            {
                _fileSystem.MoveFile(FilePath, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Damaged preferences file '{FilePath}' could not be moved to '{aside}': {e.Message}");
                return null;
            }
        }

        return null;
    }

    // One object per key, holding exactly one typed member: { "user_age": { "int": 5 } }.
    private static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        try
        {
            return ParseDocument(bytes);
        }
        catch (InvalidOperationException e)
        {
            // Keys and texts are only decoded when read: bytes that are not UTF-8 surface here.
            throw new FormatException($"it holds text that is not valid UTF-8 ({e.Message})", e);
        }
    }

    private static Dictionary<string, PreferenceValue> ParseDocument(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"key '{entry.Name}' holds no typed value");
            }

            var members = entry.Value.EnumerateObject().ToArray();
            if (members.Length != 1)
            {
                throw new FormatException($"key '{entry.Name}' holds {members.Length} values");
            }

            var member = members[0];
            // The indexer lets the last of two equal keys win. Number kinds are checked before
            // TryGetInt32, which throws on other kinds. An "int" of 5.5 or 3000000000 fails the
            // guard and drops to the last arm, as do a null "string" and an unknown member name.
            values[entry.Name] = member.Name switch
            {
                "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i) =>
                    new PreferenceValue(PreferenceKind.Int, i, 0f, null),
                "float" => new PreferenceValue(PreferenceKind.Float, 0, ReadFloat(member.Value, entry.Name), null),
                "string" when member.Value.ValueKind == JsonValueKind.String =>
                    new PreferenceValue(PreferenceKind.String, 0, 0f, member.Value.GetString()),
                _ => throw new FormatException($"key '{entry.Name}' holds an unreadable '{member.Name}' value"),
            };
        }

        return values;
    }

    /// <summary>
    /// Accepts a JSON number or one of the three names that Serialize writes for values JSON
    /// numbers cannot express; any other text or kind is a FormatException, which Load treats as
    /// damage.
    /// </summary>
    private static float ReadFloat(JsonElement value, string key)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number))
        {
            return number;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => throw new FormatException($"key '{key}' holds an unreadable float"),
        }
        : throw new FormatException($"key '{key}' holds an unreadable float");
    }

    private static byte[] Serialize(Dictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Ordinal key order makes the same contents give the same bytes, whatever order the
            // keys were set in.
            foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    // Utf8JsonWriter throws on NaN and infinities, so only finite values go out as
                    // numbers; the next case writes the others as text.
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("float", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    // Only String is left. Its text is not null, since SetString refuses null and
                    // ParseDocument accepts only JSON strings; a null written here would make the
                    // file unreadable at the next load.
                    default:
                        writer.WriteString("string", value.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
