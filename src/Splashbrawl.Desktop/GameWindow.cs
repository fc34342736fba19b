using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Splashbrawl.Desktop.Demo;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop;

/// <summary>
/// The game's window: opens it, makes the host with the desktop's devices, feeds input, runs one
/// <see cref="GameHost.Frame"/> per displayed frame, then draws the 3D scene and the interface. The desktop
/// executable and the harness's screenshot verb run this same loop.
/// The interface, sound and vibration parts live in their own files of this partial class.
/// </summary>
public sealed partial class GameWindow
{
    private const string Title = "Splashbrawl";

    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer = new();
    private GameHost _host = null!;
    private DemoScene? _demo;
    private int _screenWidth;
    private int _screenHeight;
    private int _appliedFrameRate = int.MinValue;
    // Real time for the game's clock, started before the window so the first update can run before it is up.
    private readonly Stopwatch _realClock = new();
    private bool _firstUpdateDone;
    private double _earlyUpdateMs;

    /// <summary>A window that will run with <paramref name="options"/>.</summary>
    public GameWindow(WindowOptions options) => _options = options;

    /// <summary>The running host (valid once the window is open).</summary>
    internal GameHost Host => _host;

    /// <summary>The scene renderer; <see cref="SceneRenderer.TryGetTexture"/> gives render-target pictures.</summary>
    internal SceneRenderer Renderer => _renderer;

    /// <summary>Window width in pixels this frame.</summary>
    internal int ScreenWidth => _screenWidth;

    /// <summary>Window height in pixels this frame.</summary>
    internal int ScreenHeight => _screenHeight;

    /// <summary>Draws the 2D interface over the 3D picture (implemented by the interface drawer).</summary>
    partial void DrawInterface();

    /// <summary>Keeps the first frame's scene draw to the render-target pictures the interface shows on it.</summary>
    partial void LimitFirstFramePictures();

    /// <summary>Finds the pictures the first frame shows on a window of the given size (reads the scene only).</summary>
    partial void CollectFirstFramePictures(int width, int height);

    /// <summary>Starts painting the loaded scene's interface pictures (implemented by the interface drawer).</summary>
    partial void PrepareInterface();

    /// <summary>Makes the sound output before the host exists (implemented by the audio part).</summary>
    partial void CreateAudio(ref IAudioOutput? audio);

    /// <summary>Makes the vibrator before the host exists (implemented by the devices part).</summary>
    partial void CreateVibrator(ref IVibrator? vibrator);

    /// <summary>Closes sound and devices after the host shut down.</summary>
    partial void ShutdownDevices();

    /// <summary>Runs until the window closes, the game quits or the frame budget of the options is spent.</summary>
    public WindowRunResult Run()
    {
        StartupTrace.Mark("save_lock");
        var result = new WindowRunResult();
        var noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine(noDisplay);
            result.ExitCode = 1;
            return result;
        }
        // The store comes first: the display options decide how the window is made.
        var prefs = CreatePrefs();
        ChooseWindowSize(prefs);
        var flags = ConfigFlags.ResizableWindow | DisplayFlags(prefs);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The devices come first, on this thread; then the scene is built on a worker while the window opens, at
        // the size the window is asked for, as building it needs no window. The pictures folder waits for the
        // first frame: nothing before it can ask for a picture.
        StartupTrace.Mark("store");
        IAudioOutput? audio = null;
        CreateAudio(ref audio);
        StartupTrace.Mark("audio");
        IVibrator? vibrator = null;
        CreateVibrator(ref vibrator);
        StartupTrace.Mark("gamepads");
        _host = new GameHost(prefs, _options.Seed, audio, vibrator)
        {
            CatchExceptions = true,
            DrawsFrames = true,
            RecordReplay = _options.RecordReplay,
            // The frame-time readout is for developers: `--dev` (the player's command never shows it).
            IsDevelopmentBuild = _options.Dev,
        };
        int builtWidth = _options.Width, builtHeight = _options.Height;
        _host.ScreenWidth = builtWidth;
        _host.ScreenHeight = builtHeight;
        var scene = ChooseScene();
        _realClock.Restart();
        bool updateEarly = FirstUpdateNeedsNoWindow();
        var building = Task.Run(() =>
        {
            // Font atlases are painted on further workers meanwhile (the first interface draw waits for them).
            Ui.UiFonts.StartBaking();
            _host.Load(scene);
            PrepareInterface();
            if (updateEarly) RunFirstUpdate(builtWidth, builtHeight);
        });
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("splashbrawl: the window could not be opened");
            building.GetAwaiter().GetResult();
            _host.Shutdown();
            ShutdownDevices();
            LeavePicturesFolder();
            result.ExitCode = 2;
            return result;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        PlaceWindow(prefs);
        _renderer.Load();
        StartupTrace.Mark("shaders");
        building.GetAwaiter().GetResult();
        StartupTrace.Mark("scene_wait");
        _screenWidth = Raylib.GetScreenWidth();
        _screenHeight = Raylib.GetScreenHeight();
        _host.ScreenWidth = _screenWidth;
        _host.ScreenHeight = _screenHeight;
        // A window that came up another size (a stored fullscreen, a small screen) frames the match its own way.
        if (_screenWidth != builtWidth || _screenHeight != builtHeight)
        {
            _firstUpdateDone = false;
            _firstFramePictures = null;
            _host.Load(ChooseScene());
            PrepareInterface();
        }
        ApplyFrameRate();
        StartupTrace.Mark("host");

        RunFrames(result);

        SaveWindow();
        _host.Shutdown();
        ShutdownDevices();
        _renderer.Dispose();
        Raylib.CloseWindow();
        LeavePicturesFolder();
        result.Exceptions = _host.ExceptionCount;
        return result;
    }

    private void RunFrames(WindowRunResult result)
    {
        int max = _options.MaxFrames;
        var samples = new FrameSample[Math.Max(1, max)];
        var clock = Stopwatch.StartNew();
        double excluded = 0;
        long allocStart = 0;
        int allocFrom = max > 0 ? max / 2 : 0;
        int frame = 0;
        bool trace = _options.ExitAfterFirstFrame;
        while (!_host.QuitRequested && !Raylib.WindowShouldClose())
        {
            frame++;
            double frameStart = clock.Elapsed.TotalMilliseconds;
            if (frame == allocFrom) allocStart = GC.GetAllocatedBytesForCurrentThread();

            _screenWidth = Math.Max(1, Raylib.GetScreenWidth());
            _screenHeight = Math.Max(1, Raylib.GetScreenHeight());
            _host.ScreenWidth = _screenWidth;
            _host.ScreenHeight = _screenHeight;
            FeedInput(frame);
            _options.BeforeFrame?.Invoke(frame);

            // The first update may already have run while the window opened.
            if (frame > 1 || !_firstUpdateDone) UpdateFrame(frame, Raylib.GetFrameTime());
            ApplyFrameRate();
            if (trace) StartupTrace.Mark("first_update");

            Raylib.BeginDrawing();
            try
            {
                var snapshot = _host.Snapshot;
                // Pictures out of sight (the collections' previews behind the title) start on the second frame.
                if (frame == 1) LimitFirstFramePictures();
                if (trace) StartupTrace.Mark("first_snapshot");
                _renderer.Draw(snapshot, _host.LoadCount, _screenWidth, _screenHeight);
                if (trace) StartupTrace.Mark("first_scene_draw");
                DrawInterface();
                if (_demo != null) DrawDemoOverlay();
            }
            catch (Exception e) when (_host.ReportException(e)) { }
            // What our code costs: building and issuing the frame, up to the swap (software GL rasterises there).
            Rlgl.DrawRenderBatchActive();
            double cpuMs = clock.Elapsed.TotalMilliseconds - frameStart;
            if (trace) StartupTrace.Mark("first_interface_draw");

            double pictureMs = 0;
            if (_options.ScreenshotFrames.Contains(frame))
            {
                double s0 = clock.Elapsed.TotalMilliseconds;
                var path = SaveScreenshot(frame);
                if (path != null) result.Screenshots.Add(path);
                pictureMs = clock.Elapsed.TotalMilliseconds - s0;
                excluded += pictureMs;
            }
            CaptureAndToast();
            Raylib.EndDrawing();
            if (trace)
            {
                StartupTrace.Mark("first_swap");
                if (_firstUpdateDone) StartupTrace.Note("early_update", _earlyUpdateMs);
                StartupTrace.Print(Console.Out);
                break;
            }
            if (frame == 1) StartAfterFirstFrame();

            if (max > 0)
            {
                int group = _options.FrameGroup?.Invoke() ?? 0;
                samples[frame - 1] = new FrameSample(clock.Elapsed.TotalMilliseconds - frameStart - pictureMs, cpuMs, group,
                    _renderer.DrawCallsLastFrame, _renderer.VerticesLastFrame);
                if (frame >= max) break;
            }
        }

        double total = clock.Elapsed.TotalMilliseconds - excluded;
        result.Frames = frame;
        result.Fps = total > 0 ? frame * 1000.0 / total : 0;
        result.DrawnLastFrame = _renderer.DrawnLastFrame;
        result.ScreenCameras = _renderer.ScreenCamerasLastFrame;
        result.TargetCameras = _renderer.TargetCamerasLastFrame;
        result.Renderer = SoftwareGl.Renderer;
        result.SoftwareGl = SoftwareGl.IsSoftware;
        if (max > 0 && frame > allocFrom)
        {
            result.AllocBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(frame - allocFrom + 1);
            result.Samples = samples.AsSpan(0, Math.Min(frame, max)).ToArray();
            var all = WindowFrameFigures.Of(result.Samples, group: null);
            result.FrameMsMedian = all.FrameMsMedian;
            result.FrameMsP99 = all.FrameMsP99;
        }
    }

    // The first frame's update needs nothing from the window when no script or hook feeds that frame: raylib has
    // polled no input before the first swap, and its first frame time is 0. So it runs on the worker, after the
    // scene is built, while the window opens; the same update with the same input, only earlier.
    private bool FirstUpdateNeedsNoWindow() => _options.Script == null && _options.BeforeFrame == null && _options.Pad == null;

    private void RunFirstUpdate(int width, int height)
    {
        long started = Stopwatch.GetTimestamp();
        UpdateFrame(1, 0f);
        try
        {
            // The frame's picture and the previews it shows only read the scene, so they are taken here too.
            _ = _host.Snapshot;
            CollectFirstFramePictures(width, height);
        }
        catch (Exception e) when (_host.ReportException(e)) { }
        _earlyUpdateMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _firstUpdateDone = true;
    }

    // One frame's update: a run's fixed frame time when it sets one, else the window's last frame time.
    private void UpdateFrame(int frame, float windowFrameTime)
    {
        float dt = _options.FixedFrameTime ?? Math.Clamp(windowFrameTime, 0f, 0.1f);
        double realNow = _options.FixedFrameTime is float fixedDt ? frame * (double)fixedDt : _realClock.Elapsed.TotalSeconds;
        try { _host.Frame(dt, realNow); }
        catch (Exception e) when (_host.ReportException(e)) { }
    }

    private ISceneBuilder ChooseScene()
    {
        if (_options.Builder != null) return _options.Builder;
        if (!_options.Demo) return new Splashbrawl.Content.GameScene();
        _demo = new DemoScene();
        return _demo;
    }

    // Saved progress in the player's data folder (or $SPLASHBRAWL_DATA_DIR). The store itself never throws; this
    // guard is for what lies around it (a data folder that cannot even be named), so the game always starts.
    private static Prefs CreatePrefs()
    {
        try { return new JsonFilePrefs(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"splashbrawl: saved progress unavailable ({e.Message}); playing on defaults without saving");
            return new MemoryPrefs();
        }
    }

    private string? SaveScreenshot(int frame)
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

    // The demo shows its render-target picture in a corner (the game's pictures go through the interface).
    private void DrawDemoOverlay()
    {
        if (_demo?.Preview == null || !_renderer.TryGetTexture(_demo.Preview, out var tex)) return;
        float size = MathF.Round(_screenWidth * 0.3f);
        var dest = new Rectangle(_screenWidth - size - 12, 12, size, size);
        Raylib.DrawRectangleRounded(new Rectangle(dest.X - 4, dest.Y - 4, size + 8, size + 8), 0.12f, 6, new Color(255, 255, 255, 230));
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, Color.White);
    }
}
