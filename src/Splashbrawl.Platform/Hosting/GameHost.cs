using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Timing;

namespace Splashbrawl.Platform.Hosting;

/// <summary>
/// Runs the game's frames, the same headless and windowed. One <see cref="Frame"/> runs, in order:
/// 0 the keyboard's and gamepads' edges are taken from the host's feed; the pause key or a pad's pause button toggles
///   <see cref="Pause"/>, and a pause or resume asked for since the last frame takes effect;
/// 1 systems' input (interface taps) after the host fed <see cref="Pointer"/>;
/// 2 fixed physics steps of 0.02 s of scaled time (none while the time scale is 0);
/// 3 <c>Start</c> of behaviours that have not had their first frame;
/// 4 <c>Update</c> of active, enabled behaviours;
/// 5 routines, then delayed calls that are due;
/// 6 systems' animate (navigation agents, animators and their events);
/// 7 tweens;
/// 8 <c>LateUpdate</c>;
/// 9 systems' present (trails, particles, interface layout);
/// 10 end of frame: deferred destruction, the frame's <see cref="Snapshot"/> falls due, a requested reload,
/// saving changed prefs.
/// A paused frame runs only steps 1 and 9 of the systems that run while paused (the interface), then step 10.
/// </summary>
public class GameHost
{
    private ISceneBuilder? _builder;
    private bool _reloadRequested;
    private double _fixedAccumulator;
    private readonly Dictionary<Type, object> _services = new();
    private readonly FrameSnapshot _snapshot = new();
    private bool _snapshotDue;

    /// <summary>A host with the given services; missing ones get in-memory or silent stand-ins.</summary>
    public GameHost(Prefs? prefs = null, int seed = 1, IAudioOutput? audio = null, IVibrator? vibrator = null)
    {
        Prefs = prefs ?? new MemoryPrefs();
        Random = new GameRandom(seed);
        Audio = audio ?? new RecordingAudioOutput();
        Vibrator = vibrator ?? new RecordingVibrator();
    }

    /// <summary>The frame clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The primary pointer and the back key, fed by the host before each frame.</summary>
    public PointerState Pointer { get; } = new();

    /// <summary>The keyboard, fed by the host before each frame.</summary>
    public KeyboardState Keyboard { get; } = new();

    /// <summary>The four gamepad slots, fed by the host before each frame.</summary>
    public Gamepads Gamepads { get; } = new();

    /// <summary>The keys the game listens to (a mutable table).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The pad buttons the game listens to (a mutable table, the same for every pad).</summary>
    public PadBindings PadBindings { get; } = new();

    /// <summary>The names of the keys as printed on the player's keyboard (the host fills them in where it can tell).</summary>
    public KeyLabels KeyLabels { get; } = new();

    /// <summary>The one pause of the game.</summary>
    public PauseState Pause { get; } = new();

    /// <summary>
    /// The picture of the last finished frame; the window draws it. It is filled on the first read after that
    /// frame ended (a frame nobody looks at, as in a headless run, costs nothing), and at once before a requested
    /// reload, so right after one it still shows the old scene. Read during a frame, it is the last one filled.
    /// </summary>
    public FrameSnapshot Snapshot
    {
        get
        {
            if (_snapshotDue)
            {
                _snapshotDue = false;
                _snapshot.Capture(Scene);
            }
            return _snapshot;
        }
    }

    /// <summary>The seeded random.</summary>
    public GameRandom Random { get; }

    /// <summary>The preference store.</summary>
    public Prefs Prefs { get; }

    /// <summary>Sound output.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The vibrator.</summary>
    public IVibrator Vibrator { get; }

    /// <summary>The loaded scene.</summary>
    public Scene Scene { get; private set; } = null!;

    /// <summary>Screen size in pixels (what pointer positions and the interface refer to).</summary>
    public float ScreenWidth { get; set; } = 1080;

    /// <summary>Screen size in pixels.</summary>
    public float ScreenHeight { get; set; } = 1920;

    /// <summary>True in development builds (diagnostics shown).</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>
    /// True when something draws every frame's <see cref="Snapshot"/> and counts what it drew into render targets
    /// (<see cref="RenderTarget.DrawCount"/>), as the window does; false headless, where no picture is ever drawn.
    /// </summary>
    public bool DrawsFrames { get; set; }

    /// <summary>True (the default) to keep recording the last seconds of what is drawn for the replay; the game plays the same either way.</summary>
    public bool RecordReplay { get; set; } = true;

    /// <summary>When true, an exception in a game callback is reported and the game goes on; when false it propagates.</summary>
    public bool CatchExceptions { get; set; }

    /// <summary>Exceptions caught while <see cref="CatchExceptions"/> was on.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of scene loads (1 after the first).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after each scene load (and reload) finished its creation steps.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// The host's one <typeparamref name="T"/>, made on first use; unlike scene systems it outlives scene loads
    /// (what must carry over from a match to the title, such as the device in use).
    /// </summary>
    public T GetService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Loads a scene from <paramref name="builder"/>; it is rebuilt from the same builder on reload.</summary>
    public void Load(ISceneBuilder builder)
    {
        _builder = builder;
        LoadNow();
    }

    /// <summary>Asks for the scene to be rebuilt from scratch at the end of the frame.</summary>
    public void RequestReload() => _reloadRequested = true;

    /// <summary>Asks the application to quit (the window closes; a headless run ends).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>A full memory collection (the game asks for one before its first frame).</summary>
    public void ForceCollect() => GC.Collect();

    /// <summary>Report an exception from a game callback; true when it was swallowed.</summary>
    public bool ReportException(Exception e)
    {
        if (!CatchExceptions) return false;
        ExceptionCount++;
        Console.Error.WriteLine($"[splashbrawl] {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        return true;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; <paramref name="realNow"/> is the real-time clock.</summary>
    public void Frame(float unscaledDelta, double realNow)
    {
        _realRaw = realNow;
        var scene = Scene;
        _snapshotDue = false; // from here on the scene moves: the last frame's picture can no longer be taken
        Keyboard.Commit();
        Gamepads.Commit();
        // A text field being typed in takes the pause key as a letter.
        if ((!Keyboard.TextEntry && Keyboard.WentDown(Bindings.Pause)) || Gamepads.AnyWentDown(PadBindings.Pause)) Pause.Toggle();
        bool wasPaused = Pause.IsPaused;
        if (Pause.Apply() && wasPaused != Pause.IsPaused)
        {
            Audio.SetPaused(Pause.IsHolding);
            if (Pause.IsPaused) Vibrator.Cancel();
        }
        if (Pause.IsHolding)
        {
            PausedFrame(unscaledDelta, realNow);
            return;
        }
        Time.BeginFrame(unscaledDelta, realNow);
        var systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].OnInput();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-7 && steps < 8)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            steps++;
            for (int i = 0; i < systems.Count; i++) systems[i].OnFixedStep(GameTime.FixedDeltaTime);
        }
        if (steps == 8) _fixedAccumulator = 0;
        Time.FixedStepFraction = (float)Math.Clamp(_fixedAccumulator / GameTime.FixedDeltaTime, 0.0, 1.0);

        scene.Lifecycle.RunStarts();
        scene.Lifecycle.RunUpdates();
        scene.Routines.Tick();
        scene.Delayed.Tick();
        float dt = Time.DeltaTime;
        systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].OnAnimate(dt);
        for (int i = 0; i < systems.Count; i++) systems[i].OnTween(dt);
        scene.Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Count; i++) systems[i].OnPresent(dt);
        EndFrame();
    }

    // Only the interface runs: the pause screen and what opens over it take taps, focus and layout.
    private void PausedFrame(float unscaledDelta, double realNow)
    {
        Time.BeginPausedFrame(unscaledDelta, realNow);
        Pause.CountFrame();
        var systems = Scene.Systems;
        for (int i = 0; i < systems.Count; i++) if (systems[i].RunsWhilePaused) systems[i].OnInput();
        systems = Scene.Systems;
        for (int i = 0; i < systems.Count; i++) if (systems[i].RunsWhilePaused) systems[i].OnPresent(0f);
        EndFrame();
    }

    private void EndFrame()
    {
        Scene.FlushDestroyed();
        _snapshotDue = true;
        if (_reloadRequested)
        {
            _ = Snapshot; // the old scene's last picture, before it goes
            _reloadRequested = false;
            Scene.Unload();
            // The old scene goes before the new one is built: promoted by the collections the build sets off, it lay
            // beside the new one in the oldest generation until the game's own collection before its first frame
            // (which then has less to do; 100 headless matches pause for collections about a fifth less in all).
            GC.Collect();
            LoadNow();
        }
        if (Prefs.IsDirty) Prefs.Flush();
        // Paused or not: a save folder removed while the game sits in a menu is put back within a few seconds.
        if (_realRaw - _lastSaveCheck >= SaveCheckSeconds || _realRaw < _lastSaveCheck)
        {
            _lastSaveCheck = _realRaw;
            Prefs.CheckOnDisk();
        }
    }

    // How often the store looks whether its file is still there (one stat call).
    private const double SaveCheckSeconds = 2.0;
    private double _realRaw, _lastSaveCheck;

    /// <summary>Ends the run: the scene is torn down and prefs are saved.</summary>
    public void Shutdown()
    {
        if (Scene != null && Scene.IsLoaded) Scene.Unload();
        Prefs.Close();
    }

    private void LoadNow()
    {
        var scene = new Scene(this) { IsLoading = true };
        Scene = scene;
        _fixedAccumulator = 0;
        _builder!.Build(scene);
        scene.FinishLoad();
        // A load is a pause anyway: what the compiler freed since the last one goes back to the system.
        NativeHeap.GiveBack();
        LoadCount++;
        SceneLoaded?.Invoke(scene);
    }
}
