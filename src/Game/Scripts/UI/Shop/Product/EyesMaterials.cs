/*
 * Groups four material references that can be set only while the object is being constructed; one
 * left out stays null, so a reader must allow for that.
 */
using CatCup.Engine.Rendering;

/// <summary>The materials of a cat's four eye expressions.</summary>
[Serializable]
public class EyesMaterials
{
    private Material? happyMat;

    private Material? idleMat;

    private Material? laughtMat;

    private Material? winkMat;

    public Material? HappyMat { get => happyMat; init => happyMat = value; }

    public Material? IdleMat { get => idleMat; init => idleMat = value; }

    public Material? LaughtMat { get => laughtMat; init => laughtMat = value; }

    public Material? WinkMat { get => winkMat; init => winkMat = value; }
}
