using CatCup.Engine;
using Tunewick;

namespace Configs.ColorsDatabase.PrefabMappingConfigs;

/// <summary>The platform styles, one note-template mapping per <see cref="EPlatformMapping"/>; draws one at random, never the previous one again.</summary>
[Serializable]
public class PrefabMappingDatabase
{
    private static readonly int StyleCount = Enum.GetValues<EPlatformMapping>().Length;

    public List<NotePrefabMapping> notePrefabsMapping = new();

    [NonSerialized]
    private int _lastMappingIndex = -1;

    [NonSerialized]
    private GlobalRandom? _random;

    public int LastMappingIndex => _lastMappingIndex;

    /// <summary>Draws from the game's shared generator (seeded in tests).</summary>
    public void UseRandom(GlobalRandom random) => _random = random;

    /// <summary>A freshly drawn style, never the one drawn last; null (logged) when no style is authored.</summary>
    public NotePrefabMapping? GetPlatformPrefabMapping()
    {
        // Fewer authored styles than style names: draw among those that exist, so the draw never
        // points past the list and a single style does not loop forever.
        var n = Math.Min(StyleCount, notePrefabsMapping.Count);
        if (n == 0)
        {
            Log.Error("PrefabMappingDatabase has no platform style");
            return null;
        }

        _random ??= new GlobalRandom();
        var i = _random.Range(0, n);
        while (n > 1 && i == _lastMappingIndex)
        {
            i = _random.Range(0, n);
        }

        _lastMappingIndex = i;
        return notePrefabsMapping[i];
    }
}
