using System.Text.Json;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>Shows the kit's version, read from its package description, as "v" and the version.</summary>
public class PackageVersionSetter : Behaviour
{
    public Text? label;

    /// <summary>A JSON object with the key "version".</summary>
    public TextAsset? packageJson;

    protected override void Start()
    {
        if (label == null || packageJson == null)
        {
            return;
        }

        var package = PackageJson.Parse(packageJson.text);
        if (package?.version == null)
        {
            Log.Warning($"The package description \"{packageJson.name}\" has no readable \"version\"; the label is left as it is.", this);
            return;
        }

        label.text = "v" + package.version;
    }
}

/// <summary>The part of a package description that the version label reads.</summary>
[Serializable]
public class PackageJson
{
    public string? version;

    /// <summary>The description in <paramref name="json"/>, or null when it is not a JSON object.</summary>
    public static PackageJson? Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var package = new PackageJson();
            if (document.RootElement.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.String)
            {
                package.version = version.GetString();
            }

            return package;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
