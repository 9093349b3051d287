/*
 * Holds the look of one stage theme as plain data: public fields carry the authored values, and
 * read-only properties hand the same values to readers without a setter. Nothing is checked or
 * loaded here.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Configs.ColorsDatabase;

/// <summary>One colour theme of the stage: background, platform material, road colour, background effect and small particles.</summary>
[Serializable]
public class EnvironmentConfig
{
    public Material? backgroundMaterial;

    public Color platformColor;

    public Material? platformMaterial;

    public Color platformShadowColor;

    public Color roadColor;

    /// <summary>
    /// Starts as an empty effect rather than null, unlike the nullable materials and the particle
    /// reference, which readers must check.
    /// </summary>
    public BackgroundEffect backgroundEffect = new();

    public AssetReference? effectsSmall;

    public Material? BackgroundMaterial => backgroundMaterial;

    public Color PlatformColor => platformColor;

    public Material? PlatformMaterial => platformMaterial;

    public Color PlatformShadowColor => platformShadowColor;

    public Color RoadColor => roadColor;

    public BackgroundEffect BackgroundEffect => backgroundEffect;

    public AssetReference? EffectsSmall => effectsSmall;
}
