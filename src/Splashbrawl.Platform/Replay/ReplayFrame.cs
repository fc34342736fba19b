namespace Splashbrawl.Platform.Replay;

/// <summary>
/// What was drawn at one replay time, blended between the two recorded frames around it: each actor's rig, root
/// pose, the local poses of its animated nodes, which renderers were shown and which trails drew. Reused from
/// sample to sample; holds no live object's state.
/// </summary>
public sealed class ReplayFrame
{
    private readonly int[] _id;
    private readonly ReplayRig?[] _rig;
    private readonly ReplayPose[] _root;
    private readonly ulong[] _shown;
    private readonly uint[] _trailsOn;
    private readonly int[] _animatedCount;
    private readonly ReplayPose[] _animated;
    private readonly float[] _trailWidth;

    /// <summary>A frame for up to <paramref name="maxActors"/> actors.</summary>
    public ReplayFrame(int maxActors = ReplayBuffer.DefaultMaxActors)
    {
        MaxActors = maxActors;
        _id = new int[maxActors];
        _rig = new ReplayRig?[maxActors];
        _root = new ReplayPose[maxActors];
        _shown = new ulong[maxActors * 2];
        _trailsOn = new uint[maxActors];
        _animatedCount = new int[maxActors];
        _animated = new ReplayPose[maxActors * ReplayRig.MaxAnimated];
        _trailWidth = new float[maxActors * ReplayRig.MaxTrails];
    }

    /// <summary>Most actors a frame holds.</summary>
    public int MaxActors { get; }

    /// <summary>The replay time sampled.</summary>
    public double Time { get; internal set; }

    /// <summary>Actors in the frame.</summary>
    public int ActorCount { get; internal set; }

    /// <summary>Object identity of actor <paramref name="k"/> when it was recorded.</summary>
    public int IdOf(int k) => _id[k];

    /// <summary>The rig of actor <paramref name="k"/>.</summary>
    public ReplayRig RigOf(int k) => _rig[k]!;

    /// <summary>World pose of actor <paramref name="k"/>'s root.</summary>
    public ref readonly ReplayPose RootOf(int k) => ref _root[k];

    /// <summary>Local poses of actor <paramref name="k"/>'s animated nodes, in its rig's order.</summary>
    public ReadOnlySpan<ReplayPose> AnimatedOf(int k) => _animated.AsSpan(k * ReplayRig.MaxAnimated, _animatedCount[k]);

    /// <summary>True when renderer <paramref name="renderer"/> of actor <paramref name="k"/> was shown.</summary>
    public bool IsShown(int k, int renderer)
        => renderer < 64 ? (_shown[k * 2] & (1UL << renderer)) != 0 : (_shown[k * 2 + 1] & (1UL << (renderer - 64))) != 0;

    /// <summary>True when trail <paramref name="trail"/> of actor <paramref name="k"/> was laying points.</summary>
    public bool IsTrailOn(int k, int trail) => (_trailsOn[k] & (1u << trail)) != 0;

    /// <summary>Start width of trail <paramref name="trail"/> of actor <paramref name="k"/>.</summary>
    public float TrailWidth(int k, int trail) => _trailWidth[k * ReplayRig.MaxTrails + trail];

    /// <summary>Index of the actor recorded as <paramref name="id"/>, or -1.</summary>
    public int IndexOf(int id)
    {
        for (int k = 0; k < ActorCount; k++) if (_id[k] == id) return k;
        return -1;
    }

    internal void Set(int k, int id, ReplayRig rig, in ReplayPose root, ulong shownLow, ulong shownHigh, uint trailsOn)
    {
        _id[k] = id;
        _rig[k] = rig;
        _root[k] = root;
        _shown[k * 2] = shownLow;
        _shown[k * 2 + 1] = shownHigh;
        _trailsOn[k] = trailsOn;
    }

    internal Span<ReplayPose> AnimatedSlots(int k, int count)
    {
        _animatedCount[k] = count;
        return _animated.AsSpan(k * ReplayRig.MaxAnimated, count);
    }

    internal Span<float> TrailWidths(int k) => _trailWidth.AsSpan(k * ReplayRig.MaxTrails, ReplayRig.MaxTrails);

    /// <summary>Forgets every actor (frames keep their rigs referenced otherwise).</summary>
    public void Clear()
    {
        for (int k = 0; k < ActorCount; k++) _rig[k] = null;
        ActorCount = 0;
    }
}
