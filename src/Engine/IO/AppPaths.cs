namespace CatCup.Engine.IO;

/// <summary>
/// Where the game keeps its files. <see cref="PersistentDataPath"/> is the "--data-dir" folder when one is given,
/// else "$XDG_DATA_HOME/catcup", else "~/.local/share/catcup"; it is created on first use.
/// </summary>
public sealed class AppPaths
{
    public const string FolderName = "catcup";
    public const string DataDirOption = "--data-dir";

    private readonly IFileSystem _fileSystem;
    private readonly Lazy<string> _persistent;
    private readonly Lazy<string> _cache;

    /// <param name="dataDirOverride">The folder given with "--data-dir", if any.</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="fileSystem">Where the folders are created; the local file system when null.</param>
    public AppPaths(string? dataDirOverride = null, Func<string, string?>? environment = null, IFileSystem? fileSystem = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        _fileSystem = fileSystem ?? new LocalFileSystem();
        var data = ResolveDataPath(dataDirOverride, environment);
        var cache = ResolveCachePath(dataDirOverride, environment);
        _persistent = new Lazy<string>(() => Created(data));
        _cache = new Lazy<string>(() => Created(cache));
    }

    /// <summary>The folder for saved records, preferences and recordings; exists once read.</summary>
    public string PersistentDataPath => _persistent.Value;

    /// <summary>A folder for files the game can rebuild; exists once read.</summary>
    public string TemporaryCachePath => _cache.Value;

    public string LogsPath => Path.Combine(PersistentDataPath, "logs");

    /// <summary>The value of "--data-dir PATH" or "--data-dir=PATH" among command-line arguments; the last one wins.</summary>
    public static string? DataDirFromArguments(IReadOnlyList<string> arguments)
    {
        string? found = null;
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            if (argument == DataDirOption && i + 1 < arguments.Count)
            {
                found = arguments[++i];
            }
            else if (argument.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                found = argument[(DataDirOption.Length + 1)..];
            }
        }

        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    internal static string ResolveDataPath(string? dataDirOverride, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return Path.GetFullPath(dataDirOverride);
        }

        return Path.Combine(BaseFolder(environment, "XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    internal static string ResolveCachePath(string? dataDirOverride, Func<string, string?> environment)
    {
        // A test or a portable install that names its data folder keeps the cache inside it, too.
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return Path.Combine(Path.GetFullPath(dataDirOverride), "cache");
        }

        return Path.Combine(BaseFolder(environment, "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.InternetCache), FolderName);
    }

    private static string BaseFolder(Func<string, string?> environment, string xdgVariable, string underHome, Environment.SpecialFolder windowsFolder)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(windowsFolder);
        }

        // Relative XDG paths are invalid and must be ignored.
        var xdg = environment(xdgVariable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            Log.Warning($"No home folder is known; game data goes to the temporary folder.");
            home = Path.GetTempPath();
        }

        return Path.Combine(home, underHome);
    }

    private string Created(string path)
    {
        _fileSystem.CreateDirectory(path);
        return path;
    }
}
