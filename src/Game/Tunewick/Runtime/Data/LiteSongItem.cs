using System.Buffers;
using System.Text;
using System.Text.Json;
using CatCup.Engine;

namespace Tunewick;

/// <summary>The portable form of a chart: song name, tempo and notes, as stored in chart recordings.</summary>
[Serializable]
public class LiteSongItem
{
    public string name = string.Empty;

    public int bpm;

    public List<SongItem.MidiNote> notes = new();

    public LiteSongItem()
    {
    }

    /// <summary>Takes the song's tempo and its very notes list (shared, not copied).</summary>
    public LiteSongItem(string name, SongItem songItem)
    {
        this.name = name;
        bpm = songItem.bpm;
        // Re-timing this chart therefore also moves the notes of the song item, whose own bpm
        // field is not touched.
        notes = songItem.notes;
    }

    /// <summary>Re-times every note from its beat values for another tempo; the beat values stay.</summary>
    public void RecalculateBpmTo(int newBpm)
    {
        if (newBpm <= 0)
        {
            // 60 / 0 would put every note at infinity; keep the chart as it is.
            Log.Error($"Cannot re-time chart \"{name}\" to {newBpm} bpm: the tempo must be above 0.");
            return;
        }

        // At 120 bpm a beat lasts 60 / 120 = 0.5 s, so a note at beat 3 with a length of 1.5 beats
        // gets time 1.5 and length 0.75. Working from the beats and not from the old times keeps
        // rounding errors from building up over repeated tempo changes.
        float secondsPerBeat = 60f / newBpm;
        foreach (var note in notes)
        {
            note.time = note.beatIndex * secondsPerBeat;
            note.noteLength = note.beatLengthIndex * secondsPerBeat;
        }

        bpm = newBpm;
    }

    /// <summary>The chart as compact JSON, keys in the fixed order of the recording format.</summary>
    public string ToJson()
    {
        // Only a starting size, 256 bytes plus 112 per note (1376 for 10 notes); the buffer grows
        // when the text is longer.
        var buffer = new ArrayBufferWriter<byte>(256 + (notes.Count * 112));
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // remaining bytes into the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name ?? string.Empty);
            writer.WriteNumber("bpm", bpm);
            writer.WriteStartArray("notes");
            foreach (var note in notes ?? [])
            {
                // A null entry is written as a default note, so the later notes keep their
                // positions in the array.
                var n = note ?? new SongItem.MidiNote();
                writer.WriteStartObject();
                writer.WriteNumber("noteName", (int)n.noteName);
                writer.WriteNumber("noteOctave", n.noteOctave);
                // Utf8JsonWriter throws on NaN and infinity, so the times and beat values have to
                // be finite.
                writer.WriteNumber("time", n.time);
                writer.WriteNumber("noteLength", n.noteLength);
                writer.WriteNumber("beatIndex", n.beatIndex);
                writer.WriteNumber("beatLengthIndex", n.beatLengthIndex);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a chart. Absent keys keep their defaults and unknown keys are ignored; text that is not JSON
    /// gives null with an error line, and a value of the wrong kind is skipped with a warning.
    /// </summary>
    public static LiteSongItem? FromJson(string json) => FromJson(json, null);

    /// <summary>
    /// Reads a chart as <see cref="FromJson(string)"/> does; every log line names <paramref name="source"/> (the
    /// file the text came from). A note with a time or length that is negative, not finite or beyond single
    /// precision is skipped, as one with a note name beyond B is: it could only play at a wrong time.
    /// </summary>
    public static LiteSongItem? FromJson(string json, string? source)
    {
        var where = source == null ? "Chart JSON" : $"Chart JSON in {source}";
        try
        {
            return Read(json, where);
        }
        catch (InvalidOperationException e)
        {
            // Text with a lone surrogate parses, but fails when a name or string is decoded.
            Log.Error($"{where} could not be read: {e.Message}");
            return null;
        }
    }

    private static LiteSongItem? Read(string json, string where)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? string.Empty);
        }
        catch (JsonException e)
        {
            Log.Error($"{where} could not be read: {e.Message}");
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{where} could not be read: expected an object, found {root.ValueKind}.");
                return null;
            }

            var item = new LiteSongItem();
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "name":
                        if (property.Value.ValueKind == JsonValueKind.String)
                        {
                            item.name = property.Value.GetString() ?? string.Empty;
                        }
                        else if (property.Value.ValueKind != JsonValueKind.Null)
                        {
                            WrongKind(where, "name", property.Value);
                        }

                        break;
                    case "bpm":
                        ReadInt(where, property.Value, "bpm", ref item.bpm);
                        break;
                    case "notes":
                        ReadNotes(where, property.Value, item.notes);
                        break;
                }
            }

            return item;
        }
    }

    private static void ReadNotes(string where, JsonElement array, List<SongItem.MidiNote> into)
    {
        if (array.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            WrongKind(where, "notes", array);
            return;
        }

        into.EnsureCapacity(array.GetArrayLength());
        var index = -1;
        foreach (var element in array.EnumerateArray())
        {
            index++;
            if (element.ValueKind != JsonValueKind.Object)
            {
                WrongKind(where, "notes[]", element);
                continue;
            }

            var note = new SongItem.MidiNote();
            int? outOfRange = null;
            string? badTiming = null;
            foreach (var property in element.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "noteName":
                        int noteName = 0;
                        if (ReadInt(where, property.Value, "noteName", ref noteName))
                        {
                            note.noteName = (SongItem.NoteName)noteName;
                            outOfRange = noteName is < 0 or > 11 ? noteName : null;
                        }

                        break;
                    case "noteOctave":
                        ReadInt(where, property.Value, "noteOctave", ref note.noteOctave);
                        break;
                    case "time":
                        badTiming ??= ReadTiming(property.Value, "time", ref note.time);
                        break;
                    case "noteLength":
                        badTiming ??= ReadTiming(property.Value, "noteLength", ref note.noteLength);
                        break;
                    case "beatIndex":
                        ReadFloat(where, property.Value, "beatIndex", ref note.beatIndex);
                        break;
                    case "beatLengthIndex":
                        ReadFloat(where, property.Value, "beatLengthIndex", ref note.beatLengthIndex);
                        break;
                }
            }

            // No lane maps a name beyond B: such a note would spawn nowhere and never play.
            if (outOfRange is { } name)
            {
                Log.Warning(FormattableString.Invariant(
                    $"{where}: notes[{index}] (time {note.time} s, octave {note.noteOctave}) has noteName {name}, outside 0 (C) to 11 (B); the note is skipped."));
                continue;
            }

            if (badTiming != null)
            {
                Log.Warning(FormattableString.Invariant(
                    $"{where}: notes[{index}] (octave {note.noteOctave}) has {badTiming}; times and lengths are seconds from 0 up; the note is skipped."));
                continue;
            }

            into.Add(note);
        }
    }

    // A time or length that is not a number of seconds from 0 up: what is wrong with it, else null.
    private static string? ReadTiming(JsonElement value, string key, ref float target)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            return $"\"{key}\" {value.ValueKind} '{Shorten(value.GetRawText())}'";
        }

        var f = (float)d;
        if (!float.IsFinite(f) || f < 0f)
        {
            return $"\"{key}\" {Shorten(value.GetRawText())}";
        }

        target = f;
        return null;
    }

    // Integral values are accepted with or without a fraction (120 and 120.0).
    private static bool ReadInt(string where, JsonElement value, string key, ref int target)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d)
            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            target = (int)d;
            return true;
        }

        WrongKind(where, key, value);
        return false;
    }

    private static void ReadFloat(string where, JsonElement value, string key, ref float target)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite((float)d))
        {
            target = (float)d;
            return;
        }

        WrongKind(where, key, value);
    }

    private static void WrongKind(string where, string key, JsonElement value) =>
        Log.Warning($"{where}: \"{key}\" holds {value.ValueKind} '{Shorten(value.GetRawText())}'; it is skipped.");

    /// <summary>
    /// Keeps a large array or object from filling the log: a raw text of 500 characters is cut to
    /// its first 40 plus three dots.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}
