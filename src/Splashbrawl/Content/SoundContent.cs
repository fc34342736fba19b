namespace Splashbrawl.Content;

/// <summary>The seven sound cues, synthesized at load from parameters.</summary>
public static class SoundContent
{
    /// <summary>Gives the sound service its clips.</summary>
    public static void Build(GameSceneParts parts)
    {
    }
}
