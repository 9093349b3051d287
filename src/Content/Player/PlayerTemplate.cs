using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Game;
using Game.Player;
using Game.Player.AnimationController;

namespace CatCup.Content.Player;

/// <summary>
/// The player template: a cat in a cup from procedural meshes. The root carries the facade, the object below it
/// steers sideways, and the cat object below that hops in local space, spins and holds the view.
/// Skins (meshes and materials of cat, cup and eyes) are applied by <see cref="PlayerView"/> from the shop.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Seconds after which the immortality wings freeze at full shape.</summary>
    public const float WingsStopTime = 0.6f;

    /// <summary>World units per second per unit of the pointer's "Mouse X" movement.</summary>
    public const float SteeringSpeed = 15f;

    public static PlayerMain Build(World world)
    {
        var root = world.CreateTemplate("Player");
        var main = root.AddComponent<PlayerMain>();

        var moverObject = root.CreateChild("Mover");
        var mover = moverObject.AddComponent<PlayerMover>();
        // A drag across half of the default window carries the cat across all four lanes.
        mover.speed = SteeringSpeed;

        var cat = moverObject.CreateChild("Cat");
        // The cat's body picks up coins: a trigger pair needs a body on one side.
        var body = cat.AddComponent<BoxCollider>();
        body.center = new Vector3(0f, 0.7f, 0f);
        body.size = new Vector3(1f, 1.4f, 1f);
        cat.AddComponent<Rigidbody>().isKinematic = true;
        var behaviour = cat.AddComponent<PlayerBehaviour>();
        behaviour.perfectOffset = 0.35f;
        behaviour.jumpPower = 4f;

        var animator = cat.AddComponent<Animator>();
        animator.AddParameter("JumpPos", AnimatorControllerParameterType.Float);
        animator.AddParameter("Win", AnimatorControllerParameterType.Trigger);
        var anim = cat.AddComponent<PlayerAnimController>();
        anim.playerAnimator = animator;
        behaviour._animController = anim;

        var view = BuildView(cat);
        behaviour._particleSystemSpawner = BuildTrail(world, cat);

        main._playerBehaviour = behaviour;
        main._playerView = view;
        main._playerMover = mover;
        main._wings = BuildWings(cat);
        return main;
    }

    private static PlayerView BuildView(GameObject cat)
    {
        var viewObject = cat.CreateChild("View");
        var view = viewObject.AddComponent<PlayerView>();

        var cup = viewObject.CreateChild("Cup");
        cup.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        view._cupMesh = cup.AddComponent<SkinnedMeshRenderer>();
        view._cupMesh.sharedMesh = ProceduralMeshes.Cylinder(0.6f, 0.7f, 32);

        var rim = cup.CreateChild("Rim");
        rim.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        rim.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Torus(0.6f, 0.06f);
        rim.AddComponent<MeshRenderer>().sharedMaterial = new Material("CupRim", "Lit") { color = Color.FromHex("#E8E2D6") };

        var body = viewObject.CreateChild("CatBody");
        body.transform.localPosition = new Vector3(0f, 0.95f, 0f);
        view._catMesh = body.AddComponent<SkinnedMeshRenderer>();
        view._catMesh.sharedMesh = ProceduralMeshes.RoundedBox(0.8f, 0.9f, 0.7f, 0.3f);

        var earMaterial = new Material("CatEar", "Lit") { color = Color.FromHex("#6B4F3A") };
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = body.CreateChild(side < 0f ? "EarLeft" : "EarRight");
            ear.transform.localPosition = new Vector3(0.25f * side, 0.55f, 0f);
            ear.transform.localRotation = QuaternionEx.Euler(0f, 0f, -15f * side);
            ear.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Cone(0.14f, 0.3f, 12);
            ear.AddComponent<MeshRenderer>().sharedMaterial = earMaterial;
        }

        // One eye pair per expression; the idle pair shows, the others wait for the animator.
        var eyeMesh = ProceduralMeshes.Sphere(0.08f, 12, 8);
        view._eyesMeshs = new PlayerEyes
        {
            happy = Eyes(body, "EyesHappy", eyeMesh, visible: false),
            idle = Eyes(body, "EyesIdle", eyeMesh, visible: true),
            laught = Eyes(body, "EyesLaugh", eyeMesh, visible: false),
            wink = Eyes(body, "EyesWink", eyeMesh, visible: false),
        };
        return view;
    }

    private static SkinnedMeshRenderer Eyes(GameObject body, string name, Mesh mesh, bool visible)
    {
        var eyes = body.CreateChild(name);
        // The cat faces the camera's forward (+z) while playing; the face is on its far side.
        eyes.transform.localPosition = new Vector3(0f, 0.15f, 0.36f);
        var renderer = eyes.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        eyes.SetActive(visible);
        return renderer;
    }

    private static ParticleSystemSpawner BuildTrail(World world, GameObject cat)
    {
        var effectTemplate = world.CreateTemplate("SlideTrail");
        var effectParticles = effectTemplate.AddComponent<ParticleSystem>();
        effectParticles.loop = false;
        effectParticles.duration = 0.6f;
        effectParticles.startLifetime = 0.6f;
        effectParticles.startSpeed = 1.5f;
        effectParticles.startSize = 0.25f;
        effectParticles.rateOverTime = 0f;
        effectParticles.bursts = [new ParticleBurst(0f, 8)];
        effectParticles.startColor = Color.FromHex("#FFF2A8");
        var effect = effectTemplate.AddComponent<EffectWithCallback>();
        effect._effect = effectParticles;

        var notesObject = cat.CreateChild("MusicNotes");
        notesObject.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var notes = notesObject.AddComponent<ParticleSystem>();
        notes.loop = false;
        notes.playOnAwake = false;
        notes.duration = 0.5f;
        notes.startLifetime = 0.8f;
        notes.startSpeed = 2f;
        notes.startSize = 0.3f;
        notes.rateOverTime = 0f;
        notes.bursts = [new ParticleBurst(0f, 6)];
        notes.startColor = Color.FromHex("#7FD6FF");

        var spawner = cat.AddComponent<ParticleSystemSpawner>();
        spawner._particleSystemTemplate = effect;
        spawner._particleNote = notes;
        spawner.spawnInterval = 0.1f;
        return spawner;
    }

    private static WingsEffect BuildWings(GameObject cat)
    {
        var wingsObject = cat.CreateChild("Wings");
        wingsObject.transform.localPosition = new Vector3(0f, 1.1f, -0.3f);
        var particles = wingsObject.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.shape = ParticleSystemShapeType.Cone;
        particles.shapeAngle = 70f;
        particles.shapeRadius = 0.5f;
        particles.startLifetime = 0.8f;
        particles.startSpeed = 1f;
        particles.startSize = 0.2f;
        particles.rateOverTime = 40f;
        particles.startColor = Color.FromHex("#FFFFFFCC");
        var wings = wingsObject.AddComponent<WingsEffect>();
        wings._stopTime = WingsStopTime;
        wings._wingsEffect = particles;
        wingsObject.SetActive(false);
        return wings;
    }
}
