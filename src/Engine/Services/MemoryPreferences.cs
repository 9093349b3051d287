/*
 * Keeps typed values in one dictionary guarded by Gate. The typed getters and setters go through
 * TryGet and Set, which hold the rules for type mismatch and for what counts as a change. A change
 * calls OnChanged once the lock is released, and a derived class can hook in there to persist the
 * data.
 */
using System.Globalization;

namespace CatCup.Engine.Services;

/// <summary>
/// Preferences held in memory, for tests and as the store behind <see cref="FilePreferences"/>. A key holds one
/// value of one type; reading it as another type gives the default, writing it as another type replaces it.
/// </summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Guards the dictionary and SaveCount. Derived classes lock the same object for their own
    /// state, so that it stays in step with the values.
    /// </summary>
    protected object Gate { get; } = new();

    /// <summary>How often <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (Gate)
            {
                // A copy, so the caller can go through it while other threads change the store.
                return [.. _values.Keys];
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0f, null));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    /// <summary>
    /// The null-forgiving mark holds because a value of kind String is only stored with text.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceKind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed;
        lock (Gate)
        {
            removed = _values.Remove(key);
        }

        // Deleting a missing key is no change, so a file-backed store does not write for it.
        if (removed)
        {
            OnChanged();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            _values.Clear();
        }

        // Called even if the store was already empty, unlike DeleteKey.
        OnChanged();
    }

    public virtual void Save()
    {
        lock (Gate)
        {
            SaveCount++;
        }
    }

    /// <summary>Runs after every change, outside the lock.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>
    /// The live dictionary, not a copy: hold Gate for as long as it is being read.
    /// </summary>
    internal Dictionary<string, PreferenceValue> Values => _values;

    /// <summary>
    /// Swaps the contents without calling OnChanged, for loading values that are already stored
    /// elsewhere.
    /// </summary>
    internal void ReplaceAll(Dictionary<string, PreferenceValue> values)
    {
        lock (Gate)
        {
            _values.Clear();
            foreach (var (key, value) in values)
            {
                _values[key] = value;
            }
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // A key of another kind counts as missing. After SetInt("a", 5), GetFloat("a", 1f)
            // gives 1 and the stored 5 stays.
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Setting an equal value stops here, so it causes no notification and no file write.
            // The kind is part of the comparison: int 0 over float 0 is a change.
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            _values[key] = value;
        }

        OnChanged();
    }
}

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    /// <summary>
    /// Float.Equals treats NaN as equal to NaN, which the == operator does not; with ==, storing
    /// NaN again would count as a change each time.
    /// </summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && string.Equals(String, other.String, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, String);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? string.Empty,
    };
}
