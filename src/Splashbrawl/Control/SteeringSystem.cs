using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Control;

/// <summary>Reads the devices once a frame before anything else, also while paused (a pad coming back resumes).</summary>
public sealed class SteeringSystem : SceneSystem
{
    /// <inheritdoc />
    public override int Order => -2000;

    /// <inheritdoc />
    public override bool RunsWhilePaused => true;

    /// <inheritdoc />
    protected override void OnInput() => Steering.Of(Scene.Host).Update(Scene.Host);
}
