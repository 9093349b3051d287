/*
 * Builds the win confetti, the theme-switch flash and two side boards under one root object, and
 * hands them to the VFXController on it. Build makes both particle systems through Burst, which
 * leaves them idle, then adds the boards and switches them off. Nothing starts here: LevelBindings
 * ties the controller's methods to song and note events, so its fields must be filled before those
 * fire.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;
using Game.VFX.Impls;

namespace CatCup.Content.Scenes;

/// <summary>
/// The stage's level effects: confetti when a song is won, a flash when the theme switches, glowing side boards
/// along the road while a song plays. The level's bindings start them.
/// </summary>
public static class StageEffects
{
    public static readonly Color BoardColor = new(1f, 0.9f, 0.55f, 0.85f);

    /// <summary>The effects' object with its particle systems and boards, the boards hidden until a song starts.</summary>
    public static VFXController Build(World world, float roadHalfWidth)
    {
        var root = world.CreateGameObject("VFX");
        var vfx = root.AddComponent<VFXController>();
        vfx.winEffect = Burst(root, "WinEffect", new Vector3(0f, 2.5f, 3f), 160, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.75f), 6f);
        vfx.switchColorEffect = Burst(root, "SwitchColorEffect", new Vector3(0f, 1.5f, 6f), 90, Color.white, new Color(0.6f, 0.9f, 1f), 4f);

        var boards = root.CreateChild("Boards");
        var mesh = ProceduralMeshes.RoundedBox(new Vector3(0.18f, 0.12f, 120f), 0.05f, 2, "Board");
        // Both boards share this material and the mesh, so a change to either shows on both sides.
        var material = new Material("Board", "Unlit") { color = BoardColor };
        foreach (var side in new[] { -1f, 1f })
        {
            var board = boards.CreateChild(side < 0f ? "Left" : "Right");
            // With a half width of 5.5 the boards stand at x -5.5 and 5.5; 120 long and centred on
            // 55, they run from z -5 to 115.
            board.transform.localPosition = new Vector3(side * roadHalfWidth, -0.15f, 55f);
            board.AddComponent<MeshFilter>().sharedMesh = mesh;
            board.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        vfx.boardsGameObject = boards;
        boards.SetActive(false);
        return vfx;
    }

    private static ParticleSystem Burst(GameObject parent, string name, Vector3 position, int count, Color from, Color to, float speed)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = position;
        // Turns local z to point up, so the cone opens skyward.
        go.transform.localRotation = QuaternionEx.Euler(-90f, 0f, 0f);
        var burst = go.AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.loop = false;
        burst.duration = 1.5f;
        burst.simulationSpace = ParticleSystemSimulationSpace.World;
        burst.rateOverTime = 0f;
        // With a zero rate, this one burst at time 0 emits everything; maxParticles equals count
        // so none is cut off.
        burst.bursts = [new ParticleBurst(0f, count)];
        burst.maxParticles = count;
        burst.shape = ParticleSystemShapeType.Cone;
        burst.shapeAngle = 55f;
        burst.shapeRadius = 0.6f;
        burst.startLifetime = new MinMaxFloat(1.0f, 1.6f);
        // A speed of 6 gives 3.6 to 6, which spreads the particles out.
        burst.startSpeed = new MinMaxFloat(speed * 0.6f, speed);
        burst.startSize = new MinMaxFloat(0.12f, 0.28f);
        burst.startColor = new MinMaxColor(from, to);
        burst.gravityModifier = 0.6f;
        burst.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        burst.colorOverLifetime = Gradient.Between(Color.white, new Color(1f, 1f, 1f, 0f));
        return burst;
    }
}
