/*
 * Keeps a set of folder paths and a dictionary from file path to bytes and write time, both keyed
 * by normalized full paths. Public operations take one lock, normalize the path and then read or
 * change these collections; ExistingFolder and WritableFile run inside that lock and raise the
 * errors for missing folders and refused writes. No tree is stored: listings find children by
 * comparing each entry's parent path. Bytes are copied on the way in and out, so callers never
 * share an array with the store.
 */
namespace CatCup.Engine.IO;

/// <summary>
/// A file system held in memory for tests, strict like a real one: writing needs an existing folder, listings of
/// a missing folder fail. Write times come from the given clock. <see cref="FailWrites"/> simulates a broken disk.
/// </summary>
public sealed class MemoryFileSystem : IFileSystem
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive on every platform, so "/a" and "/A" are two
    /// folders.
    /// </summary>
    private readonly HashSet<string> _directories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] Data, DateTime WrittenUtc)> _files = new(StringComparer.Ordinal);

    public MemoryFileSystem(IClock? clock = null)
    {
        _clock = clock ?? new SimulatedClock();
        // The root exists from the start, so a file can be written directly in it without creating
        // a folder first.
        _directories.Add(Normalize(Path.GetPathRoot(Path.GetFullPath("/"))!));
    }

    /// <summary>When it returns true for a path, writing or moving to that path throws an <see cref="IOException"/>.</summary>
    public Func<string, bool>? FailWrites { get; set; }

    /// <summary>Every file path, for assertions.</summary>
    public IReadOnlyList<string> AllFiles
    {
        get
        {
            lock (_gate)
            {
                return [.. _files.Keys.Order(StringComparer.Ordinal)];
            }
        }
    }

    public bool DirectoryExists(string path)
    {
        lock (_gate)
        {
            return _directories.Contains(Normalize(path));
        }
    }

    public void CreateDirectory(string path)
    {
        lock (_gate)
        {
            // Climbs from the folder towards the root and stops at the first one already present,
            // whose parents are present too. With "/a" existing, "/a/b/c" adds "/a/b/c", then
            // "/a/b", and stops at "/a".
            for (var current = Normalize(path); current is not null && _directories.Add(current); current = Parent(current))
            {
                if (_files.ContainsKey(current))
                {
                    throw new IOException($"'{current}' is a file.");
                }
            }
        }
    }

    public IReadOnlyList<string> GetDirectories(string path)
    {
        lock (_gate)
        {
            var folder = ExistingFolder(path);
            // The root's own parent is null, so it never appears in a listing.
            return [.. _directories.Where(d => Parent(d) == folder).Order(StringComparer.Ordinal)];
        }
    }

    public IReadOnlyList<FileEntry> GetFiles(string path)
    {
        lock (_gate)
        {
            var folder = ExistingFolder(path);
            // The list is filled while the lock is held, so later writes do not change a listing
            // already returned.
            return [.. _files
                .Where(f => Parent(f.Key) == folder)
                .OrderBy(f => f.Key, StringComparer.Ordinal)
                .Select(f => new FileEntry(f.Key, f.Value.WrittenUtc, f.Value.Data.Length))];
        }
    }

    public bool FileExists(string path)
    {
        lock (_gate)
        {
            return _files.ContainsKey(Normalize(path));
        }
    }

    public byte[] ReadAllBytes(string path)
    {
        lock (_gate)
        {
            return _files.TryGetValue(Normalize(path), out var file)
                ? (byte[])file.Data.Clone()
                : throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            // The checks run before the store changes, so a refused write leaves the old content
            // in place.
            var file = WritableFile(path);
            _files[file] = (bytes.ToArray(), _clock.UtcNow);
        }
    }

    /// <summary>
    /// A plain write already swaps the whole entry under the lock, so no temporary file is made and
    /// FailWrites sees only the target path.
    /// </summary>
    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes);

    public void DeleteFile(string path)
    {
        lock (_gate)
        {
            var file = Normalize(path);
            if (_directories.Contains(file))
            {
                throw new UnauthorizedAccessException($"'{path}' is a folder.");
            }

            // Removing an unknown key does nothing, which gives the interface's rule for a missing
            // file.
            _files.Remove(file);
        }
    }

    public void MoveFile(string source, string destination, bool overwrite = false)
    {
        lock (_gate)
        {
            var from = Normalize(source);
            if (!_files.TryGetValue(from, out var file))
            {
                throw new FileNotFoundException($"Could not find file '{source}'.", source);
            }

            // The destination is checked before the source is removed, so a failed move loses
            // nothing. FailWrites is asked about the destination only.
            var to = WritableFile(destination);
            if (!overwrite && _files.ContainsKey(to))
            {
                throw new IOException($"The file '{destination}' already exists.");
            }

            // Removing first keeps the file when source and destination are the same path and
            // overwrite is set. The entry moves as it is, with its old write time.
            _files.Remove(from);
            _files[to] = file;
        }
    }

    private string WritableFile(string path)
    {
        var file = Normalize(path);
        // The hook gets the normalized path, not the caller's spelling, and is asked first, so its
        // failure wins over a missing folder. It runs with the lock held.
        if (FailWrites?.Invoke(file) == true)
        {
            throw new IOException($"Simulated write failure for '{path}'.");
        }

        if (_directories.Contains(file))
        {
            throw new UnauthorizedAccessException($"'{path}' is a folder.");
        }

        var folder = Parent(file);
        if (folder is null || !_directories.Contains(folder))
        {
            throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
        }

        return file;
    }

    private string ExistingFolder(string path)
    {
        var folder = Normalize(path);
        return _directories.Contains(folder) ? folder : throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? string.Empty;
        // Gives each path one spelling: "/a/b/" and "/a/./b" both become "/a/b". A root keeps its
        // separator, since that is part of its name.
        return full.Length > root.Length ? Path.TrimEndingDirectorySeparator(full) : full;
    }

    /// <summary>
    /// Returns null for a root, which ends the climb in CreateDirectory.
    /// </summary>
    private static string? Parent(string path) => Path.GetDirectoryName(path);
}
