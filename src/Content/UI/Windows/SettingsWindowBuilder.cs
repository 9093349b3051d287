using System.Numerics;
using CatCup.Content.UI;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.UI;
using UI;

namespace CatCup.Content.UI.Windows;

/// <summary>
/// The settings window of the "Windows" scene: a title, rows for sound, vibration and language, and a back
/// button. The window is built inactive, as windows are stored; the manager shows it.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string TitleTerm = "Settings";
    public const string SoundTerm = "Sound";
    public const string VibrationTerm = "Vibration";
    public const string LanguageTerm = "Language";
    public const string BackTerm = "Back";

    /// <summary>Each language's name in itself, the same in every language.</summary>
    public const string RussianName = "Русский";
    public const string EnglishName = "English";

    private const float KnobWidth = 80f;

    public static readonly Color PanelColor = UiPalette.Window;
    public static readonly Color TrackColor = UiPalette.PanelLight;
    public static readonly Color FillColor = UiPalette.Action;
    public static readonly Color KnobColor = UiPalette.Text;

    /// <summary>Builds the window under <paramref name="canvas"/>; the scene's scope injects it.</summary>
    public static SettingsWindow Build(Component canvas)
    {
        var root = canvas.CreateUiChild("SettingsWindow", stretch: true);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = PanelColor;
        var window = root.gameObject.AddComponent<SettingsWindow>();
        window._windowType = UIWindowType.Settings;

        var card = Area(root, "Panel", new Vector2(0.04f, 0.3f), new Vector2(0.96f, 0.8f));
        var cardImage = card.gameObject.AddComponent<Image>().Round(56f);
        cardImage.color = UiPalette.Panel;
        cardImage.raycastTarget = false;
        var icon = Area(root, "Icon", new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.9f));
        icon.sizeDelta = new Vector2(150f, 150f);
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = UiIcons.Get(UiIcon.Settings);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        iconImage.color = UiPalette.Secondary;
        Label(root, "Title", TitleTerm, new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.86f), 72).bold = true;
        window._soundsSlider = Row(root, SoundTerm, 0.66f, out _).gameObject.AddComponent<ToggleSwitch>();

        var vibration = Row(root, VibrationTerm, 0.52f, out var vibrationSlider);
        vibrationSlider.wholeNumbers = true;
        var vibrationView = vibration.gameObject.AddComponent<OnSliderActionView>();
        vibrationView._slider = vibrationSlider;
        window._vibrationSlider = vibrationView;

        // A slider would move to where it is pressed and keep its value under a tap on the knob or the middle;
        // like the other two switches, this one flips on a tap anywhere and looks the same while taking no drag.
        vibrationSlider.interactable = false;
        var colors = vibrationSlider.colors;
        colors.disabledColor = Color.white;
        vibrationSlider.colors = colors;
        vibrationSlider.transition = Selectable.Transition.None;
        vibration.gameObject.AddComponent<EventTrigger>()
            .AddListener(EventTriggerType.PointerClick, _ => vibrationView.SetValue(vibrationSlider.value == 0f ? 1f : 0f));

        var language = Row(root, LanguageTerm, 0.38f, out _).gameObject.AddComponent<ToggleSwitch>();
        window._languageSlider = language;
        LanguageSides(root, language, 0.38f);

        var back = Area(root, "Back", new Vector2(0.3f, 0.12f), new Vector2(0.7f, 0.2f));
        back.gameObject.AddComponent<Image>().AsButton(36f).color = UiPalette.Secondary;
        window._backButton = back.gameObject.AddComponent<Button>();
        var backLabel = Label(back, "Text", BackTerm, Vector2.Zero, Vector2.One, 48);
        backLabel.raycastTarget = false;
        backLabel.bold = true;
        window._backButton.WithIcon(UiIcon.Back);
        return window;
    }

    /// <summary>A label on the left and a two-state slider on the right, at a height given as a fraction.</summary>
    private static RectTransform Row(RectTransform window, string term, float y, out Slider slider)
    {
        Label(window, term, term, new Vector2(0.08f, y), new Vector2(0.5f, y + 0.08f), 56).alignment = TextAnchor.MiddleLeft;
        var track = Area(window, term + "Switch", new Vector2(0.6f, y + 0.015f), new Vector2(0.88f, y + 0.065f));
        track.gameObject.AddComponent<Image>().Round(48f).color = TrackColor;
        slider = track.gameObject.AddComponent<Slider>();

        var fillArea = Area(track, "Fill Area", Vector2.Zero, Vector2.One);
        var fill = Area(fillArea, "Fill", Vector2.Zero, new Vector2(0f, 1f));
        var fillImage = fill.gameObject.AddComponent<Image>().Round(48f);
        fillImage.color = FillColor;
        fillImage.raycastTarget = false;
        slider.fillRect = fill;

        // The knob slides between the track's ends, never past them, so a tap on any part of it lands on the track.
        var handleArea = Area(track, "Handle Slide Area", Vector2.Zero, Vector2.One);
        handleArea.sizeDelta = new Vector2(-KnobWidth, 0f);
        var handle = Area(handleArea, "Handle", Vector2.Zero, new Vector2(0f, 1f));
        handle.sizeDelta = new Vector2(KnobWidth, 0f);
        var handleImage = handle.gameObject.AddComponent<Image>().AsButton(48f);
        handleImage.color = KnobColor;
        handleImage.raycastTarget = false;
        slider.handleRect = handle;
        return track;
    }

    /// <summary>
    /// Each language's own name under its end of the switch (off, knob left, is Russian), the chosen one lit: a player
    /// who cannot read the current language still finds the side of theirs.
    /// </summary>
    private static void LanguageSides(RectTransform window, ToggleSwitch language, float y)
    {
        var russian = Side(window, "Russian", RussianName, new Vector2(0.6f, y - 0.02f), new Vector2(0.74f, y + 0.012f), TextAnchor.MiddleLeft);
        var english = Side(window, "English", EnglishName, new Vector2(0.74f, y - 0.02f), new Vector2(0.88f, y + 0.012f), TextAnchor.MiddleRight);
        language.OnToggleOff.AddListener(() => (russian.color, english.color) = (KnobColor, UiPalette.Faint));
        language.OnToggleOn.AddListener(() => (russian.color, english.color) = (UiPalette.Faint, KnobColor));
    }

    private static Text Side(RectTransform window, string name, string caption, Vector2 min, Vector2 max, TextAnchor alignment)
    {
        var rect = Area(window, name, min, max);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = 34;
        text.color = UiPalette.Faint;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    private static Text Label(RectTransform parent, string name, string term, Vector2 min, Vector2 max, int size)
    {
        var rect = Area(parent, name, min, max);
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = KnobColor;
        text.raycastTarget = false;
        rect.gameObject.AddComponent<LocalizedText>().term = term;
        return text;
    }

    private static RectTransform Area(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var rect = parent.CreateUiChild(name);
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }
}
