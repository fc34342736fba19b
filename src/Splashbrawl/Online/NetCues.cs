using Splashbrawl.Match;
using Splashbrawl.Services;

namespace Splashbrawl.Online;

/// <summary>
/// Which of the host's sounds and effects a client hears of: the round's own (swings, hits, splashes, the start
/// and the victory, the hit and splash effects and the winner's confetti). The host's menu clicks and payout stay
/// on the host; a client's menus click for themselves.
/// </summary>
public static class NetCues
{
    /// <summary>The highest effect kind on the wire.</summary>
    public const int MaxEffect = (int)eResource.HappyRed;

    /// <summary>True for a sound of the round, which goes to the clients.</summary>
    public static bool Sent(SoundType type) => type is SoundType.Attack or SoundType.Hit or SoundType.Water
        or SoundType.Victory or SoundType.Start;
}
