using System.Numerics;
using CatCup.Engine.Rendering;

namespace CatCup.Content.Player;

/// <summary>
/// The shapes of the cat's four eye expressions, shared by every cat: round eyes (idle), smiling arcs (happy),
/// squeezed chevrons (laughing) and one eye open beside a closed one (wink). Each lies on the face, the cat
/// model's +z side, in the body's local space; a cat's skin only colours them.
/// </summary>
public static class CatEyes
{
    /// <summary>Where the eyes sit on the face (the centre between them), in the cat body's local space.</summary>
    public static readonly Vector3 Centre = new(0f, 0.13f, 0.345f);

    /// <summary>Half the distance between the eyes.</summary>
    public const float Spread = 0.17f;

    public static Mesh Idle { get; } = Pair(OpenEye(), OpenEye(), "EyesIdle");

    public static Mesh Happy { get; } = Pair(Arc(up: true), Arc(up: true), "EyesHappy");

    public static Mesh Laugh { get; } = Pair(Chevron(-1f), Chevron(1f), "EyesLaugh");

    public static Mesh Wink { get; } = Pair(OpenEye(), Arc(up: false), "EyesWink");

    private static Mesh OpenEye()
    {
        // An oval with a bright catch-light, standing a little proud of the face.
        var composer = new MeshComposer(1);
        composer.Add(ProceduralMeshes.Sphere(0.5f, 14, 10), 0, Vector3.Zero, Quaternion.Identity, new Vector3(0.11f, 0.14f, 0.05f));
        return composer.ToMesh("Eye");
    }

    private static Mesh Arc(bool up)
    {
        var points = new Vector3[7];
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.PI * i / (points.Length - 1);
            var y = MathF.Sin(a) * 0.045f;
            points[i] = new Vector3(MathF.Cos(a) * -0.06f, up ? y - 0.02f : 0.02f - y, 0f);
        }

        return ProceduralMeshes.Tube(points, 0.016f, 8);
    }

    // "> <": each tip points along x towards the other eye.
    private static Mesh Chevron(float s)
    {
        Vector3[] points = [new(-0.05f * s, 0.045f, 0f), new(0.045f * s, 0f, 0f), new(-0.05f * s, -0.045f, 0f)];
        return ProceduralMeshes.Tube(points, 0.017f, 8);
    }

    // Seen from the front (a viewer looking along -z) +x is on the left: the first eye is the viewer's left one.
    private static Mesh Pair(Mesh left, Mesh right, string name)
    {
        var composer = new MeshComposer(1);
        composer.Add(left, 0, new Vector3(Spread, 0f, 0f));
        composer.Add(right, 0, new Vector3(-Spread, 0f, 0f));
        return composer.ToMesh(name);
    }
}
