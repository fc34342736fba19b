namespace Splashbrawl.Platform.Replay;

/// <summary>An effect that started during the recording: its kind (the game's numbering), when and where.</summary>
public struct ReplayEffect
{
    /// <summary>Scaled time it started.</summary>
    public double Time;
    /// <summary>The game's kind of effect.</summary>
    public int Kind;
    /// <summary>World placement when it started.</summary>
    public ReplayPose Pose;
}
