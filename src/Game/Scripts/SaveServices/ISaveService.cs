/// <summary>Keyed storage of whole records.</summary>
public interface ISaveService
{
    /// <summary>Writes <paramref name="data"/> under the key <paramref name="filename"/>, replacing what was there.</summary>
    void Save<T>(string filename, T data);

    /// <summary>The stored record, or a new one when the key has none; null only for a stored null.</summary>
    T? Load<T>(string filename)
        where T : new();

    bool HasSave(string filename);

    void ClearAllSaves();

    /// <summary>
    /// Moves an unreadable record out of its key's way, kept for inspection under a name no key uses, so the key
    /// can start over. Returns where it went, or null when the key holds nothing or the store cannot keep it.
    /// </summary>
    string? SetAside(string filename) => null;
}
