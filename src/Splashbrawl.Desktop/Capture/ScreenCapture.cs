using System.Numerics;
using Raylib_cs;
using Splashbrawl.Desktop.Ui;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop.Capture;

/// <summary>
/// F12: the window's picture saved as a PNG in the pictures folder (<see cref="PicturesFolder"/>), named by date
/// and time, with a short "Saved …" toast that is not part of the picture. The PNG is encoded off the main thread
/// so the game does not stall. raylib answers F12 on its own as well, writing "screenshotNNN.png" into the working
/// folder; the window runs with the working folder set to the pictures folder and that second file is removed
/// here, so one press leaves one picture.
/// </summary>
internal sealed unsafe class ScreenCapture
{
    private const double ToastSeconds = 2.6;
    private const double FailToastSeconds = 4.0;

    private readonly string _folder;
    private readonly DateTime _startedUtc = DateTime.UtcNow;
    private Task<string?>? _pending;
    private string _toastLine1 = "";
    private string _toastLine2 = "";
    private double _toastUntil = double.NegativeInfinity;
    private double _toastLength = 1;

    /// <summary>Captures into <paramref name="folder"/> (made when the first picture is saved).</summary>
    public ScreenCapture(string folder) => _folder = folder;

    /// <summary>The folder pictures go to.</summary>
    public string Folder => _folder;

    /// <summary>Pictures saved so far.</summary>
    public int Saved { get; private set; }

    /// <summary>
    /// Call once the frame's picture is complete and before anything that must not be in it (the toast); saves
    /// it when <paramref name="pressed"/> (F12 went down this frame).
    /// </summary>
    public void CaptureIfAsked(bool pressed)
    {
        if (!pressed) return;
        RemoveRaylibCaptures();
        if (_pending is { IsCompleted: false }) return; // one at a time: a held-down key repeat is not a burst
        Rlgl.DrawRenderBatchActive();
        _pending = Save(Raylib.LoadImageFromScreen(), _folder, DateTime.Now);
    }

    // Apart from the check above: a lambda's captured locals are made when their scope is entered, so in the
    // same method they cost every frame, pressed or not.
    private static Task<string?> Save(Image image, string folder, DateTime now) => Task.Run(() => Write(image, folder, now));

    private static string? Write(Image image, string folder, DateTime at)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = PicturesFolder.NewPicturePath(folder, at, File.Exists);
            return Raylib.ExportImage(image, path) && File.Exists(path) ? path : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        finally { Raylib.UnloadImage(image); }
    }

    // raylib wrote its own copy at the end of the frame in which F12 went down, before this frame began; only
    // its files of this run are touched.
    private void RemoveRaylibCaptures()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Environment.CurrentDirectory, "screenshot*.png"))
                if (File.GetLastWriteTimeUtc(f) >= _startedUtc.AddSeconds(-1)) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>True while the toast shows (or a save is being written): the caller then lists what it must keep clear of.</summary>
    public bool ToastDue => _pending != null || Raylib.GetTime() < _toastUntil;

    /// <summary>
    /// Notices a finished save and draws the toast; call after the frame's picture was taken. The toast takes the
    /// lowest place on the screen that covers none of <paramref name="keepClear"/> (the buttons and texts shown,
    /// top-left pixels), else the one that covers the least of them.
    /// </summary>
    public void DrawToast(UiFonts fonts, int width, int height, IReadOnlyList<Rectangle> keepClear)
    {
        double now = Raylib.GetTime();
        if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            var path = done.Status == TaskStatus.RanToCompletion ? done.Result : null;
            if (path != null)
            {
                Saved++;
                _toastLine1 = "Saved " + Path.GetFileName(path);
                _toastLine2 = ShortFolder(Path.GetDirectoryName(path) ?? _folder);
                _toastLength = ToastSeconds;
            }
            else
            {
                _toastLine1 = "Screenshot not saved";
                _toastLine2 = ShortFolder(_folder) + " is not writable";
                _toastLength = FailToastSeconds;
            }
            _toastUntil = now + _toastLength;
            // raylib's copy of a press in the very last frame before the save finished.
            RemoveRaylibCaptures();
        }
        if (now >= _toastUntil) return;
        float fade = (float)Math.Clamp((_toastUntil - now) / 0.4, 0, 1);
        float unit = MathF.Min(width / 1080f, height / 1920f * 1.6f);
        float big = MathF.Max(13f, 36f * unit), small = MathF.Max(11f, 28f * unit);
        var bold = fonts.Of(Platform.Ui.FontWeight.Bold);
        var regular = fonts.Of(Platform.Ui.FontWeight.Regular);
        float w1 = fonts.Measure(bold, _toastLine1, big), w2 = fonts.Measure(regular, _toastLine2, small);
        float pad = big * 0.6f;
        float boxW = MathF.Min(width - 16f, MathF.Max(w1, w2) + pad * 2), boxH = big + small * 1.15f + pad * 1.4f;
        var box = new Rectangle((width - boxW) * 0.5f, FreeTop(width, height, boxW, boxH, keepClear), boxW, boxH);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y + 4, box.Width, box.Height), 0.4f, 8, new Color(0, 0, 0, (int)(70 * fade)));
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(24, 34, 58, (int)(225 * fade)));
        var white = new Color(255, 255, 255, (int)(255 * fade));
        var soft = new Color(190, 214, 255, (int)(255 * fade));
        Line(bold, _toastLine1, new Vector2(box.X + (boxW - MathF.Min(w1, boxW - pad)) * 0.5f, box.Y + pad * 0.7f), big, white);
        Line(regular, _toastLine2, new Vector2(box.X + (boxW - MathF.Min(w2, boxW - pad)) * 0.5f, box.Y + pad * 0.7f + big * 1.1f), small, soft);
    }

    // From the bottom up in half-toast steps: the first place that covers nothing, else the least covering one.
    private static float FreeTop(int width, int height, float boxW, float boxH, IReadOnlyList<Rectangle> keepClear)
    {
        float bottom = height - boxH - height * 0.05f, top = height * 0.03f;
        float best = bottom, bestCover = float.MaxValue;
        float step = MathF.Max(8f, boxH * 0.5f);
        for (float y = bottom; y >= top - 0.5f; y -= step)
        {
            var box = new Rectangle((width - boxW) * 0.5f, y, boxW, boxH);
            float cover = 0;
            for (int i = 0; i < keepClear.Count; i++) cover += Overlap(box, keepClear[i]);
            if (cover <= 0) return y;
            if (cover < bestCover) { bestCover = cover; best = y; }
        }
        return best;
    }

    private static float Overlap(Rectangle a, Rectangle b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static void Line(UiFonts.Face face, string text, Vector2 at, float size, Color color)
    {
        var font = face.Pick(size);
        var reference = face.Atlases[face.AtlasCount - 1];
        float x = at.X;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new Vector2(x, at.Y), size, color);
            x += face.AdvanceOf(ch, reference) * size;
        }
    }

    // "~/Pictures/Splashbrawl" reads better than the full path on a small toast.
    private static string ShortFolder(string folder)
    {
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && folder.StartsWith(home, StringComparison.Ordinal) && folder.Length > home.Length)
            return "~" + folder.Substring(home.Length);
        return folder;
    }

    /// <summary>Waits for a save still being written (the window is closing).</summary>
    public void Finish()
    {
        try { _pending?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        RemoveRaylibCaptures();
    }
}
