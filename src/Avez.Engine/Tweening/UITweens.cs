using Avez.Engine.UI;

namespace Avez.Engine.Tweening;

/// <summary>Tweens of UI values.</summary>
public static class UITweens
{
    /// <summary>Tweens an image's fill amount (0 to 1).</summary>
    public static FloatTween TweenFillAmount(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = Math.Clamp(v, 0f, 1f), to, duration).SetTarget(image);

    /// <summary>Tweens a graphic's colour.</summary>
    public static ColorTween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, to, duration).SetTarget(graphic);
}
