using Splashbrawl.Platform.Audio;

namespace Splashbrawl.Services;

/// <summary>The pieces the <see cref="MusicDirector"/> plays.</summary>
public sealed class MusicSet
{
    /// <summary>The title's loop.</summary>
    public required MusicPiece Title { get; init; }
    /// <summary>The match's loop; its lift is for the last two fighters.</summary>
    public required MusicPiece Match { get; init; }
    /// <summary>Won: once.</summary>
    public required MusicPiece Victory { get; init; }
    /// <summary>Lost: once.</summary>
    public required MusicPiece Lose { get; init; }
    /// <summary>The party rounds' loop; its lift is sudden death.</summary>
    public required MusicPiece Party { get; init; }
    /// <summary>The short phrase the options' music slider plays.</summary>
    public required SoundClip Sample { get; init; }

    /// <summary>Every piece, loops first.</summary>
    public MusicPiece[] All => new[] { Title, Match, Party, Victory, Lose };
}
