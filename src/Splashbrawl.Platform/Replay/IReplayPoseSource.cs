using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Replay;

/// <summary>Where the recorder reads an actor's root from: the pose the renderer is about to draw it at.</summary>
public interface IReplayPoseSource
{
    /// <summary>The world pose <paramref name="root"/> is drawn at this frame.</summary>
    ReplayPose RootPose(SceneObject root);
}

/// <summary>The scene's own placement of an object (what is drawn while nothing is blended between physics steps).</summary>
public sealed class NodePoseSource : IReplayPoseSource
{
    /// <summary>The one instance.</summary>
    public static readonly NodePoseSource Instance = new();

    /// <inheritdoc />
    public ReplayPose RootPose(SceneObject root)
    {
        var n = root.Node;
        return new ReplayPose(n.Position, n.Rotation, n.LossyScale);
    }
}

/// <summary>
/// Roots as the frame snapshot draws them: a root that is a physics body is blended between its last two steps by
/// the fraction of the next step that has passed, like every renderer on it; any other root where it is.
/// </summary>
public sealed class DrawnPoseSource : IReplayPoseSource
{
    /// <summary>The one instance.</summary>
    public static readonly DrawnPoseSource Instance = new();

    /// <inheritdoc />
    public ReplayPose RootPose(SceneObject root)
    {
        var n = root.Node;
        var pos = n.Position;
        var rot = n.Rotation;
        var body = root.GetComponent<RigidBody>();
        if (body != null && body.Enabled)
            SnapshotCapture.DrawnPose(body, pos, rot, Math.Clamp(root.Scene.Time.FixedStepFraction, 0f, 1f), out pos, out rot);
        return new ReplayPose(pos, rot, n.LossyScale);
    }
}
