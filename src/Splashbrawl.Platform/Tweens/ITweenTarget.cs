using System.Numerics;

namespace Splashbrawl.Platform.Tweens;

/// <summary>
/// Something a tween can drive besides a scene node: a value read and written by channel number (an interface
/// rectangle's size, a slider's value). Floats use X, 2D values X and Y, 3D values X, Y and Z. A target that is a
/// <see cref="Scenes.Component"/> has its tweens dropped once it no longer exists.
/// </summary>
public interface ITweenTarget
{
    /// <summary>The current value of <paramref name="channel"/>.</summary>
    Vector4 GetTweenValue(int channel);

    /// <summary>Writes <paramref name="value"/> to <paramref name="channel"/>.</summary>
    void SetTweenValue(int channel, Vector4 value);
}
