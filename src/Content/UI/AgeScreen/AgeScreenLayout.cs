using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.DI;
using CatCup.Engine.UI;
using Zembrook.Olvemark;

namespace CatCup.Content.UI.AgeScreen;

/// <summary>
/// The age screen above everything: a message on top, a drum of ages in the middle with the selected entry
/// framed at its centre, and the apply button below, off until an age is chosen.
/// </summary>
public static class AgeScreenLayout
{
    public const int SortingOrder = 1000;
    public const string InfoMessage = "How old are you?";
    public const string ApplyText = "Apply";

    public static readonly Vector2 EntrySize = new(520f, 120f);

    private static readonly Color Backdrop = UiPalette.Window;
    private static readonly Color DrumColor = UiPalette.Panel;
    private static readonly Color FrameColor = UiPalette.Action;
    private static readonly Color EntryInk = UiPalette.Text;
    private static readonly Color ApplyColor = UiPalette.Reward;

    /// <summary>
    /// Builds the screen; <paramref name="resolver"/> injects it before it wakes, so a stored age removes it at once.
    /// Without one, the screen is left to the scope of the scene being built, which injects it before it wakes.
    /// </summary>
    public static OlvemarkManager Build(World world, IObjectResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var first = Entry(world, "NoAge", "-");
        var age = Entry(world, "Age", string.Empty);
        var last = Entry(world, "End", string.Empty);

        using (world.DeferActivation())
        {
            var canvas = world.CreateCanvas("AgeScreen", SortingOrder);
            canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
            // The backdrop takes every tap so nothing of the game below can be pressed meanwhile.
            UiKit.Panel(canvas.gameObject, "Backdrop", Backdrop, stretch: true);

            var info = UiKit.Label(canvas.gameObject, "InfoMessage", InfoMessage, 64, Color.white);
            info.alignment = TextAnchor.MiddleCenter;
            info.bold = true;
            info.gameObject.AddComponent<LocalizedText>().term = InfoMessage;
            UiKit.Icon(canvas.gameObject, "Paw", UiIcon.Paw, UiPalette.Action, new Vector2(0.5f, 0.9f), new Vector2(140f, 140f));
            info.rectTransform.Place(new Vector2(0.5f, 0.8f), new Vector2(960f, 240f));

            var view = UiKit.Panel(canvas.gameObject, "Drum", DrumColor).Round(48f);
            view.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(EntrySize.X + 80f, (EntrySize.Y * 5) + 40f));
            view.gameObject.AddComponent<RectMask2D>();
            var frame = UiKit.Panel(view.gameObject, "Selection", FrameColor).Round(36f);
            frame.raycastTarget = false;
            frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(EntrySize.X + 40f, EntrySize.Y + 8f));

            var content = view.gameObject.CreateUiChild("Ages");
            content.Place(new Vector2(0.5f, 0.5f), EntrySize);
            var list = content.gameObject.AddComponent<SnapScrolling>();
            list._firstElementPrefab = first;
            list._defaultElementPrefab = age;
            list._lastElementPrefab = last;

            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.horizontal = false;
            // The list snaps itself back onto an entry; the view's own spring would pull against it.
            scroll.movementType = ScrollRect.MovementType.Unrestricted;
            list._scrollRect = scroll;
            var drag = view.gameObject.AddComponent<EventTrigger>();
            drag.AddListener(EventTriggerType.BeginDrag, _ => list.Scrolling(true));
            drag.AddListener(EventTriggerType.EndDrag, _ => list.Scrolling(false));

            var apply = UiKit.Button(canvas.gameObject, "Apply", ApplyText, ApplyColor, new Vector2(0.5f, 0.18f), new Vector2(520f, 150f));
            apply.interactable = false;
            apply.GetComponentInChildren<Text>()!.gameObject.AddComponent<LocalizedText>().term = ApplyText;

            var manager = canvas.gameObject.AddComponent<OlvemarkManager>();
            manager._snapScrollingAge = list;
            manager._applyButton = apply;
            manager._applyText = apply.GetComponentInChildren<Text>();
            manager._infoMessage = info;
            resolver?.InjectGameObject(canvas.gameObject);
            return manager;
        }
    }

    /// <summary>
    /// Puts the drum where a spin that stops on <paramref name="age"/> leaves it; the drum takes that entry as
    /// selected on its next physics step. Scripted players use it in place of the drag.
    /// </summary>
    public static void RestOn(SnapScrolling drum, int age)
    {
        ArgumentNullException.ThrowIfNull(drum);
        UiObjects.RectOf(drum.gameObject).anchoredPosition = drum.PanelPositions[drum.EntryCount - age];
    }

    private static AgeOption Entry(World world, string name, string caption)
    {
        var root = world.CreateTemplate(name);
        root.AddComponent<RectTransform>().sizeDelta = EntrySize;
        var option = root.AddComponent<AgeOption>();
        option._ageText = UiKit.Label(root, "Text", caption, 72, EntryInk);
        option._ageText.alignment = TextAnchor.MiddleCenter;
        return option;
    }
}
