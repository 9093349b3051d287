using CatCup.Engine;

namespace Tunewick;

/// <summary>
/// The back control of the kit's demo scenes: one survives scene loads as "BackControl", and its button shows
/// everywhere but on the demo selection scene itself.
/// </summary>
public class DemoSelection : Behaviour
{
    private const string BackControlName = "BackControl";
    private const string SelectionSceneName = "Demo Selection";

    public GameObject? button;

    protected override void Start()
    {
        if (AnotherBackControlExists())
        {
            Destroy(gameObject);
            return;
        }

        World.DontDestroyOnLoad(gameObject);
        gameObject.name = BackControlName;
    }

    protected override void Update()
    {
        if (button != null)
        {
            button.SetActive(World.Scenes.GetActiveScene().name != SelectionSceneName);
        }
    }

    // Its own object may already carry the name when it was authored so; that one does not count.
    private bool AnotherBackControlExists()
    {
        var scenes = World.Scenes;
        for (var i = 0; i < scenes.sceneCount; i++)
        {
            if (Holds(scenes.GetSceneAt(i)))
            {
                return true;
            }
        }

        return Holds(scenes.KeptScene);
    }

    private bool Holds(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (Holds(root.transform))
            {
                return true;
            }
        }

        return false;
    }

    private bool Holds(Transform t)
    {
        if (t.gameObject != gameObject && !t.gameObject.IsDestroyed && t.gameObject.name == BackControlName)
        {
            return true;
        }

        for (var i = 0; i < t.childCount; i++)
        {
            if (Holds(t.GetChild(i)))
            {
                return true;
            }
        }

        return false;
    }
}
