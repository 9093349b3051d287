/*
 * Maps the file interface onto System.IO, mostly with one call per method, so platform exceptions
 * reach the caller unchanged. It keeps no state. Only the atomic write has several steps: it fills
 * a temporary file beside the target, flushes it, moves it over the target, and on failure removes
 * the temporary file and rethrows.
 */
namespace CatCup.Engine.IO;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IReadOnlyList<string> GetDirectories(string path) => Directory.GetDirectories(path);

    public IReadOnlyList<FileEntry> GetFiles(string path)
    {
        var files = new DirectoryInfo(path).GetFiles();
        var entries = new FileEntry[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            entries[i] = new FileEntry(files[i].FullName, files[i].LastWriteTimeUtc, files[i].Length);
        }

        return entries;
    }

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // FileMode.Create empties an existing file on opening, so a failure during the write loses
        // the old content; WriteAllBytesAtomic avoids that.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
    }

    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Path.GetFullPath(path);
        // The folder is null only when the path is a root, which cannot be a file.
        var folder = Path.GetDirectoryName(target) ?? throw new IOException($"'{path}' has no folder.");
        var temporary = Path.Combine(folder, FileSystemExtensions.AtomicTemporaryName(Path.GetFileName(target)));
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The flush must come before the move, or a crash could leave the new name on
                // content that never reached the disk.
                stream.Flush(flushToDisk: true);
            }

            // The inner using block has closed the stream by now; its FileShare.None handle could
            // otherwise block the move.
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            // A killed process never gets here; RemoveAtomicLeftovers deletes what it left behind.
            TryDelete(temporary);
            throw;
        }
    }

    public void DeleteFile(string path) => File.Delete(path);

    public void MoveFile(string source, string destination, bool overwrite = false) => File.Move(source, destination, overwrite);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
