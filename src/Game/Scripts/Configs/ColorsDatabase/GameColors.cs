using CatCup.Engine;

namespace Configs.ColorsDatabase;

/// <summary>A main and a shadow colour; no theme uses it.</summary>
[Serializable]
public class GameColors
{
    public Color MainColor;

    public Color ShadowColor;
}
