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

    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    [NoClone] private string mText = "";
    [NoClone] private readonly char[] mBuffer = new char[64];

    /// <summary>The text of the last readout.</summary>
    public string Text => mText;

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
        Refresh();
        Scene.GetSystem<DebugOverlay>().Label(0, 0, w, h * 2 / 100, mText, h * 2 / 50, TextColor);
    }

    /// <summary>The readout for a smoothed frame time: "{ms:0.0} ms ({fps:0.} fps) ".</summary>
    public static string Format(float deltaTime)
        => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps) ", deltaTime * 1000f, 1f / deltaTime);

    // The text is rebuilt only when what it shows changed, so a steady frame allocates nothing.
    private void Refresh()
    {
        var span = mBuffer.AsSpan();
        int n = 0;
        if (!Append(span, ref n, deltaTime * 1000f, "0.0") || !Append(span, ref n, " ms (") ||
            !Append(span, ref n, 1f / deltaTime, "0.") || !Append(span, ref n, " fps) "))
        {
            mText = Format(deltaTime);
            return;
        }
        if (mText.AsSpan().SequenceEqual(span[..n])) return;
        mText = new string(span[..n]);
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
