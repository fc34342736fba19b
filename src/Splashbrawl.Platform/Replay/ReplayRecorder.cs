using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Replay;

/// <summary>
/// Keeps the last <see cref="Seconds"/> seconds of what is drawn in a <see cref="ReplayBuffer"/>: at most
/// <see cref="SampleRate"/> frames a second of scaled time, each holding every tracked actor that is shown (root
/// pose as drawn, its animated nodes, shown renderers and trails), and the effects started with their times. It
/// runs after the render system in the present phase, only reads the scene, and nothing in the game reads it back,
/// so the simulation plays out the same with recording on or off. Allocates nothing per frame once every actor
/// has been tracked.
/// </summary>
public sealed class ReplayRecorder : SceneSystem
{
    /// <summary>Scaled seconds the buffer always spans.</summary>
    public const float Seconds = 5f;

    /// <summary>Most frames recorded per second of scaled time; faster displays record every few frames, slower ones every frame.</summary>
    public const int SampleRate = 60;

    /// <summary>Frames the buffer holds: enough for <see cref="Seconds"/> at <see cref="SampleRate"/> with room to spare.</summary>
    public const int FrameCapacity = (int)(Seconds * SampleRate) + 20;

    /// <summary>Started effects noted in one frame at most.</summary>
    public const int MaxEffectsPerFrame = 32;

    private const double Step = 1.0 / SampleRate;

    private readonly List<ReplayRig> _tracked = new();
    private readonly Dictionary<SceneObject, ReplayRig> _rigs = new();
    private readonly HashSet<int> _parts = new();
    private readonly SceneObject?[] _pendingEffect = new SceneObject?[MaxEffectsPerFrame];
    private readonly int[] _pendingKind = new int[MaxEffectsPerFrame];
    private int _pendingCount;
    // Taken when the first actor is tracked while recording is on, not in a frame of play, and none at all while it
    // is off (a headless run shows no replay); given back for the next scene's recorder when this one unloads.
    private ReplayBuffer? _buffer;
    private double _nextSample = double.NegativeInfinity;
    private double _lastSample = double.NegativeInfinity;
    private bool? _enabled;

    /// <summary>After the render system's present step, so what it is about to draw is final.</summary>
    public override int Order => 200;

    /// <summary>True while recording (the host's <see cref="Hosting.GameHost.RecordReplay"/> unless set here).</summary>
    public bool Enabled
    {
        get => _enabled ?? Scene.Host.RecordReplay;
        set => _enabled = value;
    }

    /// <summary>Where roots are read from: as the frame snapshot draws them, unless a test says otherwise.</summary>
    public IReplayPoseSource Poses { get; set; } = DrawnPoseSource.Instance;

    /// <summary>The recording (taken now if nothing was recorded yet).</summary>
    public ReplayBuffer Buffer => _buffer ??= ReplayBuffer.Take(FrameCapacity);

    /// <summary>The recording, or null while nothing has been recorded (recording off).</summary>
    public ReplayBuffer? Recording => _buffer;

    /// <summary>Actors tracked so far.</summary>
    public int TrackedCount => _tracked.Count;

    /// <summary>
    /// Records <paramref name="root"/> and its subtree from now on, whenever it is shown; tracking it again does
    /// nothing. Its rig (meshes, materials, nodes) is taken now, once.
    /// </summary>
    public void Track(SceneObject root)
    {
        if (_rigs.ContainsKey(root)) return;
        if (Enabled) _ = Buffer;
        var rig = new ReplayRig(root);
        _rigs[root] = rig;
        _tracked.Add(rig);
        for (int i = 0; i < rig.RendererCount; i++) _parts.Add(rig.RendererObjectId(i));
    }

    /// <summary>True when <paramref name="objectId"/> carries a renderer of a tracked actor (a replay leaves the live one out).</summary>
    public bool IsActorPart(int objectId) => _parts.Contains(objectId);

    /// <summary>The rig of a tracked actor, or null.</summary>
    public ReplayRig? RigOf(SceneObject root) => _rigs.GetValueOrDefault(root);

    /// <summary>Notes that <paramref name="effect"/> of the game's kind <paramref name="kind"/> started; its placement is read at the end of this frame.</summary>
    public void EffectStarted(SceneObject effect, int kind)
    {
        if (_pendingCount == MaxEffectsPerFrame) return;
        _pendingEffect[_pendingCount] = effect;
        _pendingKind[_pendingCount] = kind;
        _pendingCount++;
    }

    /// <summary>Frames the recorder has run its present step in (recording on), and the time they took in stopwatch ticks (for the bench).</summary>
    public int Presents { get; private set; }

    /// <summary>Stopwatch ticks spent in the present steps counted by <see cref="Presents"/>.</summary>
    public long PresentTicks { get; private set; }

    /// <summary>Bytes those present steps allocated.</summary>
    public long PresentAllocatedBytes { get; private set; }

    /// <inheritdoc />
    protected internal override void OnPresent(float dt)
    {
        if (!Enabled)
        {
            DropPending();
            return;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Present(dt);
        PresentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        PresentAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        Presents++;
    }

    private void Present(float dt)
    {
        if (!Enabled)
        {
            DropPending();
            return;
        }
        double now = Scene.Time.Now;
        var buffer = Buffer;
        for (int i = 0; i < _pendingCount; i++)
        {
            var fx = _pendingEffect[i]!;
            if (!fx.Exists) continue;
            var n = fx.Node;
            buffer.AddEffect(new ReplayEffect { Time = now, Kind = _pendingKind[i], Pose = new ReplayPose(n.Position, n.Rotation, n.LossyScale) });
        }
        DropPending();

        // A fast display records every few frames, a slow one every frame: a frame is recorded once it is within
        // half a frame of the next sample time, which then moves on by one sample step (never to less than a step
        // from now, less half a frame). So there are at most SampleRate frames a second, and a frozen time scale
        // records nothing new.
        double half = dt * 0.5;
        if (now <= _lastSample || now < _nextSample - half) return;
        _nextSample = Math.Max(_nextSample + Step, now + Step - half);
        _lastSample = now;
        Record(buffer, now);
    }

    private void Record(ReplayBuffer buffer, double now)
    {
        int slot = buffer.BeginFrame(now);
        var poses = Poses;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var rig = _tracked[i];
            var root = rig.Root;
            if (!root.Exists || !root.ActiveInHierarchy) continue;
            rig.CaptureShown(out ulong low, out ulong high);
            int a = buffer.AddActor(slot, root.Id, rig, poses.RootPose(root), low, high, 0);
            if (a < 0) break;
            buffer.SetAnimatedCount(a, rig.CaptureAnimated(buffer.AnimatedRoom(a)));
            buffer.SetTrails(a, rig.CaptureTrails(buffer.TrailRoom(a)));
        }
    }

    private void DropPending()
    {
        for (int i = 0; i < _pendingCount; i++) _pendingEffect[i] = null;
        _pendingCount = 0;
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        _tracked.Clear();
        _rigs.Clear();
        _parts.Clear();
        DropPending();
        if (_buffer != null) ReplayBuffer.GiveBack(_buffer);
        _buffer = null;
    }
}
