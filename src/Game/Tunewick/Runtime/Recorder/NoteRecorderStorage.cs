using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.IO;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>
/// Writes each saved take as a chart JSON file, one folder per song under the recordings folder, and lists the
/// takes per song, newest first; a click on a take previews it in the recorder.
/// </summary>
public class NoteRecorderStorage : Behaviour
{
    public const string RecordingFolderName = "NoteRecordings";

    /// <summary>
    /// The largest take file a click previews: hours of recorded play fit many times over, while a file of
    /// hundreds of megabytes would freeze the click and take gigabytes to parse.
    /// </summary>
    public const long MaxTakeBytes = 8L * 1024 * 1024;

    /// <summary>The most notes a previewed take may hold: many times a played take, few enough that even all at one time play on.</summary>
    public const int MaxTakeNotes = 20_000;

    /// <summary>Parent of the list rows.</summary>
    public Transform? container;

    /// <summary>Its first tab opens after a take is clicked.</summary>
    public SimpleToolbarHelper? toolbarHelper;

    /// <summary>Row for a song folder, with a text label among its children.</summary>
    public GameObject? headerPrefab;

    /// <summary>Row for a take, with a text label and a button among its children.</summary>
    public GameObject? itemPrefab;

    [NonCopied]
    private IFileSystem? _fileSystem;

    [NonCopied]
    private string? _dataFolder;

    [NonCopied]
    private readonly List<UnwrittenTake> _unwritten = new();

    /// <summary>The data folder's "NoteRecordings"; empty until the storage has its file system.</summary>
    public string RECORDING_FOLDER => _dataFolder == null ? string.Empty : SafePath.Combine(_dataFolder, RecordingFolderName);

    [Inject]
    public void Construct(IFileSystem fileSystem, AppPaths paths)
    {
        _fileSystem = fileSystem;
        _dataFolder = paths.PersistentDataPath;
    }

    /// <summary>
    /// The file a take of <paramref name="song"/> saved now goes to. The song's name becomes a single safe
    /// name, so no name can lead the file out of its song's folder.
    /// </summary>
    public string PathOfNewTake(SongItem song)
    {
        var folder = SafePath.Combine(RECORDING_FOLDER, SafePath.ToSafeName(song.name));
        return SafePath.Combine(folder, SafePath.ToSafeName(NoteRecorder.GetFileNameWithTime(song, World.Clock)) + ".json");
    }

    /// <summary>
    /// Writes the take's chart, replacing a take of the same name, and refills the list. A take that cannot be
    /// written stays in memory and is written again with the next save, so a full disk or a locked folder
    /// loses no take while the scene runs.
    /// </summary>
    public void SaveNewRecord(NoteRecorder.RecordData data)
    {
        if (!HasFileSystem())
        {
            return;
        }

        if (data.songItem == null || data.newSongItem == null)
        {
            Log.Error("The take has no song or no converted chart; nothing is written.", this);
            return;
        }

        var songName = data.songItem.name;
        _unwritten.Add(new UnwrittenTake(songName, PathOfNewTake(data.songItem), new LiteSongItem(songName, data.newSongItem).ToJson()));
        WriteUnwritten();
        RefreshUI();
    }

    /// <summary>Takes whose file could not be written yet, oldest first.</summary>
    public int UnwrittenTakes => _unwritten.Count;

    protected override void Start()
    {
        if (!HasFileSystem())
        {
            return;
        }

        RefreshUI();
    }

    private void WriteUnwritten()
    {
        for (var i = 0; i < _unwritten.Count;)
        {
            var take = _unwritten[i];
            try
            {
                _fileSystem!.CreateDirectory(Path.GetDirectoryName(take.Path)!);
                _fileSystem.WriteAllTextAtomic(take.Path, take.Json);
                _unwritten.RemoveAt(i);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The take of \"{take.SongName}\" could not be written to {take.Path}: {e.Message}. It is kept and written again with the next save.", this);
                i++;
            }
        }
    }

    private bool HasFileSystem()
    {
        if (_fileSystem != null)
        {
            return true;
        }

        Log.Error("The recording storage has no file system; takes are neither written nor listed.", this);
        return false;
    }

    private void RefreshUI()
    {
        if (container != null)
        {
            ListRows.Clear(World, container);
        }

        var root = RECORDING_FOLDER;
        IReadOnlyList<string> folders;
        try
        {
            _fileSystem!.CreateDirectory(root);
            folders = _fileSystem.GetDirectories(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The recordings in {root} could not be listed: {e.Message}", this);
            return;
        }

        foreach (var folder in folders)
        {
            var header = Path.GetFileNameWithoutExtension(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
            AddRow(headerPrefab, header);

            IReadOnlyList<FileEntry> files;
            try
            {
                files = _fileSystem.GetFiles(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The takes in {folder} could not be listed: {e.Message}", this);
                continue;
            }

            foreach (var file in files.OrderByDescending(f => f.LastWriteTimeUtc))
            {
                var fileName = Path.GetFileNameWithoutExtension(file.Name);

                // The row shows the save time; a header without a name (a folder named ".x") has nothing to remove.
                var label = (header.Length > 0 ? fileName.Replace(header, string.Empty, StringComparison.Ordinal) : fileName).Trim();
                var row = AddRow(itemPrefab, label);
                var path = file.Path;
                row?.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(() => Preview(path, fileName));
            }
        }
    }

    private GameObject? AddRow(GameObject? template, string name) =>
        template != null && container != null ? ListRows.Create(World, template, container, name) : null;

    private void Preview(string path, string fileName)
    {
        if (!NoteRecorder.IsPresentIn(World, out var recorder) || recorder.RecordingTarget == null)
        {
            return;
        }

        string json;
        try
        {
            if (SizeOf(path) is > MaxTakeBytes and var size)
            {
                Log.Error(FormattableString.Invariant(
                    $"The take {path} is {size / (1024.0 * 1024.0):0.0} MB, more than the {MaxTakeBytes / (1024 * 1024)} MB a take may hold; it is not previewed."), this);
                return;
            }

            json = _fileSystem!.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The take {path} could not be read: {e.Message}", this);
            return;
        }

        var chart = LiteSongItem.FromJson(json, path);
        if (chart == null)
        {
            Log.Warning($"The take {path} holds no chart; it is not previewed.", this);
            return;
        }

        if (chart.notes.Count > MaxTakeNotes)
        {
            Log.Error(FormattableString.Invariant(
                $"The take {path} holds {chart.notes.Count} notes, more than the {MaxTakeNotes} a take may hold; it is not previewed."), this);
            return;
        }

        recorder.SetPreview(chart, fileName);
        toolbarHelper?.OpenAt(0);
    }

    // The file's size as its folder lists it now, or null when the listing does not show it (reading then reports why).
    private long? SizeOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (folder == null)
        {
            return null;
        }

        foreach (var file in _fileSystem!.GetFiles(folder))
        {
            if (string.Equals(file.Path, path, StringComparison.Ordinal))
            {
                return file.Length;
            }
        }

        return null;
    }

    private sealed record UnwrittenTake(string SongName, string Path, string Json);
}
