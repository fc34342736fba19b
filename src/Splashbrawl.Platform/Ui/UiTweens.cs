using System.Numerics;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Ui;

/// <summary>Tweens of interface values: a rectangle's size or anchored position, a slider's value.</summary>
public static class UiTweens
{
    /// <summary>Animates the rectangle's size (not its scale) to <paramref name="to"/>.</summary>
    public static Tween TweenSize(this UiRect rect, Vector2 to, float duration)
        => rect.TweenTo(UiRect.SizeChannel, to, duration);

    /// <summary>Animates the rectangle's anchored position to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this UiRect rect, Vector2 to, float duration)
        => rect.TweenTo(UiRect.AnchoredPositionChannel, to, duration);

    /// <summary>Animates the slider's value to <paramref name="to"/>.</summary>
    public static Tween TweenValue(this Slider slider, float to, float duration)
        => slider.TweenTo(Slider.ValueChannel, to, duration);
}
