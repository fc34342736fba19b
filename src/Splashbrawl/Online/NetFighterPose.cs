using System.Numerics;

namespace Splashbrawl.Online;

/// <summary>
/// A fighter as a client draws it at one moment: blended between the two snapshots around that moment (positions
/// and scale linear, rotations along the shorter arc), with what is shown and who it is taken from the nearer one,
/// as the replay blends its recorded frames.
/// </summary>
public struct NetFighterPose
{
    /// <summary>Root position.</summary>
    public Vector3 Position;
    /// <summary>Root rotation.</summary>
    public Quaternion Rotation;
    /// <summary>Uniform scale.</summary>
    public float Scale;
    /// <summary>Skin, player number (0: computer) and state bits of the nearer snapshot.</summary>
    public byte Skin, Player, Flags;
    /// <summary>Renderers shown and trails on, from the nearer snapshot.</summary>
    public ulong Shown;
    /// <summary>Trails laying points.</summary>
    public ushort Trails;
    /// <summary>Animated parts in <see cref="Animated"/>.</summary>
    public int AnimatedCount;
    /// <summary>Local rotations of the animated parts, in the rig's order.</summary>
    public Parts Animated;

    /// <summary>Room for the animated parts' rotations, inline.</summary>
    [System.Runtime.CompilerServices.InlineArray(NetFighter.MaxAnimated)]
    public struct Parts
    {
        private Quaternion _first;
    }
}
