using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: the fill rectangle's right
/// anchor is set to the value's fraction, so the fill stretches from the left over that part of its parent.
/// </summary>
public sealed class Slider : Component, ITweenTarget
{
    /// <summary>Tween channel of <see cref="Value"/>.</summary>
    public const int ValueChannel = 0;

    private float _min;
    private float _max = 1f;
    private float _value;

    private UiRect? _fill;

    /// <summary>The fill rectangle, may be null. Setting it stretches it over its parent (no margins); its right anchor is then driven.</summary>
    public UiRect? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            value?.Stretch();
            UpdateFill();
        }
    }

    /// <summary>When true the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Smallest value.</summary>
    public float MinValue { get => _min; set { _min = value; Value = _value; } }

    /// <summary>Largest value.</summary>
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }

    /// <summary>The value, kept within the range (tweens may drive it).</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? _min : value;
            if (WholeNumbers) v = MathF.Round(v);
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            v = Math.Clamp(v, lo, hi);
            if (v == _value) { UpdateFill(); return; }
            _value = v;
            UpdateFill();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Raised when the value changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>When true a press on the slider's rectangle, and a drag from there, set the value from the pointer's place along it.</summary>
    public bool Interactable { get; set; }

    /// <summary>True while the pointer drags the slider.</summary>
    public bool IsDragged { get; internal set; }

    /// <summary>Raised when a drag of the slider ends (the pointer was lifted).</summary>
    public event Action? DragEnded;

    // The value at a canvas point: its place between the rectangle's left and right edges as last drawn.
    internal void DragTo(Vector2 canvasPoint)
    {
        var r = Owner.GetComponent<UiRect>();
        if (r == null) return;
        var a = r.GetDrawnCorner(0);
        var b = r.GetDrawnCorner(1);
        var edge = b - a;
        float len = edge.LengthSquared();
        if (!(len > 0f)) return;
        NormalizedValue = Math.Clamp(Vector2.Dot(canvasPoint - a, edge) / len, 0f, 1f);
    }

    internal void EndDrag() => DragEnded?.Invoke();

    /// <inheritdoc />
    public Vector4 GetTweenValue(int channel) => new(_value, 0, 0, 0);

    /// <inheritdoc />
    public void SetTweenValue(int channel, Vector4 value) => Value = value.X;

    internal void UpdateFill()
    {
        var fill = FillRect;
        if (fill == null || !fill.Exists) return;
        float n = NormalizedValue;
        if (fill.AnchorMin != Vector2.Zero) fill.AnchorMin = Vector2.Zero;
        var max = new Vector2(n, 1f);
        if (fill.AnchorMax != max) fill.AnchorMax = max;
    }
}
