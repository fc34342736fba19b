namespace Splashbrawl.Platform.Tweens;

/// <summary>Easing curves of a tween: how the eased fraction follows the elapsed fraction of its duration.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Decelerating (the default): fast start, soft arrival.</summary>
    OutQuad,
    /// <summary>Accelerating.</summary>
    InQuad,
    /// <summary>Accelerating, then decelerating.</summary>
    InOutQuad,
    /// <summary>Overshoots the target a little, then settles on it.</summary>
    OutBack,
    /// <summary>Springs past the target and wobbles into place.</summary>
    OutElastic,
}

/// <summary>The easing curves as functions of the elapsed fraction.</summary>
public static class EaseCurves
{
    /// <summary>The eased fraction of <paramref name="t"/> in [0, 1]; 0 maps to 0 and 1 to exactly 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: // OutQuad
                return 1f - (1f - t) * (1f - t);
        }
    }
}
