/*
 * Shows one chosen option in a caption and builds a temporary pop-up of buttons for choosing
 * another. A left click reaches OnPointerClick, which calls Show or Hide; Show creates a blocker
 * under the outermost canvas and a list under the dropdown, and Hide destroys both. A row's click
 * goes through OnItemChosen to Set, which clamps, stores, shows and announces the index. Rows are
 * built from the options at opening, so later edits do not reach an open list. Code that edits the
 * options list directly must call RefreshShownValue to update the caption.
 */
using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// A choice among texts. A click opens a list of the options below it, drawn above everything else
/// with a screen-wide blocker behind it; a click on an option chooses it and closes the list, a click on
/// the blocker closes it unchanged. Changing <see cref="value"/> raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// The blocker takes this order minus one, so it covers canvases below 29999 while the list
    /// stays clickable above it.
    /// </summary>
    public const int ListSortingOrder = 30000;

    /// <summary>
    /// Index into options. It can fall out of range when the list is shortened directly, so readers
    /// check it first.
    /// </summary>
    private int _value;

    /// <summary>
    /// Set while the list is open; IsExpanded is derived from it, so Hide must null it as well as
    /// destroy the object.
    /// </summary>
    [NonCopied]
    private GameObject? _list;
    [NonCopied]
    private GameObject? _blocker;

    public sealed class OptionData : ICopyRemappable
    {
        public OptionData()
        {
        }

        public OptionData(string text, Sprite? image = null)
        {
            this.text = text;
            this.image = image;
        }

        public string text { get; set; } = string.Empty;

        public Sprite? image { get; set; }

        /// <summary>
        /// The copy is a separate option object but points to the same sprite; remap is not
        /// consulted.
        /// </summary>
        object ICopyRemappable.CopyWith(Func<object, object?> remap) => new OptionData(text, image);
    }

    public List<OptionData> options { get; set; } = [];

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText { get; set; }

    public Image? captionImage { get; set; }

    /// <summary>Height of one row of the open list in canvas units; 0 uses the dropdown's own height.</summary>
    public float itemHeight { get; set; }

    public Color listColor { get; set; } = Color.white;

    public Color itemTextColor { get; set; } = Color.black;

    public SceneEvent<int> onValueChanged { get; set; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list != null;

    /// <summary>The open list's option buttons in option order (empty while closed), for tests and custom looks.</summary>
    public IReadOnlyList<Button> ItemButtons => _itemButtons;

    private readonly List<Button> _itemButtons = [];

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    /// <summary>
    /// Appends and keeps the current index. The refresh matters when the list was empty: index 0
    /// then has a text to show.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
        {
            options.Add(new OptionData(t));
        }

        RefreshShownValue();
    }

    /// <summary>
    /// Writes the field instead of the property, so going back to index 0 raises no onValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the list gives no option, which blanks the caption and turns the
        // caption image off.
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null)
        {
            captionText.text = option?.text ?? string.Empty;
        }

        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // An empty option list never opens, so no blocker is left covering the screen with nothing
        // to choose.
        if (IsExpanded || !IsActive() || !IsInteractable() || options.Count == 0)
        {
            return;
        }

        var root = UiObjects.RectOf(gameObject);
        var canvas = FindCanvas();
        if (canvas == null)
        {
            Log.Warning("Dropdown needs a canvas above it to open its list.", this);
            return;
        }

        _blocker = MakeBlocker(canvas);

        // A zero or negative itemHeight falls back to the dropdown's own height, and to at least 1
        // so rows cannot collapse.
        var rowHeight = itemHeight > 0f ? itemHeight : MathF.Max(1f, root.rect.height);
        var list = root.CreateUiChild("Dropdown List");
        var listCanvas = list.gameObject.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        // Anchored along the dropdown's bottom edge with the pivot at its own top, the list hangs
        // downwards. A zero width delta keeps it as wide as the dropdown; three rows of 40 make it
        // 120 high.
        list.anchorMin = Vector2.Zero;
        list.anchorMax = new Vector2(1f, 0f);
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = Vector2.Zero;
        list.sizeDelta = new Vector2(0f, rowHeight * options.Count);
        list.gameObject.AddComponent<Image>().color = listColor;

        _itemButtons.Clear();
        for (var i = 0; i < options.Count; i++)
        {
            var row = list.CreateUiChild($"Item {i}: {options[i].text}");
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            // Rows stack down from the list's top: with a height of 40 they sit at 0, -40 and -80.
            row.anchoredPosition = new Vector2(0f, -rowHeight * i);
            row.sizeDelta = new Vector2(0f, rowHeight);
            row.gameObject.AddComponent<Image>().color = i == _value ? new Color(0.85f, 0.85f, 0.85f) : listColor;
            var label = row.CreateUiChild("Label", stretch: true).gameObject.AddComponent<Text>();
            label.text = options[i].text;
            label.color = itemTextColor;
            // Pointer hits pass through the label to the row's image behind it.
            label.raycastTarget = false;
            if (captionText != null)
            {
                label.fontSize = captionText.fontSize;
                label.font = captionText.font;
                label.alignment = captionText.alignment;
            }

            var button = row.gameObject.AddComponent<Button>();
            // Each listener needs its own copy. A for loop's variable is shared by the closures,
            // so capturing i would make every row report options.Count.
            var index = i;
            button.onClick.AddListener(() => OnItemChosen(index));
            _itemButtons.Add(button);
        }

        _list = list.gameObject;
    }

    /// <summary>Closes the list; the value stays.</summary>
    public void Hide()
    {
        // List and blocker are checked separately, so calling this on a closed dropdown does
        // nothing harmful.
        if (_list != null)
        {
            World.Destroy(_list);
            _list = null;
        }

        if (_blocker != null)
        {
            World.Destroy(_blocker);
            _blocker = null;
        }

        _itemButtons.Clear();
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        RefreshShownValue();
    }

    /// <summary>
    /// The blocker hangs under the canvas and not under the dropdown, so it would not become
    /// inactive along with it; Hide removes it explicitly.
    /// </summary>
    internal override void OnDisableInternal()
    {
        base.OnDisableInternal();
        if (!IsDestroyed && !gameObject.IsDestroyed)
        {
            Hide();
        }
    }

    /// <summary>
    /// Closes first, so onValueChanged listeners already see a collapsed dropdown. Picking the
    /// current option closes the list without an event.
    /// </summary>
    private void OnItemChosen(int index)
    {
        Hide();
        value = index;
    }

    /// <summary>
    /// Keeps walking after a match, so the result is the outermost enabled canvas; a blocker
    /// stretched over a nested one could miss part of the screen.
    /// </summary>
    private Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// The image is invisible but still gives the pointer something to hit, and its button turns
    /// that click into Hide.
    /// </summary>
    private GameObject MakeBlocker(Canvas canvas)
    {
        var blocker = canvas.rectTransform.CreateUiChild("Blocker", stretch: true);
        var blockerCanvas = blocker.gameObject.AddComponent<Canvas>();
        blockerCanvas.overrideSorting = true;
        blockerCanvas.sortingOrder = ListSortingOrder - 1;
        blocker.gameObject.AddComponent<Image>().color = Color.clear;
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker.gameObject;
    }

    private void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is handled apart
        // because Math.Clamp throws when the maximum, here -1, is below the minimum.
        var v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value)
        {
            return;
        }

        // Stored and shown before the event, so a listener reading value gets the new index.
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }
}
