using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The kit's start page: a button per kit scene; the back control is kept but hidden here.</summary>
public static class DemoSelectionScene
{
    public const string Title = "Rhythm kit demos";

    /// <summary>The selection's buttons, by entry, as fractions of the screen.</summary>
    public static (Vector2 Min, Vector2 Max) EntryRect(int index)
    {
        // Y grows upwards, so later entries sit lower: each is 0.08 high with a 0.03 gap, and
        // index 3 spans 0.31 to 0.39.
        var top = 0.72f - (index * 0.11f);
        return (new Vector2(0.12f, top - 0.08f), new Vector2(0.88f, top));
    }

    public static Vector2 EntryCentre(int index, int width, int height)
    {
        // Index 0 has its centre at (0.5, 0.68), which is pixel (540, 1305.6) on a 1080x1920
        // screen.
        var (min, max) = EntryRect(index);
        return KitUi.OnScreen((min + max) * 0.5f, width, height);
    }

    /// <summary>
    /// The scene must match an entry's name exactly, case included; its position in the array is
    /// the button's row.
    /// </summary>
    public static Vector2 EntryCentre(string scene, int width, int height) =>
        EntryCentre(Array.FindIndex(KitScenes.Entries, e => e.Scene == scene), width, height);

    public const string VersionName = "Version";

    /// <summary>The page; <paramref name="frameRate"/> is the frame rate the App runs at, which the kit's own setting keeps.</summary>
    public static void Build(World world, int frameRate = 60)
    {
        var cameraObject = world.CreateGameObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().backgroundColor = KitDemoScene.SkyColor;

        // The kit's screen settings: portrait, and the frame rate it asks for is the one the App already runs at,
        // so the kit never overrides the player's --fps or vsync choice.
        var settings = world.CreateGameObject("Screen Settings");
        settings.AddComponent<OrientationHelper>().targetRotation = ScreenOrientation.Portrait;
        settings.AddComponent<ForceFPS>().forcedFrameRate = frameRate;

        KitBackControl.Build(world);
        var canvas = KitUi.Canvas(world, "Canvas");
        var root = KitUi.Content(canvas);

        // The backdrop fills the whole screen, also beyond the safe area that holds the widgets.
        var backdrop = KitUi.Panel(root, "Backdrop", Vector2.Zero, Vector2.One, new Color(0.14f, 0.12f, 0.28f, 1f));
        backdrop.raycastTarget = false;
        backdrop.gameObject.AddComponent<CanvasSafeAreaExtender>();

        // An authoring outline of the safe area: it helps lay the page out and is switched off when the page starts.
        var guide = KitUi.Panel(root, "Layout Guide", Vector2.Zero, Vector2.One, new Color(1f, 0.3f, 0.3f, 0.25f));
        guide.raycastTarget = false;
        guide.gameObject.AddComponent<DisableOnStart>();

        KitUi.Label(root, "Title", Title, 84, new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.9f));
        KitUi.Label(root, "Hint", "Pick a scene; \"< Demos\" brings you back", 40, new Vector2(0.05f, 0.76f), new Vector2(0.95f, 0.81f)).color = new Color(0.8f, 0.8f, 0.95f);

        var switcher = canvas.gameObject.AddComponent<SwitchSceneHelper>();
        for (var i = 0; i < KitScenes.Entries.Length; i++)
        {
            var (scene, text) = KitScenes.Entries[i];
            var (min, max) = EntryRect(i);
            KitUi.Button(root, scene, text, min, max, 52).onClick.AddListener(() => switcher.SwitchScene(scene));
        }

        var version = KitUi.Label(root, VersionName, string.Empty, 36, new Vector2(0.55f, 0.02f), new Vector2(0.97f, 0.06f), TextAnchor.MiddleRight);
        version.color = new Color(0.75f, 0.75f, 0.9f);
        var setter = version.gameObject.AddComponent<PackageVersionSetter>();
        setter.label = version;
        setter.packageJson = KitPackage.Json;

        Log.Info($"{KitScenes.DemoSelection}: {KitScenes.Entries.Length} scenes to pick from");
    }
}
