using Splashbrawl.Desktop.Capture;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private ScreenCapture? _capture;
    private string? _launchFolder;

    /// <summary>F12 pictures (valid once the window is open).</summary>
    internal ScreenCapture? Capture => _capture;

    // raylib saves its own F12 picture into the working folder, so the window runs in the pictures folder (the
    // game finds its assets next to the executable). Relative paths given before are pinned first.
    private void EnterPicturesFolder()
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
        }
        catch (IOException e) { Console.Error.WriteLine($"splashbrawl: screenshots cannot go to {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"splashbrawl: screenshots cannot go to {folder}: {e.Message}"); }
    }

    private void LeavePicturesFolder()
    {
        _capture?.Finish();
        if (_launchFolder == null) return;
        try { Environment.CurrentDirectory = _launchFolder; }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _launchFolder = null;
    }

    // After the frame's picture is complete (and any harness picture taken): F12's save, then its toast on top.
    private void CaptureAndToast()
    {
        if (_capture == null) return;
        _capture.CaptureIfAsked();
        if (_interface != null) _capture.DrawToast(_interface.Fonts, _screenWidth, _screenHeight);
    }
}
