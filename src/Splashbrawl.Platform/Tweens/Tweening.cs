using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tweens;

/// <summary>
/// Starting and stopping tweens from the things they animate. Every call reaches the scene's
/// <see cref="TweenSystem"/>; start values are read when a tween starts (after its delay), the easing defaults to
/// <see cref="Ease.OutQuad"/>, and a finished tween sits exactly on its target value.
/// </summary>
public static class Tweening
{
    private static TweenSystem Tweens(this SceneNode node) => node.Owner.Scene.GetSystem<TweenSystem>();

    /// <summary>Animates the world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this SceneNode node, Vector3 to, float duration)
        => node.Tweens().StartNode(node, TweenKind.Position, new Vector4(to, 0), default, duration);

    /// <summary>Animates the local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this SceneNode node, Vector3 to, float duration)
        => node.Tweens().StartNode(node, TweenKind.LocalPosition, new Vector4(to, 0), default, duration);

    /// <summary>Animates the world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public static Tween TweenRotation(this SceneNode node, Quaternion to, float duration)
        => node.Tweens().StartNode(node, TweenKind.Rotation, default, Quaternion.Normalize(to), duration);

    /// <summary>Animates the world rotation to the Euler angles <paramref name="degrees"/> (shortest arc).</summary>
    public static Tween TweenRotation(this SceneNode node, Vector3 degrees, float duration)
        => node.TweenRotation(SceneNode.FromEuler(degrees), duration);

    /// <summary>Animates the local rotation to <paramref name="to"/> along the shortest arc.</summary>
    public static Tween TweenLocalRotation(this SceneNode node, Quaternion to, float duration)
        => node.Tweens().StartNode(node, TweenKind.LocalRotation, default, Quaternion.Normalize(to), duration);

    /// <summary>Animates the local rotation to the Euler angles <paramref name="degrees"/> (shortest arc).</summary>
    public static Tween TweenLocalRotation(this SceneNode node, Vector3 degrees, float duration)
        => node.TweenLocalRotation(SceneNode.FromEuler(degrees), duration);

    /// <summary>Animates the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenLocalScale(this SceneNode node, Vector3 to, float duration)
        => node.Tweens().StartNode(node, TweenKind.LocalScale, new Vector4(to, 0), default, duration);

    /// <summary>Animates the local scale to <paramref name="to"/> on all three axes.</summary>
    public static Tween TweenLocalScale(this SceneNode node, float to, float duration)
        => node.TweenLocalScale(new Vector3(to), duration);

    /// <summary>
    /// A randomised shake of the local position that ends exactly where it began (see
    /// <see cref="TweenSystem.Shake"/>); uses the host's seeded random.
    /// </summary>
    public static Tween ShakePosition(this SceneNode node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => node.Tweens().Shake(node, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Animates a float channel of a component target (an interface value) to <paramref name="to"/>.</summary>
    public static Tween TweenTo<T>(this T target, int channel, float to, float duration) where T : Component, ITweenTarget
        => target.Scene.GetSystem<TweenSystem>().To(target, channel, to, duration);

    /// <summary>Animates a 2D channel of a component target (a rectangle size) to <paramref name="to"/>.</summary>
    public static Tween TweenTo<T>(this T target, int channel, Vector2 to, float duration) where T : Component, ITweenTarget
        => target.Scene.GetSystem<TweenSystem>().To(target, channel, to, duration);

    /// <summary>Animates a 3D channel of a component target to <paramref name="to"/>.</summary>
    public static Tween TweenTo<T>(this T target, int channel, Vector3 to, float duration) where T : Component, ITweenTarget
        => target.Scene.GetSystem<TweenSystem>().To(target, channel, to, duration);

    /// <summary>Stops every tween of the node (position, rotation, scale, shake) without completing it.</summary>
    public static void KillTweens(this SceneNode node) => node.Owner.Scene.FindSystem<TweenSystem>()?.Kill(node);

    /// <summary>Stops every tween of a component target without completing it.</summary>
    public static void KillTweens<T>(this T target) where T : Component, ITweenTarget
        => target.Scene.FindSystem<TweenSystem>()?.Kill(target);

    /// <summary>True when the node has a running, delayed or waiting tween.</summary>
    public static bool IsTweening(this SceneNode node) => node.Owner.Scene.FindSystem<TweenSystem>()?.IsTweening(node) ?? false;

    /// <summary>Stops every tween of <paramref name="node"/> without completing it.</summary>
    public static void Kill(SceneNode node) => node.KillTweens();

    /// <summary><paramref name="second"/> runs once <paramref name="first"/> completed (both already started, same scene).</summary>
    public static Tween Sequence(Tween first, Tween second)
        => first.State?.System.Sequence(first, second, false) ?? first;

    /// <summary>
    /// An endless two-step sequence: <paramref name="first"/>, then <paramref name="second"/>, then again from the
    /// first, forever (a pulse: <c>Tweening.Loop(n.TweenLocalScale(1.1f, .25f), n.TweenLocalScale(1f, .25f))</c>).
    /// Ends when killed or when its target is destroyed.
    /// </summary>
    public static Tween Loop(Tween first, Tween second)
        => first.State?.System.Sequence(first, second, true) ?? first;
}
