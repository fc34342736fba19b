using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Desktop;

/// <summary>
/// The game's window: opens it, makes the host with the desktop's devices, feeds input, runs one
/// <see cref="GameHost.Frame"/> per displayed frame, then draws the 3D scene and the interface. The desktop
/// executable and the harness's screenshot verb run this same loop. Its parts (place, display, devices, input,
/// capture, interface, clock, recorder) each keep their own state; this is the one place that orders them.
/// </summary>
public sealed class GameWindow
{
    private const string Title = "Splashbrawl";

    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer = new();
    private readonly WindowDevices _devices;
    private readonly WindowInput _input;
    private readonly WindowCapture _capture;
    private readonly WindowInterface _interface;
    private readonly FrameClock _clock;
    private WindowPlace _place = null!;
    private WindowDisplay _display = null!;
    private GameHost _host = null!;
    private int _screenWidth;
    private int _screenHeight;
    private int _frame;
    private bool _firstUpdateDone;
    private double _earlyUpdateMs;

    /// <summary>A window that will run with <paramref name="options"/>.</summary>
    public GameWindow(WindowOptions options)
    {
        _options = options;
        _devices = new WindowDevices(options);
        _input = new WindowInput(options);
        _capture = new WindowCapture(options);
        _interface = new WindowInterface(_renderer);
        _clock = new FrameClock(options.FixedFrameTime);
    }

    /// <summary>Mean time of drawing the interface per steady frame, in milliseconds.</summary>
    public double InterfaceDrawMs => _interface.DrawMs;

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
        if (_options.OnlinePort is int port) Splashbrawl.Online.OnlineSettings.SetPort(prefs, port);
        if (_options.OnlineLobbyGiven) Splashbrawl.Online.OnlineSettings.SetLobby(prefs, _options.OnlineLobby);
        _place = new WindowPlace(_options, prefs);
        _display = new WindowDisplay(_options, _place);
        _place.ChooseSize();
        var flags = ConfigFlags.ResizableWindow | _display.Flags(prefs);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The devices come first, on this thread; then the scene is built on a worker while the window opens, at
        // the size the window is asked for, as building it needs no window. The pictures folder waits for the
        // first frame: nothing before it can ask for a picture.
        StartupTrace.Mark("store");
        IAudioOutput audio = _devices.CreateAudio();
        StartupTrace.Mark("audio");
        IVibrator vibrator = _devices.CreatePads();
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
        _clock.Start();
        bool updateEarly = FirstUpdateNeedsNoWindow();
        var building = Task.Run(() =>
        {
            // Font atlases are painted on further workers meanwhile (the first interface draw waits for them).
            Ui.UiFonts.StartBaking();
            _host.Load(scene);
            _interface.Prepare(_host.Scene);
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
            _capture.LeavePicturesFolder();
            result.ExitCode = 2;
            return result;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        _place.Place();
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
            _interface.ForgetFirstFramePictures();
            _host.Load(ChooseScene());
            _interface.Prepare(_host.Scene);
        }
        _display.Apply(_host, _frame);
        StartupTrace.Mark("host");

        // A request to end (logout, kill, a closed terminal) is a quit like the game's own: the frame loop ends and
        // the save is closed on the way out. A second one ends the process at once, should the loop be stuck.
        int endRequests = 0;
        void OnEnd(PosixSignalContext c)
        {
            if (Interlocked.Increment(ref endRequests) > 1) return;
            c.Cancel = true;
            _host.Quit();
        }
        using (var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnEnd))
        using (var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnEnd))
            RunFrames(result);

        _place.Save();
        _host.Shutdown();
        ShutdownDevices();
        _renderer.Dispose();
        Raylib.CloseWindow();
        _capture.LeavePicturesFolder();
        result.Exceptions = _host.ExceptionCount;
        return result;
    }

    private void RunFrames(WindowRunResult result)
    {
        var recorder = new FrameRecorder(_options.MaxFrames);
        int frame = 0;
        bool trace = _options.ExitAfterFirstFrame;
        while (!_host.QuitRequested && !Raylib.WindowShouldClose())
        {
            frame++;
            recorder.BeginFrame(frame);

            _screenWidth = Math.Max(1, Raylib.GetScreenWidth());
            _screenHeight = Math.Max(1, Raylib.GetScreenHeight());
            _host.ScreenWidth = _screenWidth;
            _host.ScreenHeight = _screenHeight;
            FeedInput(frame);
            _options.BeforeFrame?.Invoke(frame);

            // The first update may already have run while the window opened.
            if (frame > 1 || !_firstUpdateDone) _clock.Update(_host, frame, Raylib.GetFrameTime());
            _display.Apply(_host, _frame);
            if (trace) StartupTrace.Mark("first_update");

            Raylib.BeginDrawing();
            try
            {
                var snapshot = _host.Snapshot;
                // Pictures out of sight (the collections' previews behind the title) start on the second frame.
                if (frame == 1) _interface.LimitFirstFramePictures(_host.Scene, _screenWidth, _screenHeight);
                if (trace) StartupTrace.Mark("first_snapshot");
                _renderer.Draw(snapshot, _host.LoadCount, _screenWidth, _screenHeight);
                if (trace) StartupTrace.Mark("first_scene_draw");
                _interface.Draw(_host.Scene, _screenWidth, _screenHeight);
                _options.Overlay?.Invoke(new WindowOverlay(_renderer, _screenWidth, _screenHeight));
            }
            catch (Exception e) when (_host.ReportException(e)) { }
            // What our code costs: building and issuing the frame, up to the swap (software GL rasterises there).
            Rlgl.DrawRenderBatchActive();
            double cpuMs = recorder.FrameMs;
            if (trace) StartupTrace.Mark("first_interface_draw");

            // F12's picture leaves its toast out; a run's numbered frame is what the window shows, toast included.
            _capture.CaptureAndToast(_input.CaptureAsked, _interface.Fonts, _screenWidth, _screenHeight, _host.Scene.GetSystem<UiSystem>());
            double pictureMs = 0;
            if (_options.ScreenshotFrames.Contains(frame))
            {
                double s0 = recorder.NowMs;
                var path = _capture.SaveFrame(frame);
                if (path != null) result.Screenshots.Add(path);
                pictureMs = recorder.NowMs - s0;
                recorder.Exclude(pictureMs);
            }
            Raylib.EndDrawing();
            if (trace)
            {
                StartupTrace.Mark("first_swap");
                if (_firstUpdateDone) StartupTrace.Note("early_update", _earlyUpdateMs);
                StartupTrace.Print(Console.Out);
                break;
            }
            if (frame == 1) StartAfterFirstFrame();

            if (_options.MaxFrames > 0)
            {
                int group = _options.FrameGroup?.Invoke() ?? 0;
                if (recorder.EndFrame(frame, cpuMs, pictureMs, group, _renderer.DrawCallsLastFrame, _renderer.VerticesLastFrame)) break;
            }
        }

        result.DrawnLastFrame = _renderer.DrawnLastFrame;
        result.ScreenCameras = _renderer.ScreenCamerasLastFrame;
        result.TargetCameras = _renderer.TargetCamerasLastFrame;
        result.Renderer = SoftwareGl.Renderer;
        result.SoftwareGl = SoftwareGl.IsSoftware;
        recorder.Finish(result, frame);
    }

    // The input of one frame, in this order: keys, pointer, pads, the window's own keys, the focus, the window's place.
    private void FeedInput(int frame)
    {
        _frame = frame;
        bool focused = WindowInput.Focused;
        _input.FeedKeyboard(_host.Keyboard, focused);
        _input.FeedPointer(_host.Pointer, frame, _screenWidth, _screenHeight);
        _devices.FeedPads(_host.Gamepads, frame, focused);
        if (_input.FullscreenAsked(_host.Keyboard)) _place.ToggleFullscreen(frame);
        _input.FollowFocus(_host, focused, frame - _place.ToggledAt);
        _place.Track(frame);
    }

    // What the first frame does not need: the pictures folder F12 saves into, SDL's gamepad part, the watch for
    // clicks shorter than a frame, and the names the keyboard prints on its keys (the hints that show them follow
    // when they change).
    private void StartAfterFirstFrame()
    {
        _capture.EnterPicturesFolder();
        _devices.StartPads();
        // The click watch listens on the connection the display check opened.
        _input.StartClickWatch(DisplayCheck.TakeDisplay());
        SdlKeyNames.Fill(_host.KeyLabels);
    }

    private void ShutdownDevices()
    {
        X11ClickWatch.Close(DisplayCheck.TakeDisplay()); // a run that ended before its first frame was up
        _interface.Dispose();
        _devices.DisposeAudio();
        _input.Dispose();
        _devices.DisposePads();
    }

    // The first frame's update needs nothing from the window when no script or hook feeds that frame: raylib has
    // polled no input before the first swap, and its first frame time is 0. So it runs on the worker, after the
    // scene is built, while the window opens; the same update with the same input, only earlier.
    private bool FirstUpdateNeedsNoWindow() => _options.Script == null && _options.BeforeFrame == null && _options.Pad == null;

    private void RunFirstUpdate(int width, int height)
    {
        long started = Stopwatch.GetTimestamp();
        _clock.Update(_host, 1, 0f);
        try
        {
            // The frame's picture and the previews it shows only read the scene, so they are taken here too.
            _ = _host.Snapshot;
            _interface.CollectFirstFramePictures(_host.Scene, width, height);
        }
        catch (Exception e) when (_host.ReportException(e)) { }
        _earlyUpdateMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _firstUpdateDone = true;
    }

    private ISceneBuilder ChooseScene()
    {
        if (_options.Builder != null) return _options.Builder;
        var game = new Splashbrawl.Content.GameScene();
        game.Party.LoopbackOnly = _options.OnlineLoopback;
        return game;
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
}
