using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using Zembrook.Olvemark;

namespace CatCup.Game.Tests;

/// <summary>An age screen as a scene would build it: entries 100 units high, the defaults of the list otherwise.</summary>
internal sealed class AgeScreenFixture
{
    public const float EntryHeight = 100f;

    private AgeScreenFixture(HeadlessRunner run, OlvemarkManager manager, SnapScrolling list, Button apply, ScrollRect scroll)
    {
        Run = run;
        Manager = manager;
        List = list;
        Apply = apply;
        Scroll = scroll;
    }

    public HeadlessRunner Run { get; }

    public OlvemarkManager Manager { get; }

    public SnapScrolling List { get; }

    public Button Apply { get; }

    public ScrollRect Scroll { get; }

    public RectTransform Content => UiObjects.RectOf(List.gameObject);

    public static AgeScreenFixture Build(HeadlessRunner run, IPreferences preferences, int count = 99, bool autoDestroy = true)
    {
        var world = run.World;
        var builder = new ScopeBuilder();
        builder.RegisterInstance(preferences).As<IPreferences>();
        var scope = builder.Build();

        var first = Template(world, "First");
        var entry = Template(world, "Entry");
        var last = Template(world, "Last");
        using (world.DeferActivation())
        {
            var canvas = world.CreateCanvas("AgeScreen");
            var view = canvas.CreateUiChild("View");
            var list = view.CreateUiChild("List").gameObject.AddComponent<SnapScrolling>();
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = UiObjects.RectOf(list.gameObject);
            // The tests set the speed and the content position themselves; the view's own glide stays out of it.
            scroll.enabled = false;
            list._count = count;
            list._scrollRect = scroll;
            list._firstElementPrefab = first;
            list._defaultElementPrefab = entry;
            list._lastElementPrefab = last;

            var apply = canvas.CreateUiChild("Apply").gameObject.AddComponent<Button>();
            apply.interactable = false;
            var manager = canvas.gameObject.AddComponent<OlvemarkManager>();
            manager._autoDestory = autoDestroy;
            manager._snapScrollingAge = list;
            manager._applyButton = apply;
            scope.InjectGameObject(canvas.gameObject);
            return new AgeScreenFixture(run, manager, list, apply, scroll);
        }
    }

    /// <summary>Builds a one-age list for <paramref name="age"/>, selects it and confirms it.</summary>
    public static void Confirm(HeadlessRunner run, IPreferences preferences, int age)
    {
        var screen = Build(run, preferences, count: age);
        screen.ScrollTo(1);
        screen.Apply.onClick.Invoke();
        run.Step();
    }

    /// <summary>Puts the content where entry <paramref name="index"/> sits at the snap point and lets one fixed step select it.</summary>
    public void ScrollTo(int index, float offset = 0f)
    {
        Content.anchoredPosition = List.PanelPositions[index] + new Vector2(0f, offset);
        Run.Step(Run.World.Time.FixedDeltaTime);
    }

    private static AgeOption Template(World world, string name)
    {
        var go = world.CreateTemplate(name);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(300f, EntryHeight);
        var option = go.AddComponent<AgeOption>();
        option._ageText = go.CreateUiChild("Text").gameObject.AddComponent<Text>();
        return option;
    }
}
