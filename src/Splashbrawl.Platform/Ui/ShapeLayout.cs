using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A rectangle's two arrangements, one for a window as tall as wide or taller (the place it was built at) and one
/// for a window wider than tall, with an optional text size for each. The interface puts the one
/// for the window's shape in force when the rectangle is shown and whenever the shape changes (see
/// <see cref="UiSystem.Landscape"/>); while the shape stays, what a screen's controller did to the rectangle is left alone.
/// </summary>
public sealed class ShapeLayout : Component
{
    private bool _appliedLandscape;

    /// <summary>The place in a portrait (or square) window.</summary>
    public UiPlace Portrait { get; set; }

    /// <summary>The place in a landscape window.</summary>
    public UiPlace Landscape { get; set; }

    /// <summary>The text's size on this object in portrait, and in landscape (0: leave it).</summary>
    public float PortraitFontSize { get; set; }

    /// <inheritdoc cref="PortraitFontSize"/>
    public float LandscapeFontSize { get; set; }

    /// <summary>The text's words in landscape (null: the same as in portrait), such as one line for two.</summary>
    public string? LandscapeValue { get; set; }

    [Splashbrawl.Platform.Scenes.NoClone] private string? _portraitValue;

    /// <summary>The object's uniform scale in landscape (0: leave it); portrait keeps the scale it was built with.</summary>
    public float LandscapeScale { get; set; }

    [Splashbrawl.Platform.Scenes.NoClone] private float _portraitScale = 1f;

    /// <summary>
    /// The uniform scale the arrangement in force gives the object at rest, or 1 when it leaves the scale alone; for
    /// controllers that pop or shrink the object and must come back to the shape's size.
    /// </summary>
    public static float RestScaleOf(SceneObject o)
    {
        var shape = o.GetComponent<ShapeLayout>();
        if (shape == null || shape.LandscapeScale <= 0) return 1f;
        return shape._appliedLandscape ? shape.LandscapeScale : shape._portraitScale;
    }

    /// <summary>True once the landscape arrangement is in force.</summary>
    public bool AppliedLandscape => _appliedLandscape;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var ui = Scene.GetSystem<UiSystem>();
        ui.RegisterShape(this);
        Apply(ui.Landscape);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.GetSystem<UiSystem>().UnregisterShape(this);

    /// <summary>Puts the arrangement for the shape in force, if it is not already.</summary>
    public void Apply(bool landscape)
    {
        if (landscape == _appliedLandscape) return;
        _appliedLandscape = landscape;
        var rect = Owner.GetComponent<UiRect>();
        if (rect != null) (landscape ? Landscape : Portrait).ApplyTo(rect);
        float size = landscape ? LandscapeFontSize : PortraitFontSize;
        if (size > 0 && Owner.GetComponent<Text>() is { } text) text.FontSize = size;
        if (LandscapeValue != null && Owner.GetComponent<Text>() is { } words)
        {
            if (landscape) _portraitValue = words.Value;
            words.Value = landscape ? LandscapeValue : _portraitValue ?? words.Value;
        }
        if (LandscapeScale > 0)
        {
            if (landscape) _portraitScale = Node.LocalScale.X;
            float k = landscape ? LandscapeScale : _portraitScale;
            Node.LocalScale = new System.Numerics.Vector3(k, k, 1f);
        }
    }
}
