/*
 * Assembles the score bar's template: a rounded back, a fill driven by a slider the player cannot
 * drag, and three star marks. Build hands the slider and the marks to LevelScoreProgressBar, while
 * BuildMark gives each star its own colour, animation and sparkle references. Nothing is lit or
 * played here.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;

namespace CatCup.Content.UI.Hud;

/// <summary>The HUD's score bar: a 0-to-1 slider filling left to right, with star marks at one third, two thirds and the end.</summary>
public static class LevelScoreBarTemplate
{
    public static readonly Vector2 Size = new(760f, 44f);

    public static readonly Color DarkStar = new(1f, 1f, 1f, 0.35f);

    public static readonly Color LitStar = UiPalette.Gold;

    public static LevelScoreProgressBar Build(World world)
    {
        var root = world.CreateTemplate("LevelScoreProgressBar");
        root.AddComponent<RectTransform>().sizeDelta = Size;
        var bar = root.AddComponent<LevelScoreProgressBar>();

        UiKit.Panel(root, "Back", new Color(0f, 0f, 0f, 0.35f), stretch: true).Round(Size.Y * 0.5f).raycastTarget = false;
        var fillArea = root.CreateUiChild("FillArea", stretch: true);
        var fill = UiKit.Panel(fillArea.gameObject, "Fill", UiPalette.Reward, stretch: true).Round(Size.Y * 0.5f);
        fill.raycastTarget = false;

        var slider = root.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.SetValueWithoutNotify(0f);
        bar._progressLevel = slider;

        // The marks are anchors on the same 0-to-1 range as the slider, so on the 760-wide bar the
        // first star is centred about 253 units in, where the fill ends at one third. The array
        // length sets the number of stars.
        float[] marks = [1f / 3f, 2f / 3f, 1f];
        bar._stars = new StarInProgressbar[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            bar._stars[i] = BuildMark(root, i, marks[i]);
        }

        return bar;
    }

    private static StarInProgressbar BuildMark(GameObject root, int index, float at)
    {
        var image = UiKit.Icon(root, "Star" + (index + 1), UiIcon.Star, DarkStar, new Vector2(at, 0.5f), new Vector2(84f, 84f));
        var mark = image.gameObject.AddComponent<StarInProgressbar>();
        mark._star = image;
        mark._passedStarColor = LitStar;
        mark._animation = image.gameObject.AddComponent<ScaleAnimationOneIncrease>();

        // One burst of 12 at time 0 with no steady rate, and only when something plays it. At
        // speed 120 for 0.4 seconds a spark travels 48 units, just past the star's half width of
        // 42.
        var effect = image.gameObject.CreateChild("Sparkle").AddComponent<ParticleSystem>();
        effect.playOnAwake = false;
        effect.loop = false;
        effect.duration = 0.4f;
        effect.rateOverTime = 0f;
        effect.bursts = [new ParticleBurst(0f, 12)];
        effect.startLifetime = 0.4f;
        effect.startSpeed = 120f;
        effect.startSize = 12f;
        effect.startColor = LitStar;
        effect.shape = ParticleSystemShapeType.Sphere;
        mark._effect = effect;
        return mark;
    }
}
