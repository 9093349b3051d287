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

        var view = BuildView(cat);
        var animator = cat.AddComponent<Animator>();
        animator.AddParameter("JumpPos", AnimatorControllerParameterType.Float);
        animator.AddParameter("Win", AnimatorControllerParameterType.Trigger);
        PlayerClips.Add(animator, view);
        var anim = cat.AddComponent<PlayerAnimController>();
        anim.playerAnimator = animator;
        behaviour._animController = anim;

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

        // The skins bring the whole cat (ears, tail, paws, coat) as one mesh; only the eyes are separate.
        var body = viewObject.CreateChild("CatBody");
        body.transform.localPosition = new Vector3(0f, 0.95f, 0f);
        view._catMesh = body.AddComponent<SkinnedMeshRenderer>();
        view._catMesh.sharedMesh = ProceduralMeshes.RoundedBox(0.8f, 0.9f, 0.7f, 0.3f);

        // One eye pair per expression on the face (the body's +z side); the idle pair shows, the animator swaps them.
        view._eyesMeshs = new PlayerEyes
        {
            happy = Eyes(body, "EyesHappy", CatEyes.Happy, visible: false),
            idle = Eyes(body, "EyesIdle", CatEyes.Idle, visible: true),
            laught = Eyes(body, "EyesLaugh", CatEyes.Laugh, visible: false),
            wink = Eyes(body, "EyesWink", CatEyes.Wink, visible: false),
        };
        return view;
    }

    private static SkinnedMeshRenderer Eyes(GameObject body, string name, Mesh mesh, bool visible)
    {
        var eyes = body.CreateChild(name);
        // The cat looks along +z (away from the camera) while playing; the face is on its far side.
        eyes.transform.localPosition = CatEyes.Centre;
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
