namespace CatCup.Engine.IO;

/// <summary>
/// Joins names taken from data (song names, keys) onto a base folder so that the result stays inside it.
/// </summary>
public static class SafePath
{
    private static readonly char[] InvalidChars = [.. Path.GetInvalidFileNameChars().Union(['/', '\\'])];

    /// <summary>
    /// True for a single path segment: not empty or blank, not "." or "..", no separator, no control or
    /// otherwise invalid character, not rooted.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name is not "." and not ".."
        && name.IndexOfAny(InvalidChars) < 0
        && !name.Any(char.IsControl)
        && !Path.IsPathRooted(name);

    /// <summary>Joins <paramref name="names"/> onto <paramref name="baseFolder"/>, each as one segment.</summary>
    /// <exception cref="ArgumentException">A name would leave the base folder or is no single segment.</exception>
    public static string Combine(string baseFolder, params string[] names)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseFolder);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseFolder));
        var path = root;
        foreach (var name in names)
        {
            if (!IsSafeName(name))
            {
                throw new ArgumentException($"'{name}' is not a safe file or folder name: it would leave '{root}' or is no single name.", nameof(names));
            }

            path = Path.Combine(path, name);
        }

        var full = Path.GetFullPath(path);
        if (names.Length > 0 && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{full}' is outside '{root}'.", nameof(names));
        }

        return full;
    }

    public static bool TryCombine(string baseFolder, string name, out string path)
    {
        if (string.IsNullOrEmpty(baseFolder) || !IsSafeName(name))
        {
            path = string.Empty;
            return false;
        }

        path = Combine(baseFolder, name);
        return true;
    }

    /// <summary>
    /// Turns any text into a safe single name: separators, control and invalid characters become
    /// <paramref name="replacement"/>; an empty, blank, "." or ".." text becomes the replacement alone.
    /// </summary>
    public static string ToSafeName(string? text, char replacement = '_')
    {
        if (string.IsNullOrWhiteSpace(text) || text is "." or "..")
        {
            return replacement.ToString();
        }

        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(InvalidChars, chars[i]) >= 0 || char.IsControl(chars[i]))
            {
                chars[i] = replacement;
            }
        }

        var name = new string(chars);
        return Path.IsPathRooted(name) ? replacement + name : name;
    }
}
