using System.Text;

namespace CatCup.Engine.IO;

/// <summary>A file directly inside a folder, as a listing reports it.</summary>
public readonly record struct FileEntry(string Path, DateTime LastWriteTimeUtc, long Length)
{
    public string Name => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The file operations the game and the engine use. Paths are full paths; errors are the usual I/O exceptions
/// (a missing folder is <see cref="DirectoryNotFoundException"/>, a missing file <see cref="FileNotFoundException"/>).
/// </summary>
public interface IFileSystem
{
    bool DirectoryExists(string path);

    /// <summary>Creates the folder and any missing parents; nothing happens when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>Full paths of the folders directly inside <paramref name="path"/>.</summary>
    IReadOnlyList<string> GetDirectories(string path);

    /// <summary>The files directly inside <paramref name="path"/> (subfolders not included).</summary>
    IReadOnlyList<FileEntry> GetFiles(string path);

    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file and writes <paramref name="bytes"/>; the folder must exist.</summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Replaces the file's content so that a reader or a crash sees either the old or the new content, never a
    /// mix: the bytes go to a temporary file in the same folder, are flushed to disk and then moved over the file.
    /// </summary>
    void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    void DeleteFile(string path);

    void MoveFile(string source, string destination, bool overwrite = false);
}

public static class FileSystemExtensions
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Reads UTF-8 text (a byte-order mark is skipped).</summary>
    public static string ReadAllText(this IFileSystem fileSystem, string path)
    {
        var bytes = fileSystem.ReadAllBytes(path);
        var start = bytes.AsSpan().StartsWith(Utf8.Preamble) ? Utf8.Preamble.Length : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Writes UTF-8 text without a byte-order mark.</summary>
    public static void WriteAllText(this IFileSystem fileSystem, string path, string contents) =>
        fileSystem.WriteAllBytes(path, Utf8.GetBytes(contents));

    public static void WriteAllTextAtomic(this IFileSystem fileSystem, string path, string contents) =>
        fileSystem.WriteAllBytesAtomic(path, Utf8.GetBytes(contents));

    /// <summary>The name of a temporary file an atomic write of <paramref name="fileName"/> uses: ".{name}.{random}.tmp".</summary>
    public static string AtomicTemporaryName(string fileName) => $".{fileName}.{Path.GetRandomFileName()}.tmp";

    /// <summary>
    /// Deletes the temporary files that atomic writes of <paramref name="path"/> killed before their move left
    /// beside it; the file itself is whole. Only its owner calls this, when no write of it can be running.
    /// </summary>
    public static void RemoveAtomicLeftovers(this IFileSystem fileSystem, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !fileSystem.DirectoryExists(folder))
        {
            return;
        }

        var prefix = "." + Path.GetFileName(path) + ".";
        foreach (var file in fileSystem.GetFiles(folder))
        {
            if (file.Name.StartsWith(prefix, StringComparison.Ordinal) && file.Name.EndsWith(".tmp", StringComparison.Ordinal))
            {
                fileSystem.DeleteFile(file.Path);
            }
        }
    }
}
