using System.Globalization;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Services;

/// <summary>The frame-time readout of development builds, top-left: smoothed milliseconds and frames per second.</summary>
public sealed class Frame : Behaviour
{
    /// <summary>The readout's colour: dark blue.</summary>
    public static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);

    /// <summary>How a readout is laid out: where it sits in its box, how big and in which colour.</summary>
    public struct TextStyle
    {
        /// <summary>Where the text sits in its box.</summary>
        public TextAlign Alignment;
        /// <summary>Font size in pixels.</summary>
        public float FontSize;
        /// <summary>Text colour.</summary>
        public Color Color;
    }

    // Readouts met so far: the smoothed time wanders within a narrow band in steady play, so after a few
    // seconds every text the overlay shows is already here and drawing allocates nothing.
    private const int MaxCachedTexts = 1024;

    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    /// <summary>Style of the readout, set on every pass from the screen height.</summary>
    public TextStyle style;

    [NoClone] private string _text = "";
    [NoClone] private readonly char[] _buffer = new char[64];
    [NoClone] private HashSet<string>? _texts;

    /// <summary>The text of the last readout.</summary>
    public string Text => _text;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Host.IsDevelopmentBuild) return;
        (Owner.Parent ?? Owner).Destroy();
    }

    /// <inheritdoc />
    protected override void Update() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!Host.IsDevelopmentBuild) return;
        int w = (int)Host.ScreenWidth, h = (int)Host.ScreenHeight;
        style.Alignment = TextAlign.TopLeft;
        style.FontSize = h * 2 / 50;
        style.Color = TextColor;
        Refresh();
        // The overlay draws every label from its box's upper-left corner, as the style asks.
        Scene.GetSystem<DebugOverlay>().Label(0, 0, w, h * 2 / 100, _text, style.FontSize, style.Color);
    }

    /// <summary>The readout for a smoothed frame time: "{ms:0.0} ms ({fps:0.} fps) ".</summary>
    public static string Format(float deltaTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps) ", deltaTime * 1000f, 1f / deltaTime);

    // The text is formatted into a reused buffer and a string is made only for a readout not met before.
    private void Refresh()
    {
        var span = _buffer.AsSpan();
        int n = 0;
        if (!Append(span, ref n, deltaTime * 1000f, "0.0") || !Append(span, ref n, " ms (") ||
            !Append(span, ref n, 1f / deltaTime, "0.") || !Append(span, ref n, " fps) "))
        {
            _text = Format(deltaTime);
            return;
        }
        var text = span[..n];
        if (_text.AsSpan().SequenceEqual(text)) return;
        _texts ??= new HashSet<string>(StringComparer.Ordinal);
        if (_texts.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var known))
        {
            _text = known;
            return;
        }
        _text = new string(text);
        if (_texts.Count < MaxCachedTexts) _texts.Add(_text);
    }

    private static bool Append(Span<char> buffer, ref int n, float value, string format)
    {
        if (!value.TryFormat(buffer[n..], out int written, format, CultureInfo.InvariantCulture)) return false;
        n += written;
        return true;
    }

    private static bool Append(Span<char> buffer, ref int n, string text)
    {
        if (n + text.Length > buffer.Length) return false;
        text.AsSpan().CopyTo(buffer[n..]);
        n += text.Length;
        return true;
    }
}
