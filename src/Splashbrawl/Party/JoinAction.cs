namespace Splashbrawl.Party;

/// <summary>What one device's presses did on the join screen.</summary>
public enum JoinAction
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>The device took a free slot.</summary>
    Joined,
    /// <summary>The slot's skin changed.</summary>
    SkinChanged,
    /// <summary>The slot was marked "Ready".</summary>
    Readied,
    /// <summary>"Ready" was taken back.</summary>
    Unreadied,
    /// <summary>The device left its slot.</summary>
    Left,
    /// <summary>Back with no slot joined: the screen is left for the title.</summary>
    BackToTitle,
}
