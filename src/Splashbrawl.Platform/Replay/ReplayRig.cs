using System.Numerics;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Replay;

/// <summary>
/// What a recorded actor (an object and its subtree) is made of, taken once when it is first tracked: the nodes
/// on the way from its root to every renderer and trail with their rest placement, which of them its animator
/// drives (their local poses are recorded each frame), and each renderer's mesh and a copy of its material as it
/// was then. A replay poses these from recorded values alone; the live objects are only read while recording.
/// </summary>
public sealed class ReplayRig
{
    /// <summary>Most nodes an animator may drive and still be recorded (the rest keep their rest pose).</summary>
    public const int MaxAnimated = 8;

    /// <summary>Most renderers and trails of one actor that are recorded.</summary>
    public const int MaxRenderers = 128, MaxTrails = 16;

    private readonly SceneNode[] _nodes;
    private readonly int[] _parent;
    private readonly ReplayPose[] _rest;
    // Filled in place when the animator has bound its nodes (during a recorded frame, so nothing is made then).
    private readonly int[] _animatedNode = new int[MaxAnimated];
    private int _animatedCount;
    private readonly int[] _slotOf;
    private readonly Animator? _animator;
    private bool _animatedKnown;
    private readonly MeshRenderer[] _renderers;
    private readonly int[] _rendererNode;
    private readonly Mesh?[] _meshes;
    private readonly Material?[] _materials;
    private readonly TrailRenderer[] _trails;
    private readonly int[] _trailNode;

    /// <summary>The rig of <paramref name="root"/> as it is now (inactive parts included).</summary>
    public ReplayRig(SceneObject root)
    {
        Root = root;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        if (renderers.Count > MaxRenderers) renderers.RemoveRange(MaxRenderers, renderers.Count - MaxRenderers);
        var trails = new List<TrailRenderer>();
        root.GetComponentsInChildren(trails, true);
        if (trails.Count > MaxTrails) trails.RemoveRange(MaxTrails, trails.Count - MaxTrails);

        var nodes = new List<SceneNode>();
        var index = new Dictionary<SceneObject, int>();
        var parents = new List<int>();
        int Add(SceneObject o)
        {
            if (index.TryGetValue(o, out int i)) return i;
            int p = ReferenceEquals(o, root) || o.Parent == null ? -1 : Add(o.Parent);
            i = nodes.Count;
            nodes.Add(o.Node);
            parents.Add(p);
            index[o] = i;
            return i;
        }
        Add(root);
        _rendererNode = new int[renderers.Count];
        _meshes = new Mesh?[renderers.Count];
        _materials = new Material?[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            _rendererNode[i] = Add(renderers[i].Owner);
            _meshes[i] = renderers[i].Mesh;
            // A copy, so a flash or recolour after the moment never shows in its replay.
            _materials[i] = renderers[i].DrawMaterial?.Clone();
        }
        _trailNode = new int[trails.Count];
        for (int i = 0; i < trails.Count; i++) _trailNode[i] = Add(trails[i].Owner);
        _renderers = renderers.ToArray();
        _trails = trails.ToArray();
        _nodes = nodes.ToArray();
        _parent = parents.ToArray();
        _rest = new ReplayPose[_nodes.Length];
        for (int i = 0; i < _nodes.Length; i++)
            _rest[i] = new ReplayPose(_nodes[i].LocalPosition, _nodes[i].LocalRotation, _nodes[i].LocalScale);

        _animator = root.GetComponent<Animator>();
        _slotOf = new int[_nodes.Length];
        for (int i = 0; i < _slotOf.Length; i++) _slotOf[i] = -1; // not Array.Fill: see NavRects.Build
        TrailLooks = new TrailLook[_trails.Length];
        for (int i = 0; i < _trails.Length; i++) TrailLooks[i] = new TrailLook(_trails[i]);
    }

    /// <summary>The actor's root object.</summary>
    public SceneObject Root { get; }

    /// <summary>Nodes of the rig; node 0 is the root.</summary>
    public int NodeCount => _nodes.Length;

    /// <summary>Parent of node <paramref name="i"/> within the rig (-1 for the root).</summary>
    public int ParentOf(int i) => _parent[i];

    /// <summary>Nodes whose local poses are recorded each frame.</summary>
    public int AnimatedCount => _animatedCount;

    /// <summary>Renderers of the actor.</summary>
    public int RendererCount => _renderers.Length;

    /// <summary>Node that carries renderer <paramref name="i"/>.</summary>
    public int RendererNode(int i) => _rendererNode[i];

    /// <summary>Identity of the object that carries renderer <paramref name="i"/> (the live one; a replay draws without it).</summary>
    public int RendererObjectId(int i) => _renderers[i].Owner.Id;

    /// <summary>True when <paramref name="objectId"/> is one of the actor's renderer objects.</summary>
    public bool OwnsRenderer(int objectId)
    {
        for (int i = 0; i < _renderers.Length; i++) if (_renderers[i].Owner.Id == objectId) return true;
        return false;
    }

    /// <summary>True when renderer <paramref name="i"/> casts a round shadow, and its radius (0: from its bounds).</summary>
    public bool CastsShadow(int i, out float radius)
    {
        radius = _renderers[i].ShadowRadius;
        return _renderers[i].CastShadow;
    }

    /// <summary>Mesh of renderer <paramref name="i"/>.</summary>
    public Mesh? RendererMesh(int i) => _meshes[i];

    /// <summary>Material of renderer <paramref name="i"/> as it was when the rig was made.</summary>
    public Material? RendererMaterial(int i) => _materials[i];

    /// <summary>Trails of the actor.</summary>
    public int TrailCount => _trails.Length;

    /// <summary>Node that carries trail <paramref name="i"/> (its head).</summary>
    public int TrailNode(int i) => _trailNode[i];

    /// <summary>How each trail looks, in trail order (its width is recorded per frame).</summary>
    public TrailLook[] TrailLooks { get; }

    /// <summary>How a trail looks: lifetime, end width and colours (the start width grows with play, so it is recorded).</summary>
    public readonly struct TrailLook
    {
        /// <summary>Seconds a point lives.</summary>
        public readonly float Time;
        /// <summary>Width at the tail.</summary>
        public readonly float EndWidth;
        /// <summary>Colour at the head.</summary>
        public readonly Color StartColor;
        /// <summary>Colour at the tail.</summary>
        public readonly Color EndColor;

        internal TrailLook(TrailRenderer t)
        {
            Time = t.Time;
            EndWidth = t.EndWidth;
            StartColor = t.StartColor;
            EndColor = t.EndColor;
        }
    }

    // Recording: the live state, read once per recorded frame.

    // The animator binds its nodes on its first step; until then the actor is recorded in its rest pose.
    private void LearnAnimated()
    {
        if (_animatedKnown || _animator == null || !_animator.IsBound) return;
        _animatedKnown = true;
        foreach (var driven in _animator.DrivenNodes)
        {
            if (driven == null || _animatedCount == MaxAnimated) continue;
            for (int i = 1; i < _nodes.Length; i++)
            {
                if (!ReferenceEquals(_nodes[i], driven) || _slotOf[i] >= 0) continue;
                _slotOf[i] = _animatedCount;
                _animatedNode[_animatedCount++] = i;
                break;
            }
        }
    }

    // Posing a live copy: the same body built from the same template has its parts in the same order, so a
    // recorded frame (or a snapshot made from one on another machine) poses it part for part.

    /// <summary>
    /// The live node of animated part <paramref name="slot"/>, in the order the recorded frames hold them (null
    /// past the last). A body whose animator never stepped has it bound now, so its parts map as a recorded one's do.
    /// </summary>
    public SceneNode? AnimatedNode(int slot)
    {
        if (!_animatedKnown)
        {
            _animator?.BindNow();
            LearnAnimated();
        }
        return slot >= 0 && slot < _animatedCount ? _nodes[_animatedNode[slot]] : null;
    }

    /// <summary>The live renderer <paramref name="i"/> (in the order the recorded shown bits count them).</summary>
    public MeshRenderer Renderer(int i) => _renderers[i];

    /// <summary>The live trail <paramref name="i"/> (in the order the recorded trail bits count them).</summary>
    public TrailRenderer Trail(int i) => _trails[i];

    /// <summary>Records the animated nodes' local poses into <paramref name="into"/>; returns how many.</summary>
    internal int CaptureAnimated(Span<ReplayPose> into)
    {
        if (!_animatedKnown) LearnAnimated();
        for (int i = 0; i < _animatedCount; i++)
        {
            var n = _nodes[_animatedNode[i]];
            into[i] = new ReplayPose(n.LocalPosition, n.LocalRotation, n.LocalScale);
        }
        return _animatedCount;
    }

    internal void CaptureShown(out ulong low, out ulong high)
    {
        low = high = 0;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!r.Enabled || !r.Owner.ActiveInHierarchy || r.Mesh == null) continue;
            if (i < 64) low |= 1UL << i;
            else high |= 1UL << (i - 64);
        }
    }

    internal uint CaptureTrails(Span<float> widths)
    {
        uint on = 0;
        for (int i = 0; i < _trails.Length; i++)
        {
            var t = _trails[i];
            widths[i] = t.StartWidth;
            if (t.Enabled && t.Emitting && t.Owner.ActiveInHierarchy) on |= 1u << i;
        }
        return on;
    }

    /// <summary>
    /// World matrices of every rig node for a root pose and the recorded local poses of the animated nodes
    /// (the other nodes keep their rest pose). <paramref name="world"/> needs <see cref="NodeCount"/> entries.
    /// </summary>
    public void ComputeWorld(in ReplayPose root, ReadOnlySpan<ReplayPose> animated, Span<Matrix4x4> world)
    {
        world[0] = root.ToMatrix();
        // Parents come before their children in the rig, so one pass from the root down does.
        for (int i = 1; i < _nodes.Length; i++)
        {
            int slot = _slotOf[i];
            var local = slot >= 0 && slot < animated.Length ? animated[slot] : _rest[i];
            world[i] = local.ToMatrix() * world[_parent[i]];
        }
    }

    /// <summary>The world matrix of node <paramref name="node"/> alone (its chain up to the root), for a root pose and animated local poses.</summary>
    public Matrix4x4 NodeWorld(int node, in ReplayPose root, ReadOnlySpan<ReplayPose> animated)
    {
        var m = Matrix4x4.Identity;
        for (int i = node; i > 0; i = _parent[i])
        {
            int slot = _slotOf[i];
            var local = slot >= 0 && slot < animated.Length ? animated[slot] : _rest[i];
            m *= local.ToMatrix();
        }
        return m * root.ToMatrix();
    }
}
