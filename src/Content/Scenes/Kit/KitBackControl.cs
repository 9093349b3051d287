using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The kit's back control: one "BackControl" kept across scene loads, its button leading to the selection.</summary>
public static class KitBackControl
{
    public const string ButtonText = "< Demos";
    public static readonly Vector2 ButtonMin = new(0.02f, 0.945f);
    public static readonly Vector2 ButtonMax = new(0.25f, 0.985f);

    public static Vector2 ButtonCentre(int width, int height) => KitUi.OnScreen((ButtonMin + ButtonMax) * 0.5f, width, height);

    /// <summary>Every kit scene builds one; the one kept from an earlier scene wins and this one removes itself.</summary>
    public static DemoSelection Build(World world)
    {
        var canvas = KitUi.Canvas(world, "Back Control", sortingOrder: 50);
        var switcher = canvas.gameObject.AddComponent<SwitchSceneHelper>();
        var button = KitUi.Button(KitUi.Content(canvas), "Back", ButtonText, ButtonMin, ButtonMax, 44);
        button.onClick.AddListener(() => switcher.SwitchScene(KitScenes.DemoSelection));
        var control = canvas.gameObject.AddComponent<DemoSelection>();
        control.button = button.gameObject;
        return control;
    }
}
