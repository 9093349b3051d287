using CatCup.Engine;

namespace Configs.ColorsDatabase;

/// <summary>Maps each colour theme a song can list to the asset reference of its <see cref="EnvironmentConfig"/>.</summary>
[Serializable]
public class ColorsDatabase
{
    public DictionarySerializable<EGameColor, AssetReference> colorMapInspector = new();

    [NonSerialized]
    private Dictionary<EGameColor, AssetReference>? _colorsMap;

    public void Init() => _colorsMap = colorMapInspector.ToDictionary();

    /// <summary>The theme's asset reference, or null (logged) when the colour is not mapped or <see cref="Init"/> has not run.</summary>
    public AssetReference? GetEnvironmentColoring(EGameColor gameColor)
    {
        if (_colorsMap != null && _colorsMap.TryGetValue(gameColor, out var reference))
        {
            return reference;
        }

        Log.Error($"Colour theme {gameColor} not exist in ColorsDatabase");
        return null;
    }
}
