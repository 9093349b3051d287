using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

/// <summary>Row templates, containers and tab bars for the kit's lists.</summary>
internal static class ListFixtures
{
    /// <summary>A row template with a text label and, when asked, a button among its children.</summary>
    public static GameObject RowTemplate(World world, string name, bool withButton = true)
    {
        var template = world.CreateTemplate(name);
        template.CreateChild("Label").AddComponent<Text>();
        if (withButton)
        {
            template.CreateChild("Button").AddComponent<Button>();
        }

        return template;
    }

    public static string[] RowNames(Transform container) =>
        [.. Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).gameObject).Where(g => !g.IsDestroyed).Select(g => g.name)];

    public static GameObject Row(Transform container, string name) =>
        Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).gameObject).Single(g => g.name == name && !g.IsDestroyed);

    public static void Click(GameObject row) => row.GetComponentInChildren<Button>(true)!.onClick.Invoke();

    /// <summary>A tab bar with one tab per label text; each tab has a button, a label and a panel.</summary>
    public static SimpleToolbarHelper Toolbar(World world, params string[] labels)
    {
        var bar = world.CreateGameObject("Toolbar").AddComponent<SimpleToolbarHelper>();
        foreach (var text in labels)
        {
            var tab = new SimpleToolbarHelper.Tab
            {
                button = world.CreateGameObject(text + " button").AddComponent<Button>(),
                label = world.CreateGameObject(text + " label").AddComponent<Text>(),
                controlTarget = world.CreateGameObject(text + " panel"),
            };
            tab.label.text = text;
            bar.tabs.values.Add(tab);
        }

        return bar;
    }

    /// <summary>Which panels are shown, as 1 (open) and 0 (closed).</summary>
    public static string OpenTabs(SimpleToolbarHelper bar) => string.Concat(bar.tabs.Select(t => t.controlTarget!.activeSelf ? '1' : '0'));
}
