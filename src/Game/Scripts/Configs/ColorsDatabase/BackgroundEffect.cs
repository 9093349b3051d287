using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Configs.ColorsDatabase;

/// <summary>A theme's background: a material shown on the background renderer, or a particle template instantiated behind the stage.</summary>
[Serializable]
public class BackgroundEffect
{
    public Material? backgroundEffectMaterial;

    public AssetReference? backgroundEffectParticle;

    public bool isMaterialBackground;

    public Material? BackgroundEffectMaterial => backgroundEffectMaterial;

    public AssetReference? BackgroundEffectParticle => backgroundEffectParticle;

    public bool IsMaterialBackground => isMaterialBackground;
}
