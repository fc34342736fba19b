using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Services;

/// <summary>
/// Puts the game-speed setting on the game's clock (<c>GameTime.Speed</c>) every frame, also while paused, so a
/// change on the options screen applies from the next frame on. Party rounds play at full speed.
/// </summary>
public sealed class GameSpeed : SceneSystem
{
    /// <summary>True for a load that ignores the setting (a party round).</summary>
    public bool FullSpeed { get; set; }

    /// <inheritdoc />
    public override bool RunsWhilePaused => true;

    /// <summary>Sets the clock's pace now.</summary>
    public void Apply() => Scene.Host.Time.Speed = FullSpeed ? 1f : GameOptions.SpeedFactor(Scene.Host.Prefs);

    /// <inheritdoc />
    protected override void OnPresent(float dt) => Apply();
}
