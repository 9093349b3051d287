using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.WindowWidgets;

namespace CatCup.Content.UI.Windows;

/// <summary>The HUD: score bar and pause on top, the wing icons and the immortality countdown under it.</summary>
public static class GameWindowBuilder
{
    public static readonly Color WingColor = new(1f, 0.95f, 0.7f, 1f);
    public static readonly Color LostWingColor = new(1f, 1f, 1f, 0.2f);

    public static GameWindow Build(Component canvas)
    {
        var hud = Window<GameWindow>(canvas, "GameWindow", UIWindowType.GameWindow);

        var panel = TapPanel(hud, "PressAnyKeyPanel", new Vector2(0.5f, 0.45f), new Vector2(1080, 1500));
        panel.gameObject.AddComponent<PressAnyKeyPanel>();
        Label(panel, "Hint", WindowTexts.TapToContinue, new Vector2(0.5f, 0.5f), new Vector2(900, 120));
        hud._pressAnyKeyPanel = panel;

        hud.pauseButton = Button(hud, "PauseButton", WindowTexts.Paused, new Vector2(0.9f, 0.96f), ButtonColor, new Vector2(160, 110));
        hud._levelScoreProgressBar = BuildScoreBar(hud);

        var wings = Place(hud, "PlayerLivesView", new Vector2(0.5f, 0.86f), new Vector2(600, 90));
        var row = wings.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        var view = wings.gameObject.AddComponent<PlayerLivesView>();
        view._wingIconTemplate = BuildWingTemplate(canvas.World);
        view._defaultColor = WingColor;
        view._transparentColor = LostWingColor;
        hud._playerLivesView = view;

        var timerText = Text(hud, "WingsOfLifeTimer", new Vector2(0.5f, 0.8f), new Vector2(200, 100), 72);
        var timer = timerText.gameObject.AddComponent<WingsOfLifeTimer>();
        timer._timer = timerText;
        timer.gameObject.SetActive(false);
        hud._wingsOfLifeTimer = timer;
        return hud;
    }

    private static LevelScoreProgressBar BuildScoreBar(Component hud)
    {
        var rect = Place(hud, "LevelScoreProgressBar", new Vector2(0.45f, 0.96f), new Vector2(700, 50));
        rect.gameObject.AddComponent<Image>().color = PanelColor;
        var fill = rect.CreateUiChild("Fill", stretch: true);
        fill.gameObject.AddComponent<Image>().color = RewardButtonColor;
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        var bar = rect.gameObject.AddComponent<LevelScoreProgressBar>();
        bar._progressLevel = slider;
        var stars = new StarInProgressbar[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Place(rect, $"Star {i + 1}", new Vector2((i + 1) / 3f, 0.5f), new Vector2(70, 70));
            var image = star.gameObject.AddComponent<Image>();
            image.color = new Color(0.4f, 0.4f, 0.4f, 1f);
            stars[i] = star.gameObject.AddComponent<StarInProgressbar>();
            stars[i]._star = image;
            stars[i]._passedStarColor = new Color(1f, 0.85f, 0.2f, 1f);
        }

        bar._stars = stars;
        return bar;
    }

    private static GameObject BuildWingTemplate(World world)
    {
        var template = world.CreateTemplate("Wing");
        var rect = UiObjects.RectOf(template);
        rect.sizeDelta = new Vector2(80, 80);
        template.AddComponent<Image>().color = WingColor;
        return template;
    }
}
