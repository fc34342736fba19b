using Raylib_cs;
using Splashbrawl.Desktop.Capture;
using Splashbrawl.Desktop.Ui;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Desktop;

/// <summary>The window's pictures: F12's into the player's pictures folder (with its toast), and a run's numbered frames.</summary>
internal sealed class WindowCapture
{
    private readonly WindowOptions _options;
    private ScreenCapture? _capture;
    private string? _launchFolder;

    public WindowCapture(WindowOptions options) => _options = options;

    /// <summary>
    /// raylib saves its own F12 picture into the working folder, so the window runs in the pictures folder (the
    /// game finds its assets next to the executable). Relative paths given before are pinned first.
    /// </summary>
    public void EnterPicturesFolder()
    {
        _options.ScreenshotDir = Path.GetFullPath(_options.ScreenshotDir);
        var data = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(data) && !Path.IsPathRooted(data))
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, Path.GetFullPath(data));
        var folder = PicturesFolder.Resolve();
        _capture = new ScreenCapture(folder);
        try
        {
            Directory.CreateDirectory(folder);
            _launchFolder = Environment.CurrentDirectory;
            Environment.CurrentDirectory = folder;
            // raylib names its F12 file after the working folder it read when the window opened, kept in the
            // buffer its GetWorkingDirectory fills: asked again, it points there at the pictures folder.
            unsafe { _ = Raylib.GetWorkingDirectory(); }
        }
        catch (IOException e) { Console.Error.WriteLine($"splashbrawl: screenshots cannot go to {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"splashbrawl: screenshots cannot go to {folder}: {e.Message}"); }
    }

    /// <summary>Finishes F12's saving and goes back to the folder the game was started in.</summary>
    public void LeavePicturesFolder()
    {
        _capture?.Finish();
        if (_launchFolder == null) return;
        try { Environment.CurrentDirectory = _launchFolder; }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _launchFolder = null;
    }

    /// <summary>
    /// After the frame's picture is complete (and any run's picture taken): F12's save when <paramref name="asked"/>,
    /// then its toast on top.
    /// </summary>
    public void CaptureAndToast(bool asked, UiFonts? fonts, int screenWidth, int screenHeight, UiSystem? ui)
    {
        if (_capture == null) return;
        _capture.CaptureIfAsked(asked);
        if (fonts == null) return;
        _keepClear.Clear();
        if (ui != null && _capture.ToastDue) KeepClear(ui, screenHeight);
        _capture.DrawToast(fonts, screenWidth, screenHeight, _keepClear);
    }

    private readonly List<Rectangle> _keepClear = new();

    // What the player reads or presses on screen now, so the toast covers none of it (Continue, the HUD's lines).
    private void KeepClear(UiSystem ui, int screenHeight)
    {
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var text = r.Owner.GetComponent<Text>();
            bool keep = r.Owner.GetComponent<Button>() is { Enabled: true } || (text is { Enabled: true } && !string.IsNullOrEmpty(text.Value));
            if (!keep || !r.Owner.ActiveInHierarchy) continue;
            var a = ui.CanvasToScreen(r.GetDrawnCorner(0));
            var b = ui.CanvasToScreen(r.GetDrawnCorner(2));
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            _keepClear.Add(new Rectangle(x0, screenHeight - y1, x1 - x0, y1 - y0));
        }
    }

    /// <summary>The frame as the run's numbered picture; its full path, or null when it could not be saved.</summary>
    public string? SaveFrame(int frame)
    {
        try
        {
            Directory.CreateDirectory(_options.ScreenshotDir);
            var path = Path.GetFullPath(Path.Combine(_options.ScreenshotDir, $"frame-{frame}.png"));
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            return ok ? path : null;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"splashbrawl: screenshot {frame} not saved: {e.Message}");
            return null;
        }
    }
}
