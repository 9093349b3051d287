/*
 * Stores save records in the preferences, one JSON text per key. Save and Load share one options
 * object, whose StoreFields hook swaps the default property-based JSON contract for one built from
 * fields. Load reports unparsable text as a SaveDataException; SetAside can then move that text
 * away so the key starts over.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CatCup.Engine;

/// <summary>Keeps each record as JSON text under its key in the preferences store.</summary>
public class PlayerPrefsSaveService : ISaveService
{
    private readonly IPreferences _preferences;
    private readonly JsonSerializerOptions _options;

    public PlayerPrefsSaveService(IPreferences preferences)
    {
        _preferences = preferences;
        _options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoreFields } },
        };
    }

    public void Save<T>(string filename, T data)
    {
        _preferences.SetString(filename, JsonSerializer.Serialize(data, _options));
        _preferences.Save();
    }

    /// <summary>
    /// A missing key gives a fresh record, while the stored text "null" gives null. Empty text is
    /// not valid JSON, so it counts as damage.
    /// </summary>
    public T? Load<T>(string filename)
        where T : new()
    {
        if (!_preferences.HasKey(filename))
        {
            return new T();
        }

        try
        {
            return JsonSerializer.Deserialize<T>(_preferences.GetString(filename), _options);
        }
        catch (JsonException ex)
        {
            throw SaveDataException.Damaged(filename, ex.Message, ex);
        }
    }

    public bool HasSave(string filename) => _preferences.HasKey(filename);

    public void ClearAllSaves()
    {
        _preferences.DeleteAll();
        _preferences.Save();
    }

    /// <summary>Moves the key's text to "{key}.damaged" (numbered when taken).</summary>
    public string? SetAside(string filename)
    {
        if (!_preferences.HasKey(filename))
        {
            return null;
        }

        string aside = filename + ".damaged";
        for (int n = 1; _preferences.HasKey(aside); n++)
        {
            aside = $"{filename}.damaged.{n}";
        }

        // The copy is written before the key is deleted, so the text stays in the store under at
        // least one name.
        _preferences.SetString(aside, _preferences.GetString(filename));
        _preferences.DeleteKey(filename);
        _preferences.Save();
        return aside;
    }

    // Records keep their state in fields, private ones included; the default JSON contract would drop them all.
    private static void StoreFields(JsonTypeInfo info)
    {
        // Only object contracts of types outside the core library are rewritten; maps and simple
        // values keep their standard JSON form.
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Assembly == typeof(object).Assembly)
        {
            return;
        }

        info.Properties.Clear();
        var fields = info.Type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
            .OrderBy(f => f.MetadataToken);
        foreach (var field in fields)
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Add(property);
        }

        // With a public parameterless constructor, that constructor runs first, so a field missing
        // from the text keeps its initial value. A type without one, such as MusicCardStateData,
        // is created blank and then filled field by field.
        var type = info.Type;
        info.CreateObject = type.GetConstructor(Type.EmptyTypes) is { } constructor
            ? () => constructor.Invoke(null)
            : () => RuntimeHelpers.GetUninitializedObject(type);
    }
}
