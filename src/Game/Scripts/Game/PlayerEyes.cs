/*
 * Assigns a cat's eye materials to the four renderers and rebuilds the set when its owner is
 * copied. PlayerView calls SetFaceMaterials when it dresses the player in a cat. CopyWith sends
 * the renderer references through the supplied remap function and leaves the source set unchanged.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace Game;

/// <summary>The cat's four eye meshes, one per expression.</summary>
[Serializable]
public class PlayerEyes : ICopyRemappable
{
    public SkinnedMeshRenderer? happy;

    public SkinnedMeshRenderer? idle;

    public SkinnedMeshRenderer? laught;

    public SkinnedMeshRenderer? wink;

    public void SetFaceMaterials(EyesMaterials eyesMaterials)
    {
        SetMaterial(happy, eyesMaterials.HappyMat);
        SetMaterial(idle, eyesMaterials.IdleMat);
        SetMaterial(laught, eyesMaterials.LaughtMat);
        SetMaterial(wink, eyesMaterials.WinkMat);
    }

    // A copied player gets eyes that point at its own renderers.
    object ICopyRemappable.CopyWith(Func<object, object?> remap) => new PlayerEyes
    {
        happy = Map(happy, remap),
        idle = Map(idle, remap),
        laught = Map(laught, remap),
        wink = Map(wink, remap),
    };

    /// <summary>
    /// An eye that is unset, or whose remap result is null or not a SkinnedMeshRenderer, becomes
    /// null in the copy.
    /// </summary>
    private static SkinnedMeshRenderer? Map(SkinnedMeshRenderer? eye, Func<object, object?> remap) =>
        eye == null ? null : remap(eye) as SkinnedMeshRenderer;

    private static void SetMaterial(SkinnedMeshRenderer? eye, Material? material)
    {
        if (eye != null)
        {
            eye.sharedMaterial = material;
        }
    }
}
