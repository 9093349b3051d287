/*
 * Builds tweens that animate one property of an interface component from its current value to a
 * given end value. Each method passes the runner of the component's world a getter and a setter,
 * then marks the component as the tween's target. The returned tween can be configured further by
 * the caller.
 */
using System.Numerics;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.UI;

/// <summary>
/// Fades, fills and moves of interface components on their world's tween runner, targeted at the
/// component (so <c>world.Tweens.Kill(component)</c> stops them, and a destroyed component's tween ends quietly).
/// </summary>
public static class UiTweens
{
    public static Tweener<float> TweenFade(this CanvasGroup group, float endValue, float duration) =>
        group.World.Tweens.To(() => group.alpha, v => group.alpha = v, endValue, duration).SetTarget(group);

    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endValue, float duration) =>
        graphic.World.Tweens.To(() => graphic.color.a, v => graphic.color = graphic.color with { a = v }, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Drives all four channels, alpha included, so running it beside a fade of the same graphic
    /// makes both write alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        graphic.World.Tweens.To(() => graphic.color, v => graphic.color = v, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// The end value is clamped to 0..1 before the tween starts, so a request for 1.4 fills to 1
    /// and -0.2 empties to 0.
    /// </summary>
    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        image.World.Tweens.To(() => image.fillAmount, v => image.fillAmount = v, MathfEx.Clamp01(endValue), duration).SetTarget(image);

    /// <summary>
    /// Writes through the slider's own value property; unlike the fill tween, the end value is
    /// passed on unclamped.
    /// </summary>
    public static Tweener<float> TweenValue(this Slider slider, float endValue, float duration) =>
        slider.World.Tweens.To(() => slider.value, v => slider.value = v, endValue, duration).SetTarget(slider);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rectTransform, Vector2 endValue, float duration) =>
        rectTransform.World.Tweens.To(() => rectTransform.anchoredPosition, v => rectTransform.anchoredPosition = v, endValue, duration).SetTarget(rectTransform);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rectTransform, Vector2 endValue, float duration) =>
        rectTransform.World.Tweens.To(() => rectTransform.sizeDelta, v => rectTransform.sizeDelta = v, endValue, duration).SetTarget(rectTransform);
}
