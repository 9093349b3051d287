using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Tutorial;

/// <summary>
/// The tutorial spotlight and the menu's pointing paw. The spotlight is one overlay whose clear centre,
/// at the tutorials' scale of 55, frames a button; at its start scale it is open wide off every screen.
/// </summary>
public static class TutorialLayout
{
    /// <summary>The overlay's side in canvas units at scale 1.</summary>
    public const float OverlaySize = 80f;

    /// <summary>The clear centre's radius as a share of the overlay's side.</summary>
    public const float HoleRadius = 0.04f;

    public const int TextureSize = 512;

    private const byte Darkness = 190;

    private static readonly Color PawColor = UiPalette.Gold;

    /// <summary>Builds the spotlight over everything else on <paramref name="canvas"/>, hidden.</summary>
    public static BlackoutEffect BuildSpotlight(Component canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = canvas.CreateUiChild("BlackoutEffect");
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(OverlaySize);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(SpotlightTexture(), name: "spotlight");
        // The spotlit button under the clear centre must still take the tap.
        image.raycastTarget = false;
        var effect = rect.gameObject.AddComponent<BlackoutEffect>();
        effect._darkness = image;
        effect._duration = 0.5f;
        effect.HideEffect();
        return effect;
    }

    /// <summary>
    /// Puts the menu tutorial on <paramref name="menu"/>: a pulsing paw over the music button, and every other
    /// menu button in the list that the tutorial switches off.
    /// </summary>
    public static ClickOnMusicButtonTutorial AttachMenuTutorial(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var tutorial = menu.gameObject.AddComponent<ClickOnMusicButtonTutorial>();
        tutorial._forDisableButtons = new[] { menu._shopButton, menu._settingsButton, menu._ourGamesButton, menu._dailyRewardButton, menu._clearPlayerPrefs }
            .OfType<Button>()
            .ToArray();
        if (menu._pressAnyKeyPanel is not null)
        {
            tutorial._pressAnyKeyPanel = menu._pressAnyKeyPanel.GetComponent<PressAnyKeyPanel>()
                ?? menu._pressAnyKeyPanel.gameObject.AddComponent<PressAnyKeyPanel>();
        }

        if (menu._musicButton is not null)
        {
            tutorial._pawTutorial = Paw(menu._musicButton.gameObject);
        }

        menu._clickOnMusicButtonTutorial = tutorial;
        return tutorial;
    }

    /// <summary>
    /// Puts the catalogue tutorial beside <paramref name="presenter"/>: it locks <paramref name="scroll"/> and
    /// <paramref name="otherButtons"/> while it points at the tutorial card.
    /// </summary>
    public static MusicTutorial AttachCatalogueTutorial(MusicPresenter presenter, ScrollRect? scroll, params Button[] otherButtons)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentNullException.ThrowIfNull(otherButtons);
        var tutorial = presenter.gameObject.AddComponent<MusicTutorial>();
        tutorial._scrollRect = scroll;
        tutorial._forDisableButtons = otherButtons;
        presenter._musicTutorial = tutorial;
        return tutorial;
    }

    /// <summary>A pulsing paw at the centre of <paramref name="parent"/>, hidden until a tutorial shows it.</summary>
    public static ScaleAnimationLoop Paw(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.CreateUiChild("PawTutorial");
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(110f, 110f);
        rect.anchoredPosition = new Vector2(60f, -40f);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = UiIcons.Get(UiIcon.Paw);
        image.preserveAspect = true;
        image.color = PawColor;
        image.raycastTarget = false;
        var paw = rect.gameObject.AddComponent<ScaleAnimationLoop>();
        paw._endValue = new Vector3(1.2f);
        paw._duration = 0.5f;

        // The paw taps: it moves in to the button and back out again, between two points beside its centre.
        var mover = rect.gameObject.AddComponent<PowLoopMovement>();
        mover._speed = PawSpeed;
        mover._points = [PawPoint(parent, "PawPoint Out", rect.anchoredPosition), PawPoint(parent, "PawPoint In", rect.anchoredPosition * 0.4f)];
        rect.gameObject.SetActive(false);
        return paw;
    }

    /// <summary>How fast the menu paw moves between its points, in screen pixels per second.</summary>
    public const float PawSpeed = 90f;

    private static Transform PawPoint(GameObject parent, string name, Vector2 offset)
    {
        var point = parent.CreateUiChild(name);
        point.anchorMin = point.anchorMax = new Vector2(0.5f, 0.5f);
        point.sizeDelta = Vector2.Zero;
        point.anchoredPosition = offset;
        return point.transform;
    }

    /// <summary>Dark everywhere but a soft-edged clear disc at the centre.</summary>
    public static Texture2D SpotlightTexture()
    {
        var pixels = new byte[TextureSize * TextureSize * 4];
        float centre = (TextureSize - 1) / 2f;
        float radius = HoleRadius * TextureSize;
        float feather = radius * 0.35f;
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                float distance = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre)));
                float shade = Math.Clamp((distance - radius) / feather, 0f, 1f);
                pixels[(((y * TextureSize) + x) * 4) + 3] = (byte)(Darkness * shade);
            }
        }

        return new Texture2D("ui/tutorial-spotlight", TextureSize, TextureSize, pixels);
    }
}
