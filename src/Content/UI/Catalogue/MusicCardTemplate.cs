/*
 * Builds the song card template as one tree of UI objects and hands its parts to the fields of
 * MusicCard and MusicCardStatus. Build lays out the shared parts first, then three state groups
 * that each fill the card, and last the loading cover; later children are drawn over earlier ones,
 * so this order matters. BuildStars, Paw and Localized make the repeated pieces. A new card starts
 * closed, with its lit stars, paws and loading cover switched off.
 */
using System.Numerics;
using CatCup.Content.Catalogue;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Catalogue;

/// <summary>
/// The song card: cover, title and stars on top; listen and demo buttons always; the play button only while the
/// song is open, the buy button with its price only while it can be bought, a lock while it is closed.
/// </summary>
public static class MusicCardTemplate
{
    public const string ListenTerm = "Listen";
    public const string DemoTerm = "Demo";
    public const string PlayTerm = "Play";

    /// <summary>
    /// CatalogueList takes its item width and the height of its view from this size, so a change
    /// here also alters the list.
    /// </summary>
    public static readonly Vector2 Size = new(640f, 900f);

    /// <summary>The cover keeps the painted covers' shape and sits at the card's top.</summary>
    private static readonly Vector2 CoverSize = new(560f, 560f * SongCovers.Height / SongCovers.Width);

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below CoverSize;
    /// above it, the height would still read as zero. The sum leaves 40 units between the card's
    /// top and the cover.
    /// </summary>
    private static readonly Vector2 CoverOffset = new(0f, -40f - (CoverSize.Y * 0.5f));

    private static readonly Color CardColor = UiPalette.Card;
    private static readonly Color Ink = UiPalette.Ink;
    private static readonly Color PlayColor = UiPalette.Reward;
    private static readonly Color BuyColor = UiPalette.Action;
    private static readonly Color ListenColor = UiPalette.Secondary;
    private static readonly Color StarColor = UiPalette.Gold;
    private static readonly Color DarkStarColor = new(0.24f, 0.19f, 0.31f, 0.18f);
    private static readonly Color LockColor = UiPalette.Shade;

    public static MusicCard Build(World world)
    {
        var root = world.CreateTemplate("MusicCard");
        root.AddComponent<RectTransform>().sizeDelta = Size;
        root.AddComponent<Image>().Round(48f).color = CardColor;
        var card = root.AddComponent<MusicCard>();

        card._image = UiKit.Panel(root, "Cover", Color.white);
        card._image.rectTransform.Place(new Vector2(0.5f, 1f), CoverSize, CoverOffset);
        card._image.preserveAspect = true;
        card._image.raycastTarget = false;
        card._nameMusicText = UiKit.FitCaption(UiKit.Label(root, "Title", string.Empty, 48, Ink), 48);
        // The lower rows are measured from the card's bottom edge: title 445, stars 370, score
        // 310, listen and demo 232, play or buy 90. They sit close together: the score fills 287
        // to 333 and the stars begin at 335.
        card._nameMusicText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600f, 70f), new Vector2(0f, 445f));
        card._starsParent = BuildStars(root);

        card._playMusicButton = Localized(UiKit.Button(root, "Listen", ListenTerm, ListenColor, new Vector2(0.25f, 0f), new Vector2(270f, 90f)).WithIcon(UiIcon.Music), ListenTerm);
        card._playMusicButton.rectTransform.anchoredPosition = new Vector2(0f, 232f);
        card._playMusicDemoButton = Localized(UiKit.Button(root, "Demo", DemoTerm, ListenColor, new Vector2(0.75f, 0f), new Vector2(270f, 90f)).WithIcon(UiIcon.Play), DemoTerm);
        card._playMusicDemoButton.rectTransform.anchoredPosition = new Vector2(0f, 232f);
        card._pawTutorialOnDemoMusic = Paw(card._playMusicDemoButton.gameObject);

        var statusObject = root.CreateUiChild("Status", stretch: true).gameObject;
        var status = statusObject.AddComponent<MusicCardStatus>();
        card._musicCardStatus = status;

        var full = statusObject.CreateUiChild("FullOpen", stretch: true).gameObject;
        status._fullOpenStatus = full;
        status._scoreText = UiKit.Label(full, "Score", "Score : 0", 34, Ink);
        status._scoreText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600f, 46f), new Vector2(0f, 310f));
        card._playGameButton = Localized(UiKit.Button(full, "PlayGame", PlayTerm, PlayColor, new Vector2(0.5f, 0f), new Vector2(540f, 110f)).WithIcon(UiIcon.Play), PlayTerm);
        card._playGameButton.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        card._pawTutorialOnPlayGame = Paw(card._playGameButton.gameObject);

        var half = statusObject.CreateUiChild("HalfOpen", stretch: true).gameObject;
        status._halfOpenStatus = half;
        status._imageBlur = UiKit.Panel(half, "Blur", Color.white);
        status._imageBlur.raycastTarget = false;
        status._imageBlur.preserveAspect = true;
        status._imageBlur.rectTransform.Place(new Vector2(0.5f, 1f), CoverSize, CoverOffset);
        UiKit.Icon(half, "BlurLock", UiIcon.Lock, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 1f), new Vector2(150f, 150f), CoverOffset);
        card._buyMusicButton = UiKit.Button(half, "Buy", string.Empty, BuyColor, new Vector2(0.5f, 0f), new Vector2(540f, 110f)).WithIcon(UiIcon.Star, StarColor);
        card._buyMusicButton.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        // The buy button has an empty caption and isn't localised, because MusicCardStatus holds
        // this text as the price. Inactive objects are searched too, so the lookup doesn't depend
        // on the caption being shown.
        status._priceText = card._buyMusicButton.GetComponentInChildren<Text>(includeInactive: true);
        card._pawTutorialOnBuy = Paw(card._buyMusicButton.gameObject);

        var closed = statusObject.CreateUiChild("Closed", stretch: true).gameObject;
        status._closeStatus = closed;
        // Covers the whole card and, unlike the blur, stays a raycast target, so it takes the taps
        // meant for the buttons beneath.
        var lockPanel = UiKit.Panel(closed, "Lock", LockColor, stretch: true).Round(48f);
        UiKit.Icon(lockPanel.gameObject, "LockIcon", UiIcon.Lock, Color.white, new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 60f));
        var lockText = UiKit.Label(lockPanel.gameObject, "LockText", "Locked", 56, Color.white);
        lockText.bold = true;
        lockText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 90f), new Vector2(0f, -110f));

        // Above the buttons, and catching the taps, while the song's audio is decoded.
        var loading = UiKit.Panel(root, "Loading", LockColor, stretch: true);
        UiKit.Label(loading.gameObject, "LoadingText", "Loading...", 56, Color.white);
        card._loadingView = loading.gameObject;
        loading.gameObject.SetActive(false);

        // Only the closed group stays on, so a card shows as locked until its status is set.
        half.SetActive(false);
        full.SetActive(false);
        return card;
    }

    /// <summary>
    /// Makes two rows in the same place and returns only the lit one, so a star that is off leaves
    /// its faint slot visible.
    /// </summary>
    private static Transform BuildStars(GameObject root)
    {
        // Faint slots under the stars: the card switches only the stars parent's children.
        var slots = root.CreateUiChild("StarSlots");
        slots.Place(new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(0f, 370f));
        var stars = root.CreateUiChild("Stars");
        stars.Place(new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(0f, 370f));
        for (int i = 0; i < 3; i++)
        {
            // The anchors come out at 1/6, 1/2 and 5/6 of the row: centres at 40, 120 and 200 of
            // its 240 units, with 12 between the 68-wide icons.
            UiKit.Icon(slots.gameObject, "Slot" + (i + 1), UiIcon.Star, DarkStarColor, new Vector2((i + 0.5f) / 3f, 0.5f), new Vector2(68f, 68f));
            var star = UiKit.Icon(stars.gameObject, "Star" + (i + 1), UiIcon.Star, StarColor, new Vector2((i + 0.5f) / 3f, 0.5f), new Vector2(68f, 68f));
            star.gameObject.SetActive(false);
        }

        return stars.transform;
    }

    /// <summary>
    /// The paw is a child of its button, so it moves and hides with it. It starts switched off, and
    /// the returned loop is how the card reaches it.
    /// </summary>
    private static ScaleAnimationLoop Paw(GameObject button)
    {
        var paw = UiKit.Icon(button, "Paw", UiIcon.Paw, Color.white, new Vector2(0.85f, 0.2f), new Vector2(110f, 110f));
        var loop = paw.gameObject.AddComponent<ScaleAnimationLoop>();
        loop._duration = 0.5f;
        loop._endValue = new Vector3(1.2f, 1.2f, 1f);
        paw.gameObject.SetActive(false);
        return loop;
    }

    /// <summary>
    /// Finds the caption by its text, so the button must already carry exactly this term; if none
    /// matches, nothing is added and no error is raised. Returns the same button, so the call can
    /// wrap its creation.
    /// </summary>
    private static Button Localized(Button button, string term)
    {
        foreach (var text in button.GetComponentsInChildren<Text>(true))
        {
            if (text.text == term)
            {
                text.gameObject.AddComponent<LocalizedText>().term = term;
            }
        }

        return button;
    }
}
