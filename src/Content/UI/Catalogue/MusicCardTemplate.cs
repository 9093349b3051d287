using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Catalogue;

/// <summary>
/// The song card: cover, title and stars on top; listen and demo buttons always; the play button only while the
/// song is open, the buy button with its price only while it can be bought, a lock while it is closed.
/// </summary>
public static class MusicCardTemplate
{
    public static readonly Vector2 Size = new(640f, 900f);

    private static readonly Color CardColor = Color.FromHex("#FFF4E6");
    private static readonly Color Ink = Color.FromHex("#4A3B52");
    private static readonly Color PlayColor = Color.FromHex("#55B96B");
    private static readonly Color BuyColor = Color.FromHex("#F2A33A");
    private static readonly Color ListenColor = Color.FromHex("#6C8CD5");
    private static readonly Color StarColor = Color.FromHex("#FFD23F");
    private static readonly Color LockColor = new(0.1f, 0.08f, 0.12f, 0.75f);

    public static MusicCard Build(World world)
    {
        var root = world.CreateTemplate("MusicCard");
        root.AddComponent<RectTransform>().sizeDelta = Size;
        root.AddComponent<Image>().color = CardColor;
        var card = root.AddComponent<MusicCard>();

        card._image = UiKit.Panel(root, "Cover", Color.white);
        card._image.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 420f), new Vector2(0f, -250f));
        card._nameMusicText = UiKit.Label(root, "Title", string.Empty, 48, Ink);
        card._nameMusicText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -510f));
        card._starsParent = BuildStars(root);

        card._playMusicButton = UiKit.Button(root, "Listen", "Listen", ListenColor, new Vector2(0.25f, 0f), new Vector2(260f, 100f));
        card._playMusicButton.rectTransform.anchoredPosition = new Vector2(0f, 260f);
        card._playMusicDemoButton = UiKit.Button(root, "Demo", "Demo", ListenColor, new Vector2(0.75f, 0f), new Vector2(260f, 100f));
        card._playMusicDemoButton.rectTransform.anchoredPosition = new Vector2(0f, 260f);
        card._pawTutorialOnDemoMusic = Paw(card._playMusicDemoButton.gameObject);

        var statusObject = root.CreateUiChild("Status", stretch: true).gameObject;
        var status = statusObject.AddComponent<MusicCardStatus>();
        card._musicCardStatus = status;

        var full = statusObject.CreateUiChild("FullOpen", stretch: true).gameObject;
        status._fullOpenStatus = full;
        status._scoreText = UiKit.Label(full, "Score", "Score : 0", 40, Ink);
        status._scoreText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600f, 60f), new Vector2(0f, 180f));
        card._playGameButton = UiKit.Button(full, "PlayGame", "Play", PlayColor, new Vector2(0.5f, 0f), new Vector2(540f, 110f));
        card._playGameButton.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        card._pawTutorialOnPlayGame = Paw(card._playGameButton.gameObject);

        var half = statusObject.CreateUiChild("HalfOpen", stretch: true).gameObject;
        status._halfOpenStatus = half;
        status._imageBlur = UiKit.Panel(half, "Blur", Color.white);
        status._imageBlur.raycastTarget = false;
        status._imageBlur.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 420f), new Vector2(0f, -250f));
        card._buyMusicButton = UiKit.Button(half, "Buy", string.Empty, BuyColor, new Vector2(0.5f, 0f), new Vector2(540f, 110f));
        card._buyMusicButton.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        status._priceText = card._buyMusicButton.GetComponentInChildren<Text>(includeInactive: true);
        card._pawTutorialOnBuy = Paw(card._buyMusicButton.gameObject);

        var closed = statusObject.CreateUiChild("Closed", stretch: true).gameObject;
        status._closeStatus = closed;
        var lockPanel = UiKit.Panel(closed, "Lock", LockColor, stretch: true);
        UiKit.Label(lockPanel.gameObject, "LockText", "Locked", 56, Color.white);

        // Above the buttons, and catching the taps, while the song's audio is decoded.
        var loading = UiKit.Panel(root, "Loading", LockColor, stretch: true);
        UiKit.Label(loading.gameObject, "LoadingText", "Loading...", 56, Color.white);
        card._loadingView = loading.gameObject;
        loading.gameObject.SetActive(false);

        half.SetActive(false);
        full.SetActive(false);
        return card;
    }

    private static Transform BuildStars(GameObject root)
    {
        var stars = root.CreateUiChild("Stars");
        stars.Place(new Vector2(0.5f, 1f), new Vector2(300f, 80f), new Vector2(0f, -590f));
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Panel(stars.gameObject, "Star" + (i + 1), StarColor);
            star.rectTransform.Place(new Vector2((i + 0.5f) / 3f, 0.5f), new Vector2(70f, 70f));
            star.gameObject.SetActive(false);
        }

        return stars.transform;
    }

    private static ScaleAnimationLoop Paw(GameObject button)
    {
        var paw = UiKit.Panel(button, "Paw", Color.FromHex("#FFFFFF"));
        paw.raycastTarget = false;
        paw.rectTransform.Place(new Vector2(0.85f, 0.2f), new Vector2(110f, 110f));
        var loop = paw.gameObject.AddComponent<ScaleAnimationLoop>();
        loop._duration = 0.5f;
        loop._endValue = new Vector3(1.2f, 1.2f, 1f);
        paw.gameObject.SetActive(false);
        return loop;
    }
}
