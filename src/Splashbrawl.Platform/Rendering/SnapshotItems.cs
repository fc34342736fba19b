using System.Numerics;

namespace Splashbrawl.Platform.Rendering;

/// <summary>How a surface was shaded in a <see cref="FrameSnapshot"/>: a copy of its material's settings.</summary>
public struct SurfaceLook
{
    /// <summary>Main colour.</summary>
    public Color Color;

    /// <summary>Colour of the glow.</summary>
    public Color EmissionColor;

    /// <summary>How far the surface glows, 0 to 1.</summary>
    public float Emission;

    /// <summary>Light-and-shade (false: flat colour).</summary>
    public bool Lit;

    /// <summary>Blended by alpha, drawn after opaque surfaces.</summary>
    public bool Transparent;

    /// <summary>Both sides of each triangle drawn.</summary>
    public bool DoubleSided;

    /// <summary>The look of <paramref name="m"/> as it is now.</summary>
    public static SurfaceLook Of(Material m) => new()
    {
        Color = m.Color, EmissionColor = m.EmissionColor, Emission = m.Emission, Lit = m.Lit,
        Transparent = m.Transparent, DoubleSided = m.DoubleSided,
    };

    /// <summary>True when the surface goes to the blended pass.</summary>
    public readonly bool IsBlended => Transparent || Color.A < 0.999f;
}

/// <summary>One shown mesh renderer: what, where and how.</summary>
public struct SnapshotMesh
{
    /// <summary>The geometry (an asset: shared, uploaded once per version).</summary>
    public Mesh Mesh;

    /// <summary>Placement, physics-driven motion blended between the last two steps (row-vector convention).</summary>
    public Matrix4x4 World;

    /// <summary>World bounding box at <see cref="World"/>.</summary>
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>The material's settings.</summary>
    public SurfaceLook Look;

    /// <summary>The object's layer (cameras filter on it).</summary>
    public int Layer;

    /// <summary>The object's identity.</summary>
    public int ObjectId;

    /// <summary>A soft round shadow goes on the floor below it.</summary>
    public bool CastShadow;

    /// <summary>Radius of that shadow (0: from the bounds).</summary>
    public float ShadowRadius;

    /// <summary>Middle of the bounds.</summary>
    public readonly Vector3 Centre => (BoundsMin + BoundsMax) * 0.5f;
}

/// <summary>One shown camera.</summary>
public struct SnapshotCamera
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World rotation (looks along its +Z, +Y up).</summary>
    public Quaternion Rotation;

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 WorldToCamera;

    /// <summary>Orthographic projection (else perspective).</summary>
    public bool Orthographic;

    /// <summary>Half the visible height when orthographic.</summary>
    public float OrthographicSize;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>Clipping planes.</summary>
    public float Near, Far;

    /// <summary>How the picture is cleared.</summary>
    public CameraClearFlags ClearFlags;

    /// <summary>Clear colour.</summary>
    public Color BackgroundColor;

    /// <summary>Layers drawn.</summary>
    public int CullingMask;

    /// <summary>Drawing order among cameras.</summary>
    public float Depth;

    /// <summary>The off-screen picture, or null for the screen.</summary>
    public RenderTarget? Target;

    /// <summary>Tagged as the main camera.</summary>
    public bool IsMain;

    /// <summary>True when objects of <paramref name="layer"/> are drawn.</summary>
    public readonly bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World right of the camera.</summary>
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World up of the camera.</summary>
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>The light and the scene-wide look.</summary>
public struct SnapshotLighting
{
    /// <summary>Direction the sun's light travels (unit length).</summary>
    public Vector3 LightDirection;

    /// <summary>Sun colour times its intensity.</summary>
    public Vector3 LightColor;

    /// <summary>Ambient from above and below.</summary>
    public Color AmbientSky, AmbientGround;

    /// <summary>Sky gradient, top and bottom.</summary>
    public Color SkyTop, SkyBottom;

    /// <summary>Fog colour (alpha 0: no fog).</summary>
    public Color FogColor;

    /// <summary>Fog distances.</summary>
    public float FogStart, FogEnd;

    /// <summary>Silhouette rim light strength.</summary>
    public float RimStrength;
}

/// <summary>One shown water surface.</summary>
public struct SnapshotWater
{
    /// <summary>The plane.</summary>
    public Mesh Mesh;

    /// <summary>Where the plane's centre is (waves are laid out in world space).</summary>
    public Vector3 Position;

    /// <summary>The object's layer.</summary>
    public int Layer;

    /// <summary>Wave shape.</summary>
    public float WaveAmplitude, WaveLength, WaveSpeed, HighlightStrength;

    /// <summary>Colours.</summary>
    public Color WaterColor, DeepColor, HighlightColor;
}

/// <summary>One trail: a run of <see cref="FrameSnapshot.TrailPoints"/>, head first.</summary>
public struct SnapshotTrail
{
    /// <summary>The object's layer.</summary>
    public int Layer;

    /// <summary>Index of the head point.</summary>
    public int First;

    /// <summary>Number of points (at least 2).</summary>
    public int Count;
}

/// <summary>A point of a trail with its width and colour.</summary>
public struct SnapshotTrailPoint
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>Full width there.</summary>
    public float Width;

    /// <summary>Colour there.</summary>
    public Color Color;
}

/// <summary>One particle system's live particles: a run of <see cref="FrameSnapshot.Particles"/>.</summary>
public struct SnapshotParticleGroup
{
    /// <summary>The object's layer.</summary>
    public int Layer;

    /// <summary>Glowing (added light) rather than blended.</summary>
    public bool Glow;

    /// <summary>The shape each particle is drawn as.</summary>
    public ParticleLook Look;

    /// <summary>Index of the first particle.</summary>
    public int First;

    /// <summary>Number of particles.</summary>
    public int Count;
}

/// <summary>A particle as drawn: where, how big, what colour, how turned.</summary>
public struct SnapshotParticle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>Full size (0 or less: not drawn).</summary>
    public float Size;

    /// <summary>Colour now.</summary>
    public Color Color;

    /// <summary>Rotation in degrees (about the view axis, or <see cref="Axis"/> for tumbling cards).</summary>
    public float Rotation;

    /// <summary>Tumbling axis.</summary>
    public Vector3 Axis;
}
