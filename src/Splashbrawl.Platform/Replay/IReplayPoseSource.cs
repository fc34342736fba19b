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
