using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// A plain-data picture of one frame: the shown cameras, meshes (with their material settings and world
/// matrices), water, trail points and particles, and the light. The host fills its own at the end of every frame
/// (<see cref="Capture"/>), with what physics moves blended between the last two steps; the window draws only
/// that, and anything else (a replay, a test) may read it or fill one of its own with the <c>Add</c> methods.
/// The arrays are reused, so filling allocates nothing once they have grown.
/// </summary>
public sealed class FrameSnapshot
{
    private SnapshotCamera[] _cameras = new SnapshotCamera[8];
    private SnapshotMesh[] _meshes = new SnapshotMesh[256];
    private SnapshotWater[] _waters = new SnapshotWater[2];
    private SnapshotTrail[] _trails = new SnapshotTrail[16];
    private SnapshotTrailPoint[] _trailPoints = new SnapshotTrailPoint[256];
    private SnapshotParticleGroup[] _groups = new SnapshotParticleGroup[16];
    // A victory's confetti over the match's own effects passes 512 live particles: room for it from the start.
    private SnapshotParticle[] _particles = new SnapshotParticle[1024];
    private FrameSnapshot[] _pictures = new FrameSnapshot[2];
    private int _pictureCount;
    private int _cameraCount, _meshCount, _waterCount, _trailCount, _trailPointCount, _groupCount, _particleCount;
    private readonly SnapshotCapture _capture = new();

    /// <summary>The host's frame count when it was filled (0: never).</summary>
    public int FrameCount { get; set; }

    /// <summary>Which scene load it shows (the host's load count then).</summary>
    public int SceneLoad { get; set; }

    /// <summary>Scaled seconds of the scene then (the water's waves run on it).</summary>
    public double Time { get; set; }

    /// <summary>How far into the next physics step the picture was blended, 0 to 1.</summary>
    public float StepFraction { get; set; }

    /// <summary>False when the scene had nothing to draw with (no render system): the window shows a plain clear.</summary>
    public bool HasScene { get; set; }

    /// <summary>The sun and the scene-wide look.</summary>
    public SnapshotLighting Lighting;

    /// <summary>Shown cameras in the order they were shown.</summary>
    public ReadOnlySpan<SnapshotCamera> Cameras => _cameras.AsSpan(0, _cameraCount);

    /// <summary>Shown mesh renderers.</summary>
    public ReadOnlySpan<SnapshotMesh> Meshes => _meshes.AsSpan(0, _meshCount);

    /// <summary>Shown water surfaces.</summary>
    public ReadOnlySpan<SnapshotWater> Waters => _waters.AsSpan(0, _waterCount);

    /// <summary>Shown trails with at least two points.</summary>
    public ReadOnlySpan<SnapshotTrail> Trails => _trails.AsSpan(0, _trailCount);

    /// <summary>The trails' points.</summary>
    public ReadOnlySpan<SnapshotTrailPoint> TrailPoints => _trailPoints.AsSpan(0, _trailPointCount);

    /// <summary>Particle systems with live particles.</summary>
    public ReadOnlySpan<SnapshotParticleGroup> ParticleGroups => _groups.AsSpan(0, _groupCount);

    /// <summary>The groups' particles.</summary>
    public ReadOnlySpan<SnapshotParticle> Particles => _particles.AsSpan(0, _particleCount);

    /// <summary>Pictures of their own to draw into their cameras' targets too (a replay card's).</summary>
    public ReadOnlySpan<FrameSnapshot> Pictures => _pictures.AsSpan(0, _pictureCount);

    /// <summary>Adds a picture of its own (drawn before this one's cameras).</summary>
    public void AddPicture(FrameSnapshot picture) => Slot(ref _pictures, ref _pictureCount) = picture;

    /// <summary>Index in <see cref="Cameras"/> of the first one tagged "MainCamera", or -1.</summary>
    public int MainCameraIndex
    {
        get
        {
            for (int i = 0; i < _cameraCount; i++) if (_cameras[i].IsMain) return i;
            return -1;
        }
    }

    /// <summary>Empties every list (the arrays are kept).</summary>
    public void Clear()
    {
        _cameraCount = _meshCount = _waterCount = _trailCount = _trailPointCount = _groupCount = _particleCount = 0;
        for (int i = 0; i < _pictureCount; i++) _pictures[i] = null!;
        _pictureCount = 0;
        HasScene = false;
    }

    /// <summary>Fills the snapshot from <paramref name="scene"/> as it stands, blending physics-driven poses.</summary>
    public void Capture(Scene scene)
    {
        Clear();
        FrameCount = scene.Time.FrameCount;
        SceneLoad = scene.Host.LoadCount;
        Time = scene.Time.Now;
        StepFraction = scene.Time.FixedStepFraction;
        _capture.Fill(this, scene);
    }

    /// <summary>Adds a camera.</summary>
    public void AddCamera(in SnapshotCamera c) => Slot(ref _cameras, ref _cameraCount) = c;

    /// <summary>Adds a mesh.</summary>
    public void AddMesh(in SnapshotMesh m) => Slot(ref _meshes, ref _meshCount) = m;

    /// <summary>Adds a water surface.</summary>
    public void AddWater(in SnapshotWater w) => Slot(ref _waters, ref _waterCount) = w;

    /// <summary>Starts a trail; its points follow with <see cref="AddTrailPoint"/> and it ends with <see cref="EndTrail"/>.</summary>
    public void BeginTrail(int layer)
    {
        ref var t = ref Slot(ref _trails, ref _trailCount);
        t = new SnapshotTrail { Layer = layer, First = _trailPointCount };
    }

    /// <summary>Adds a point to the trail begun last.</summary>
    public void AddTrailPoint(in SnapshotTrailPoint p)
    {
        Slot(ref _trailPoints, ref _trailPointCount) = p;
        _trails[_trailCount - 1].Count++;
    }

    /// <summary>Ends the trail begun last; one of fewer than two points is dropped.</summary>
    public void EndTrail()
    {
        ref var t = ref _trails[_trailCount - 1];
        if (t.Count >= 2) return;
        _trailPointCount = t.First;
        _trailCount--;
    }

    /// <summary>Starts a particle group; its particles follow with <see cref="AddParticle"/>.</summary>
    public void BeginParticles(int layer, bool glow, ParticleLook look)
    {
        ref var g = ref Slot(ref _groups, ref _groupCount);
        g = new SnapshotParticleGroup { Layer = layer, Glow = glow, Look = look, First = _particleCount };
    }

    /// <summary>Adds a particle to the group begun last.</summary>
    public void AddParticle(in SnapshotParticle p)
    {
        Slot(ref _particles, ref _particleCount) = p;
        _groups[_groupCount - 1].Count++;
    }

    /// <summary>Ends the group begun last; an empty one is dropped.</summary>
    public void EndParticles()
    {
        if (_groups[_groupCount - 1].Count == 0) _groupCount--;
    }

    // In-place slots for the capture: the structs are large enough that copying them twice shows.
    internal ref SnapshotMesh NextMesh() => ref Slot(ref _meshes, ref _meshCount);

    internal ref SnapshotParticle NextParticle()
    {
        _groups[_groupCount - 1].Count++;
        return ref Slot(ref _particles, ref _particleCount);
    }

    internal ref SnapshotTrailPoint NextTrailPoint()
    {
        _trails[_trailCount - 1].Count++;
        return ref Slot(ref _trailPoints, ref _trailPointCount);
    }

    private static ref T Slot<T>(ref T[] array, ref int count)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        return ref array[count++];
    }
}
