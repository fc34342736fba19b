using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Services;

/// <summary>Registers itself as the shared instance; nothing else reads it.</summary>
public sealed class LogManager : Behaviour
{
    /// <summary>The shared instance.</summary>
    public static LogManager? Instance;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
