using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Desktop;

/// <summary>How the window runs: size, which scene, and for scripted runs the input, frame time and pictures.</summary>
public sealed class WindowOptions
{
    /// <summary>Window width in pixels (portrait 9:16 by default).</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>The scene to run; null runs the game's scene.</summary>
    public ISceneBuilder? Builder { get; set; }

    /// <summary>Drawn over the interface every frame, before the frame's picture is taken (a sample's own corner picture).</summary>
    public Action<WindowOverlay>? Overlay { get; set; }

    /// <summary>A fixed frame time in seconds (repeatable runs); null uses the real clock.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Frames after which the picture is saved (1-based).</summary>
    public HashSet<int> ScreenshotFrames { get; } = new();

    /// <summary>Folder the pictures go to.</summary>
    public string ScreenshotDir { get; set; } = ".";

    /// <summary>A scripted gamepad plugged into SDL as a virtual pad (null: none).</summary>
    public PadScript? Pad { get; set; }

    /// <summary>Scripted pointer input in place of the mouse (reference-layout coordinates).</summary>
    public PointerScript? Script { get; set; }

    /// <summary>Draw as fast as possible: no vsync, no frame cap (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Smooth edges with 4× multisampling.</summary>
    public bool Multisample { get; set; } = true;

    /// <summary>Show one frame, print where the start went (<c>key: value</c> lines) and close.</summary>
    public bool ExitAfterFirstFrame { get; set; }

    /// <summary>
    /// Asked after each frame of a measured run which group the frame belongs to (say title, match, result), so
    /// a tool can give figures per part of the run; null puts every frame in group 0.
    /// </summary>
    public Func<int>? FrameGroup { get; set; }

    /// <summary>Called with the frame's number before each frame runs (a tool's scripted players set their devices there).</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Show the developer frame-time readout.</summary>
    public bool Dev { get; set; }

    /// <summary>True when the size was asked for (it wins over the stored one).</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Bring back the window's stored size, place and fullscreen, and store them (the player's runs).</summary>
    public bool RememberWindow { get; set; }

    /// <summary>Pause the game when the window loses the focus or is minimised.</summary>
    public bool PauseWhenAway { get; set; } = true;

    /// <summary>Keep the last seconds of play for the result screen's replay (off only to measure without it).</summary>
    public bool RecordReplay { get; set; } = true;

    /// <summary>The UDP port to store for hosted online parties (null: leave the stored one).</summary>
    public int? OnlinePort { get; set; }

    /// <summary>The lobby to store (null with <see cref="OnlineLobbyGiven"/>: forget it).</summary>
    public System.Net.IPEndPoint? OnlineLobby { get; set; }

    /// <summary>True when the command line named a lobby (or none).</summary>
    public bool OnlineLobbyGiven { get; set; }

    /// <summary>Online play stays on 127.0.0.1: hosting listens there only, the LAN list asks there instead of broadcasting.</summary>
    public bool OnlineLoopback { get; set; }

    /// <summary>Seed of the game's random.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>
    /// Reads a <c>--size</c> option's value, the argument after <paramref name="i"/> (which moves onto it): null
    /// with the size, or the line that says what is wrong with it.
    /// </summary>
    public static string? ReadSize(string[] args, ref int i, out int width, out int height)
    {
        width = height = 0;
        if (i + 1 >= args.Length) return "--size needs a value such as 540x960";
        if (!TryParseSize(args[++i], out width, out height)) return $"bad size '{args[i]}' (expected WxH, e.g. 540x960)";
        return null;
    }

    /// <summary>Parses "WxH" (e.g. "540x960"); false when malformed.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
               && width >= 64 && height >= 64 && width <= 8192 && height <= 8192;
    }
}

/// <summary>What a scripted run measured.</summary>
public sealed class WindowRunResult
{
    /// <summary>Frames run.</summary>
    public int Frames { get; set; }

    /// <summary>Pictures written, in order.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>Frames per second over the run (picture saving excluded).</summary>
    public double Fps { get; set; }

    /// <summary>Median frame time in milliseconds.</summary>
    public double FrameMsMedian { get; set; }

    /// <summary>99th-percentile frame time in milliseconds.</summary>
    public double FrameMsP99 { get; set; }

    /// <summary>Every frame of a run with <see cref="WindowOptions.MaxFrames"/>, in order.</summary>
    public IReadOnlyList<FrameSample> Samples { get; set; } = Array.Empty<FrameSample>();

    /// <summary>Bytes allocated per frame on the main thread in the second half of the run.</summary>
    public double AllocBytesPerFrame { get; set; }

    /// <summary>Renderers and water surfaces drawn in the last frame.</summary>
    public int DrawnLastFrame { get; set; }

    /// <summary>Cameras that drew onto the screen in the last frame.</summary>
    public int ScreenCameras { get; set; }

    /// <summary>Cameras that drew into a render target in the last frame.</summary>
    public int TargetCameras { get; set; }

    /// <summary>The GL renderer's name, and whether it rasterises on the CPU (frame times then include the picture's fill).</summary>
    public string Renderer { get; set; } = "";

    /// <inheritdoc cref="Renderer"/>
    public bool SoftwareGl { get; set; }

    /// <summary>Exceptions the host caught.</summary>
    public int Exceptions { get; set; }

    /// <summary>Process exit code: 0 when the run went through.</summary>
    public int ExitCode { get; set; }
}

/// <summary>
/// Pointer input for scripted runs: taps and drags at given frames, in reference-layout coordinates (1080 × 1920,
/// origin top-left as a person reads a screenshot), scaled to the window; in a landscape window, in the landscape
/// canvas's units from the window's top-left corner (a 1920 × 1080 window: pixels).
/// </summary>
public sealed class PointerScript
{
    private readonly struct Stroke
    {
        public readonly Vector2 From, To;
        public readonly int First, Last;
        public Stroke(Vector2 from, Vector2 to, int first, int last) { From = from; To = to; First = first; Last = last; }
    }

    private readonly List<Stroke> _strokes = new();
    private readonly HashSet<int> _backFrames = new();

    /// <summary>Reference layout width.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Reference layout height.</summary>
    public const float ReferenceHeight = 1920f;


    /// <summary>Number of taps and drags.</summary>
    public int Count => _strokes.Count;

    /// <summary>A tap: held during <paramref name="frame"/>, released the next.</summary>
    public void AddTap(Vector2 at, int frame) => _strokes.Add(new Stroke(at, at, frame, frame));

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> held from frame <paramref name="first"/> to <paramref name="last"/>.</summary>
    public void AddDrag(Vector2 from, Vector2 to, int first, int last) => _strokes.Add(new Stroke(from, to, first, Math.Max(first, last)));

    /// <summary>The back key pressed at <paramref name="frame"/>.</summary>
    public void AddBack(int frame) => _backFrames.Add(frame);

    /// <summary>Parses "X,Y@F" (F from 1); false when malformed.</summary>
    public bool TryAddTap(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || !TryFloats(at[0], 2, out var v) || !TryFrame(at[1], out int f)) return false;
        AddTap(new Vector2(v[0], v[1]), f);
        return true;
    }

    /// <summary>Parses "X1,Y1,X2,Y2@F1-F2" (1 ≤ F1 ≤ F2); false when malformed.</summary>
    public bool TryAddDrag(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || !TryFloats(at[0], 4, out var v)) return false;
        var range = at[1].Split('-');
        if (range.Length != 2 || !TryFrame(range[0], out int f1) || !TryFrame(range[1], out int f2) || f2 < f1) return false;
        AddDrag(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), f1, f2);
        return true;
    }

    private static bool TryFloats(string text, int count, out float[] values)
    {
        var parts = text.Split(',');
        values = new float[count];
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out values[i])
                || !float.IsFinite(values[i])) return false;
        return true;
    }

    /// <summary>A frame number of a script: a plain integer from 1.</summary>
    public static bool TryFrame(string text, out int frame)
        => int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out frame) && frame >= 1;

    /// <summary>
    /// The pointer at <paramref name="frame"/> in window pixels with the origin top-left (as window systems
    /// report it) for a window of the given size; the back key too.
    /// </summary>
    public void Sample(int frame, int windowWidth, int windowHeight, out bool held, out Vector2 topLeft, out bool back)
    {
        held = false;
        topLeft = _lastPosition;
        back = _backFrames.Contains(frame);
        for (int i = 0; i < _strokes.Count; i++)
        {
            var s = _strokes[i];
            if (frame < s.First || frame > s.Last) continue;
            float t = s.Last > s.First ? (frame - s.First) / (float)(s.Last - s.First) : 0f;
            var p = Vector2.Lerp(s.From, s.To, t);
            held = true;
            // The interface scales the reference layout uniformly about the window's middle (a landscape window
            // gets a wider canvas), so a recorded drag keeps its direction and length in layout units and a tap on a
            // centred button finds it on any shape.
            // A landscape window lays out on its own canvas (at least 1440 × 1080 units): there a point is in its
            // units from the window's top-left corner, which a 1920 × 1080 window shows a unit a pixel.
            if (windowWidth > windowHeight)
            {
                var wide = Splashbrawl.Content.UiStyle.LandscapeReference;
                float w = MathF.Min(windowWidth / wide.X, windowHeight / wide.Y);
                topLeft = p * w;
                _lastPosition = topLeft;
                return;
            }
            float k = MathF.Min(windowWidth / (float)ReferenceWidth, windowHeight / (float)ReferenceHeight);
            topLeft = new Vector2((p.X - ReferenceWidth * 0.5f) * k + windowWidth * 0.5f, (p.Y - ReferenceHeight * 0.5f) * k + windowHeight * 0.5f);
            _lastPosition = topLeft;
            return;
        }
    }

    private Vector2 _lastPosition;
}
