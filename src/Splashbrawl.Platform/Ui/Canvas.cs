using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// The root of an interface tree, drawn over the 3D view. Its rectangle covers the whole window in canvas
/// units: the reference layout is scaled uniformly so that it fits the window (never distorted), and the
/// canvas grows in the other direction to fill the rest, so stretched backgrounds extend to the edges and
/// corner-anchored controls stay in the corners. The canvas's own node is placed by the layout (its lower-left
/// corner at the origin); keep canvases at the root of the scene or below untransformed objects.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases are drawn in ascending order (and hit-tested in reverse); ties keep the order they were shown in.</summary>
    public int SortOrder { get; set; }

    [NoClone] private UiEvent _onBack = new();

    /// <summary>Raised when a back key (a key set's back, the pad's east button) is pressed while this canvas has the focus.</summary>
    public UiEvent OnBack => _onBack;

    /// <summary>The layout size the interface is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Scene.GetSystem<UiSystem>().ScaleFactorFor(ReferenceResolution);

    /// <summary>The canvas's size in its units (at least the reference resolution in both directions).</summary>
    public Vector2 Size
    {
        get
        {
            var host = Scene.Host;
            var s = ScaleFactor;
            return new Vector2(host.ScreenWidth / s, host.ScreenHeight / s);
        }
    }

    [NoClone] private UiRect? _rect;

    /// <summary>The rectangle on the canvas object.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect == null)
            {
                _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
                // Known as the canvas at once, so a tree built before the creation step already measures against the window.
                _rect.CanvasOwner = this;
                PlaceNode();
            }
            return _rect;
        }
    }

    /// <summary>Window point (pixels, origin bottom-left) to canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Canvas units to a window point (pixels, origin bottom-left).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        Rect.CanvasOwner = this;
        Rect.Pivot = new Vector2(0.5f);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.GetSystem<UiSystem>().Unregister(this);

    internal void PlaceNode()
    {
        var size = Size;
        var node = Node;
        var target = new Vector3(size * 0.5f, 0);
        if (node.Position != target) node.Position = target;
        if (node.LocalRotation != Quaternion.Identity) node.LocalRotation = Quaternion.Identity;
        if (node.LocalScale != Vector3.One) node.LocalScale = Vector3.One;
    }
}
