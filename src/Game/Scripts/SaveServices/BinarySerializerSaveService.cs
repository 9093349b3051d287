using CatCup.Engine.IO;
using SaveServices.Serialization;

/// <summary>
/// Keeps one MS-NRBF file per key directly in the application's data folder, named by the key with no
/// extension. Files are decoded without ever loading a type the file names.
/// </summary>
public class BinarySerializerSaveService : ISaveService
{
    private const string TemporarySuffix = ".saving";

    private const string DamagedSuffix = ".damaged";

    private readonly string _folder;
    private readonly NrbfRecordFormat _format = new();
    private readonly Action<string, string> _replace;

    public BinarySerializerSaveService(AppPaths paths)
        : this(paths.PersistentDataPath)
    {
    }

    public BinarySerializerSaveService(string persistentDataPath)
        : this(persistentDataPath, static (from, to) => File.Move(from, to, overwrite: true))
    {
    }

    /// <summary>Tests pass a replace step that fails, as if the program died before it.</summary>
    internal BinarySerializerSaveService(string persistentDataPath, Action<string, string> replace)
    {
        _folder = persistentDataPath;
        _replace = replace;
        RemoveLeftoverTemporaries();
    }

    /// <summary>
    /// Writes the whole record to a temporary file beside the old one, flushes it to the disk and only then
    /// replaces the old file, so a save cut short leaves the previous record intact.
    /// </summary>
    public void Save<T>(string filename, T data)
    {
        string path = GetFilePath(filename);
        using var buffer = new MemoryStream();
        _format.Write(buffer, data);

        Directory.CreateDirectory(_folder);
        string temporary = path + TemporarySuffix;
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(flushToDisk: true);
            }

            _replace(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public T? Load<T>(string filename)
        where T : new()
    {
        string path = GetFilePath(filename);
        if (!File.Exists(path))
        {
            return new T();
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return (T?)_format.Read(file, typeof(T), filename);
    }

    public bool HasSave(string filename) => File.Exists(GetFilePath(filename));

    /// <summary>Deletes every file directly in the data folder, records or not; subfolders stay.</summary>
    public void ClearAllSaves()
    {
        if (!Directory.Exists(_folder))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(_folder))
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Moves the key's file aside under a name no key uses ("{key}.damaged", numbered when taken), so an
    /// unreadable record is kept for inspection while the key starts over. Returns the new path, or null when
    /// the key has no file.
    /// </summary>
    public string? SetAside(string filename)
    {
        string path = GetFilePath(filename);
        if (!File.Exists(path))
        {
            return null;
        }

        string aside = path + DamagedSuffix;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}{DamagedSuffix}.{n}";
        }

        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// A save killed before its replace step leaves "{key}.saving" behind, holding a record that may be cut short.
    /// The record under the key itself is whole, so the leftover is only deleted.
    /// </summary>
    private void RemoveLeftoverTemporaries()
    {
        if (!Directory.Exists(_folder))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(_folder, "*" + TemporarySuffix))
        {
            TryDelete(file);
        }
    }

    private string GetFilePath(string filename)
    {
        // A key is a file name in the data folder, never a path, nor a name the temporary files use.
        if (string.IsNullOrEmpty(filename) || filename is "." or ".." || filename.IndexOfAny(['/', '\\', '\0']) >= 0
            || filename.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{filename}\" is not a save key.", nameof(filename));
        }

        return Path.Combine(_folder, filename);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
