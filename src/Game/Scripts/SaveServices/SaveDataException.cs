/// <summary>A saved record that cannot be read back: damaged, truncated, or of another type.</summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException(string key, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Key = key;
    }

    /// <summary>The save key whose file failed.</summary>
    public string Key { get; }

    internal static SaveDataException Damaged(string key, string detail, Exception? inner = null) =>
        new(key, $"Save \"{key}\" is damaged and cannot be read: {detail}", inner);

    internal static SaveDataException WrongType(string key, string found, string expected) =>
        new(key, $"Save \"{key}\" has the wrong type: it holds {found}, expected {expected}.");
}
