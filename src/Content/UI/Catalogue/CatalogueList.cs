using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Catalogue;

/// <summary>
/// The catalogue's horizontal snap list: the presenter drops the cards into <see cref="Content"/>, the list
/// brings one into focus at the centre, shown at full size while the others sit a little smaller.
/// </summary>
public sealed class CatalogueList
{
    public const float Spacing = 60f;

    public const float UnfocusedScale = 0.85f;

    private CatalogueList(ScrollSnap snap, RectTransform content)
    {
        Snap = snap;
        Content = content;
    }

    public ScrollSnap Snap { get; }

    /// <summary>The container the cards are made in (the presenter's list container).</summary>
    public RectTransform Content { get; }

    public static CatalogueList Build(GameObject parent)
    {
        var view = parent.CreateUiChild("MusicList");
        view.Place(new Vector2(0.5f, 0.5f), new Vector2(1080f, MusicCardTemplate.Size.Y + 80f));
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        view.gameObject.AddComponent<RectMask2D>();
        var content = view.gameObject.CreateUiChild("Content");
        content.anchorMin = new Vector2(0f, 0.5f);
        content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);

        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        var snap = view.gameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = scroll;
        snap.horizontalList = true;
        snap.itemSize = MusicCardTemplate.Size.X;
        snap.spacing = Spacing;

        // A card keeps the small scale until it is focused, so only the focused one stands out.
        snap.OnItemUnfocused.AddListener((item, _) => item.localScale = new Vector3(UnfocusedScale, UnfocusedScale, 1f));
        snap.OnItemFocused.AddListener((item, _) => item.localScale = Vector3.One);
        return new CatalogueList(snap, content);
    }
}
