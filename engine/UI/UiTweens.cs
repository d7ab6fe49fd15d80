/*
 * Adapts UI properties to the general tween factory: an extension method wraps one property in a
 * getter and a setter lambda and passes them on with the end value and duration. No state is kept
 * here, and the tween is returned so the caller can go on configuring it.
 */
namespace Nestling.Engine;

/// <summary>Tweens of UI values; each has the component as its target.</summary>
public static class UiTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same graphic competes
    /// for the same property.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic g, Color end, float duration)
        => Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    /// <summary>Only the alpha of the graphic's colour.</summary>
    public static ValueTween<float> TweenFade(this Graphic g, float endAlpha, float duration)
        => Tweens.ToAlpha(() => g.Color, c => g.Color = c, endAlpha, duration).SetTarget(g);

    /// <summary>
    /// Writes the group's own Alpha and no graphic's Color.
    /// </summary>
    public static ValueTween<float> TweenFade(this CanvasGroup group, float endAlpha, float duration)
        => Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>
    /// The end amount is passed on without a range check here.
    /// </summary>
    public static ValueTween<float> TweenFill(this Image image, float endAmount, float duration)
        => Tweens.To(() => image.FillAmount, a => image.FillAmount = a, endAmount, duration).SetTarget(image);

    /// <summary>Types <paramref name="fullText"/> out into the label (rich-text tags are never cut).</summary>
    public static TypingTween TweenText(this Label label, string fullText, float duration)
        => Tweens.Typing(t => label.Text = t, fullText, duration).SetTarget(label);

    /// <summary>
    /// Steps go through the Value setter, so its side effects occur during the tween too.
    /// </summary>
    public static ValueTween<float> TweenValue(this Slider slider, float end, float duration)
        => Tweens.To(() => slider.Value, v => slider.Value = v, end, duration).SetTarget(slider);

    /// <summary>
    /// The end is an absolute position: from X 10, an end of 50 moves by 40.
    /// </summary>
    public static ValueTween<System.Numerics.Vector2> TweenAnchoredPosition(this RectTransform rect, System.Numerics.Vector2 end, float duration)
        => Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);
}
