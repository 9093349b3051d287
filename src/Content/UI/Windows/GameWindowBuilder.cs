/*
 * Builds the in-level HUD in code and returns it inactive, for LevelWindows.Build to bind to the
 * song's events. Build makes the window, adds each widget under it and stores the widget in the
 * HUD field that will drive it; the score bar and the wing template come from two private helpers.
 * Positions are fractions of the parent and sizes are units of the 1080 x 1920 canvas.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The HUD: score bar and pause on top, the wing icons and the immortality countdown under it.</summary>
public static class GameWindowBuilder
{
    /// <summary>
    /// Tints the wing template and is also the view's default colour, so a fresh icon already
    /// matches a wing that is still held.
    /// </summary>
    public static readonly Color WingColor = UiPalette.Wing;
    public static readonly Color LostWingColor = new(0.16f, 0.15f, 0.3f, 0.35f);

    public static GameWindow Build(Component canvas)
    {
        var hud = Window<GameWindow>(canvas, "GameWindow", UIWindowType.GameWindow);

        // Spans heights 114 to 1614 (0.45 * 1920 = 864, plus or minus 750), which leaves the pause
        // button, starting near 1769, outside the tap area.
        var panel = TapPanel(hud, "PressAnyKeyPanel", new Vector2(0.5f, 0.45f), new Vector2(1080, 1500));
        panel.gameObject.AddComponent<PressAnyKeyPanel>();
        // The second Round replaces the card's own radius with half its 120 height, giving a pill.
        // Card and label ignore raycasts, so a tap on the hint still reaches the panel.
        Card(panel, "HintBack", new Vector2(0.5f, 0.5f), new Vector2(760, 120), new Color(0f, 0f, 0f, 0.3f)).Round(60f);
        UiKit.FitCaption(Label(panel, "Hint", WindowTexts.TapToContinue, new Vector2(0.5f, 0.5f), new Vector2(720, 120)), 56);
        hud._pressAnyKeyPanel = panel;

        hud.pauseButton = IconButton(hud, "PauseButton", UiIcon.Pause, new Vector2(0.91f, 0.955f), UiPalette.Secondary, 130);
        hud._levelScoreProgressBar = BuildScoreBar(hud);

        // Five 100-wide icons with gaps of 20 take 580 of the 600 width; a sixth would need 700
        // and spill over.
        var wings = Place(hud, "PlayerLivesView", new Vector2(0.5f, 0.895f), new Vector2(600, 100));
        var row = wings.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        row.childAlignment = TextAnchor.MiddleCenter;
        var view = wings.gameObject.AddComponent<PlayerLivesView>();
        view._wingIconTemplate = BuildWingTemplate(canvas.World);
        view._defaultColor = WingColor;
        view._transparentColor = LostWingColor;
        hud._playerLivesView = view;

        var timerText = Text(hud, "WingsOfLifeTimer", new Vector2(0.5f, 0.84f), new Vector2(200, 100), 72);
        timerText.bold = true;
        var timer = timerText.gameObject.AddComponent<WingsOfLifeTimer>();
        timer._timer = timerText;
        // The countdown starts hidden, so it has to be activated before it can be seen.
        timer.gameObject.SetActive(false);
        hud._wingsOfLifeTimer = timer;
        return hud;
    }

    /// <summary>
    /// Adds the fill before the stars so that the stars are drawn over it. The slider is not
    /// interactable because it only displays progress.
    /// </summary>
    private static LevelScoreProgressBar BuildScoreBar(Component hud)
    {
        var rect = Place(hud, "LevelScoreProgressBar", new Vector2(0.44f, 0.955f), new Vector2(700, 50));
        rect.gameObject.AddComponent<Image>().Round(25f).color = new Color(0f, 0f, 0f, 0.4f);
        var fill = rect.CreateUiChild("Fill", stretch: true);
        fill.gameObject.AddComponent<Image>().Round(25f).color = RewardButtonColor;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        var bar = rect.gameObject.AddComponent<LevelScoreProgressBar>();
        bar._progressLevel = slider;
        var stars = new StarInProgressbar[3];
        for (int i = 0; i < stars.Length; i++)
        {
            // Centres fall at 1/3, 2/3 and the full width: 233, 467 and 700 of 700. The last star
            // therefore sticks out 45 past the bar, ending near 870, still left of the pause
            // button's edge at about 918.
            var image = Icon(rect, $"Star {i + 1}", UiIcon.Star, new Vector2((i + 1) / 3f, 0.5f), 90, new Color(0.55f, 0.55f, 0.65f, 1f));
            stars[i] = image.gameObject.AddComponent<StarInProgressbar>();
            stars[i]._star = image;
            stars[i]._passedStarColor = UiPalette.Gold;
        }

        bar._stars = stars;
        return bar;
    }

    private static GameObject BuildWingTemplate(World world)
    {
        var template = world.CreateTemplate("Wing");
        var rect = UiObjects.RectOf(template);
        rect.sizeDelta = new Vector2(100, 100);
        var image = template.AddComponent<Image>();
        image.sprite = UiIcons.Get(UiIcon.Wing);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.color = WingColor;
        return template;
    }
}
