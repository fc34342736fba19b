using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>What a camera does to its picture before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient (see <see cref="RenderSettings"/>), else the background colour.</summary>
    Sky,
    /// <summary>The solid <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only depth is cleared: draws over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's placement, looking along the node's +Z with its +Y up: perspective
/// (vertical <see cref="FieldOfView"/>) or orthographic (<see cref="OrthographicSize"/> is half the height).
/// Enabled cameras on active objects draw in <see cref="Depth"/> order, into <see cref="TargetTexture"/> when
/// set, else onto the screen; each draws the renderers whose layer is in its <see cref="CullingMask"/>.
/// The projection helpers are plain maths and work headless.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>True for an orthographic projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>How the picture is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Clear colour for <see cref="CameraClearFlags.SolidColor"/> (and the sky when none is set).</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    public int CullingMask { get; set; } = Layers.All;

    /// <summary>Drawing order among cameras (lower first; later cameras draw over earlier ones).</summary>
    public float Depth { get; set; }

    /// <summary>The off-screen picture to draw into, or null for the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>True when the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The main camera of <paramref name="scene"/>: the first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main(Scene scene) => scene.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>World to camera space (x right, y up, z forward), ignoring scale; row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Node.Rotation);
            m.Translation = Node.Position;
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Width over height of the picture, for a screen of the given size (ignored with a target).</summary>
    public float GetAspect(float screenWidth, float screenHeight)
    {
        if (TargetTexture != null) return TargetTexture.Aspect;
        return screenHeight > 0 ? screenWidth / screenHeight : 1f;
    }

    /// <summary>
    /// Viewport position of a world point on a picture of <paramref name="aspect"/>: x and y from 0 to 1 across
    /// the picture, origin bottom-left; z is the distance in front of the camera (negative behind it, where x
    /// and y come out mirrored as the projection divides by a negative depth).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * aspect;
            return new Vector3(0.5f + 0.5f * p.X / halfW, 0.5f + 0.5f * p.Y / halfH, p.Z);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
        halfH = z * tan;
        halfW = halfH * aspect;
        return new Vector3(0.5f + 0.5f * p.X / halfW, 0.5f + 0.5f * p.Y / halfH, p.Z);
    }

    /// <summary>Viewport position of a world point on the host's screen (or this camera's target).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
        => WorldToViewportPoint(world, GetAspect(Scene.Host.ScreenWidth, Scene.Host.ScreenHeight));

    /// <summary>
    /// Pixel position of a world point on a screen of the given size, origin bottom-left, y up; z is the
    /// distance in front of the camera. With a target texture its size is used instead.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        if (TargetTexture != null) { screenWidth = TargetTexture.Width; screenHeight = TargetTexture.Height; }
        var v = WorldToViewportPoint(world, screenHeight > 0 ? screenWidth / screenHeight : 1f);
        return new Vector3(v.X * screenWidth, v.Y * screenHeight, v.Z);
    }

    /// <summary>Pixel position of a world point on the host's screen (origin bottom-left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Scene.Host.ScreenWidth, Scene.Host.ScreenHeight);

    /// <summary>
    /// The ray from the camera through viewport point (x, y) (0–1, origin bottom-left) on a picture of
    /// <paramref name="aspect"/>: origin on the near plane, unit direction.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Node.Rotation;
        var pos = Node.Position;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, NearClipPlane);
            return (pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var dir = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1f));
        var worldDir = Vector3.Transform(dir, rot);
        return (pos + worldDir * (NearClipPlane / dir.Z), worldDir);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<RenderSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.FindSystem<RenderSystem>()?.Remove(this);
}
