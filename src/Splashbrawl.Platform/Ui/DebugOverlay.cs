using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>One immediate-mode label of the overlay.</summary>
public readonly struct OverlayLabel
{
    /// <summary>A label.</summary>
    public OverlayLabel(float x, float y, float width, float height, string text, float fontSize, Color color)
    {
        X = x; Y = y; Width = width; Height = height; Text = text; FontSize = fontSize; Color = color;
    }

    /// <summary>Left edge in window pixels.</summary>
    public float X { get; }
    /// <summary>Top edge in window pixels, measured down from the top of the window.</summary>
    public float Y { get; }
    /// <summary>Width of the label box (0: unbounded).</summary>
    public float Width { get; }
    /// <summary>Height of the label box (0: unbounded).</summary>
    public float Height { get; }
    /// <summary>The text.</summary>
    public string Text { get; }
    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; }
    /// <summary>Text colour.</summary>
    public Color Color { get; }
}

/// <summary>
/// Immediate-mode text labels drawn over everything, in window pixels with the origin at the top-left (the
/// convention of immediate GUIs). Labels are collected during a frame, drawn after it, and dropped when the
/// next frame begins, so a caller adds its labels every frame it wants them seen.
/// </summary>
public sealed class DebugOverlay : SceneSystem
{
    private readonly List<OverlayLabel> _labels = new();

    /// <summary>The labels of the current frame.</summary>
    public IReadOnlyList<OverlayLabel> Labels => _labels;

    /// <summary>Adds a label with its upper-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Label(float x, float y, string text, float size, Color color)
        => Label(x, y, 0, 0, text, size, color);

    /// <summary>Adds a label in a box (text starts at the box's upper-left corner).</summary>
    public void Label(float x, float y, float width, float height, string text, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return;
        // A runaway caller must not grow the list for ever.
        if (_labels.Count >= 256) return;
        _labels.Add(new OverlayLabel(x, y, width, height, text, size, color));
    }

    /// <inheritdoc />
    protected internal override void OnInput() => _labels.Clear();

    /// <inheritdoc />
    protected internal override void OnSceneUnload() => _labels.Clear();
}
