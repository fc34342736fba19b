using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The result screen's replay card: once the knock-out that decided the match has been taken out of the
/// recording, the card appears and loops it at <see cref="Speed"/> from a low side camera of its own
/// (<see cref="ReplayCardCamera"/>), the hit burst and the splash playing in it at the same slow rate. It draws
/// from a picture of its own: the stage as it stands, the recorded poses, and copies of the effects that only it
/// plays, so no live fighter shows in it. It sits under the result screen and hides with it; it adds no wait
/// to the screen's own sequence.
/// </summary>
public sealed class ReplayCardCtrl : Behaviour
{
    /// <summary>Replay speed (a third of real time).</summary>
    public const float Speed = 0.3f;

    /// <summary>Seconds the card holds still on the last frame before the loop starts over.</summary>
    public const float Hold = 0.6f;

    /// <summary>
    /// The card's picture is drawn again every this many frames (at a third of real speed, every other frame
    /// still shows each recorded frame, and it halves what the card costs to draw).
    /// </summary>
    public const int RefreshEvery = 2;

    /// <summary>Fighters further than this from both the hitter and the victim are left out of the card.</summary>
    public const float NearFocus = 2.5f;

    /// <summary>Hit bursts and splashes of one moment the card can play (copies made when the scene loads).</summary>
    public const int MaxHits = 4, MaxSplashes = 3;

    private const int MaxEffects = MaxHits + MaxSplashes;

    /// <summary>The card's frame, label and picture (shown once there is a moment).</summary>
    public SceneObject? Card;

    /// <summary>Where the picture is shown.</summary>
    public TextureImage? Picture;

    /// <summary>Size of the card's picture in pixels until its drawn size is known (then it follows the window).</summary>
    public int PictureWidth = 480, PictureHeight = 360;

    /// <summary>The place the screen keeps for the card: from and to as parts of the canvas width, bottom and top in layout units.</summary>
    public float PlaceFrom = 0.03f, PlaceTo = 0.43f, PlaceBottom = 860f, PlaceTop = 1380f;

    /// <summary>The same place on a landscape canvas.</summary>
    public float WideFrom = 0.03f, WideTo = 0.43f, WideBottom = 860f, WideTop = 1380f;

    /// <summary>Widest and tallest the card's shape may be (width over height).</summary>
    public const float WidestAspect = 2.4f, TallestAspect = 1.2f;

    /// <summary>Layout units the picture is inset from the card's edges (left + right, bottom + top).</summary>
    public Vector2 PictureInset = new(40, 50);

    [NoClone] private RenderTarget? _target;
    [NoClone] private readonly ReplayPicture _picture = new() { LeftOutLayers = Layers.Mask(Layers.UI) | Layers.Mask(Layers.Preview) | Layers.Mask(Layers.Effect) };
    [NoClone] private readonly ReplayFrame _frame = new();
    [NoClone] private readonly ReplayCardCamera mCamera = new();
    [NoClone] private SceneObject? _effectHolder;
    // The copies, hits first, made at load; a moment hands each of its hit bursts and splashes one of them.
    [NoClone] private readonly SceneObject?[] _copies = new SceneObject?[MaxEffects];
    [NoClone] private readonly List<ParticleSystem>[] _copySystems = new List<ParticleSystem>[MaxEffects];
    [NoClone] private readonly List<ParticleSystem>[] _effectSystems = new List<ParticleSystem>[MaxEffects];
    [NoClone] private readonly bool[] _effectStarted = new bool[MaxEffects];
    [NoClone] private readonly double[] _effectTime = new double[MaxEffects];
    [NoClone] private int _effectCount;
    [NoClone] private int _shownVersion = -1;
    [NoClone] private double _clock;
    [NoClone] private float _held;
    [NoClone] private bool _playing;
    [NoClone] private bool _registered;
    [NoClone] private Vector2 _fittedCanvas;
    [NoClone] private Canvas? _canvas;
    [NoClone] private int _sinceFill;
    [NoClone] private bool _filled;

    /// <summary>True while the card shows a moment.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The replay time the card shows.</summary>
    public double ReplayTime => _clock;

    /// <summary>The card's own picture (what it draws).</summary>
    public FrameSnapshot CardPicture => _picture.Snapshot;

    /// <summary>The card's framing.</summary>
    public ReplayCardCamera Framing => mCamera;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Effect copies live under an object that is never shown: nothing but the card advances or draws them.
        _effectHolder = Scene.Create("ReplayEffects", Owner);
        _effectHolder.SetActive(false);
        var templates = Scene.FindObjectOfType<GameManager>(includeInactive: true)?.ResourceObj;
        for (int i = 0; i < MaxEffects; i++)
        {
            _copySystems[i] = new List<ParticleSystem>(4);
            int kind = (int)(i < MaxHits ? eResource.Hit : eResource.Water);
            if (templates == null || kind >= templates.Length || templates[kind] == null) continue;
            var copy = SceneObject.Clone(templates[kind], _effectHolder, "Replay_" + templates[kind].Name);
            _copies[i] = copy;
            copy.GetComponentsInChildren(_copySystems[i], true);
            // Its looks are made now, so a moment's start only switches between them.
            copy.GetComponent<CalmEffect>()?.Apply(GameOptions.IsCalm(Host.Prefs));
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Each showing of the result screen waits for its own match end's moment.
        _playing = false;
        Card?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _playing = false;
        Unregister();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Fit();
        var replay = Scene.FindSystem<KnockoutReplay>();
        if (replay == null) return;
        if (!_playing)
        {
            if (!replay.HasMoment || replay.MomentVersion == _shownVersion) return;
            Begin(replay);
        }
        if (!replay.HasMoment || replay.MomentVersion != _shownVersion) { Stop(); return; }
        // The window may change size (or go fullscreen) while the card plays: new picture, framing for its shape.
        SizeTarget();
        float aspect = PictureWidth / (float)PictureHeight;
        if (MathF.Abs(aspect - mCamera.Aspect) > 0.01f) mCamera.Plan(replay, aspect);
        Advance(replay, Time.DeltaTime * Speed);
        if (++_sinceFill >= RefreshEvery || !_filled)
        {
            _sinceFill = 0;
            _filled = true;
            Fill(replay);
        }
    }

    // The whole width of its place, as tall as the place allows within the card's shapes, hung from the top.
    private void Fit()
    {
        var rect = Owner.GetComponent<UiRect>();
        _canvas ??= Owner.GetComponentInParent<Canvas>();
        var canvas = _canvas;
        if (rect == null || canvas == null) return;
        var size = canvas.Size;
        if (size == _fittedCanvas) return;
        _fittedCanvas = size;
        bool wide = Scene.GetSystem<UiSystem>().Landscape;
        float from = wide ? WideFrom : PlaceFrom, to = wide ? WideTo : PlaceTo;
        float bottom = wide ? WideBottom : PlaceBottom, top = wide ? WideTop : PlaceTop;
        float w = (to - from) * size.X, room = top - bottom;
        float h = MathF.Min(room, w / TallestAspect);
        if (w / h > WidestAspect) w = h * WidestAspect;
        rect.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(from * size.X, top), new Vector2(w, h));
    }

    // The picture is rendered at the size it is drawn (a larger one would only cost fill on the GPU).
    private void SizeTarget()
    {
        var rect = Owner.GetComponent<UiRect>();
        var ui = Scene.FindSystem<UiSystem>();
        if (rect == null || ui == null) return;
        var px = (rect.Size - PictureInset) * ui.ScaleFactor;
        if (px.X < 1f || px.Y < 1f) return;
        int w = Math.Clamp((int)MathF.Ceiling(px.X), 96, 1024), h = Math.Clamp((int)MathF.Ceiling(px.Y), 72, 1024);
        if (_target != null && Math.Abs(_target.Width - w) <= 8 && Math.Abs(_target.Height - h) <= 8) return;
        _target = new RenderTarget(w, h, 16);
        _filled = false;
        PictureWidth = w;
        PictureHeight = h;
        if (Picture != null) Picture.Texture = _target;
    }

    private void Begin(KnockoutReplay replay)
    {
        SizeTarget();
        _filled = false;
        _shownVersion = replay.MomentVersion;
        _playing = true;
        mCamera.Plan(replay, PictureWidth / (float)PictureHeight);
        PrepareEffects(replay);
        Restart(replay);
        Card?.SetActive(true);
        if (!_registered)
        {
            Scene.GetSystem<RenderSystem>().AddPicture(_picture.Snapshot);
            _registered = true;
        }
    }

    private void Stop()
    {
        _playing = false;
        Card?.SetActive(false);
        Unregister();
    }

    private void Unregister()
    {
        if (!_registered) return;
        Scene.FindSystem<RenderSystem>()?.RemovePicture(_picture.Snapshot);
        _registered = false;
    }

    // A copy for each hit burst and splash the moment starts, placed where it started; other effects (the
    // celebration's confetti) belong to the live screen, not to the replay.
    private void PrepareEffects(KnockoutReplay replay)
    {
        var clip = replay.Moment;
        int hits = 0, splashes = 0;
        _effectCount = 0;
        for (int i = 0; i < clip.EffectCount; i++)
        {
            ref readonly var e = ref clip.EffectAt(i);
            int copy;
            if (e.Kind == (int)eResource.Hit && hits < MaxHits) copy = hits++;
            else if (e.Kind == (int)eResource.Water && splashes < MaxSplashes) copy = MaxHits + splashes++;
            else continue;
            var obj = _copies[copy];
            if (obj == null) continue;
            // Reduced flashes hold in the replay as they do live.
            obj.GetComponent<CalmEffect>()?.Apply(GameOptions.IsCalm(Host.Prefs));
            int slot = _effectCount++;
            _effectSystems[slot] = _copySystems[copy];
            _effectTime[slot] = e.Time;
            obj.Node.Position = e.Pose.Position;
            obj.Node.Rotation = e.Pose.Rotation;
        }
    }

    // Back to the start: the effects are emptied and those begun before the moment are run up to it.
    private void Restart(KnockoutReplay replay)
    {
        _clock = replay.Start;
        _held = 0f;
        for (int i = 0; i < _effectCount; i++)
        {
            var systems = _effectSystems[i];
            for (int s = 0; s < systems.Count; s++) systems[s].Stop(clear: true);
            _effectStarted[i] = false;
            double started = _effectTime[i];
            if (started > _clock) continue;
            Play(i);
            for (double t = started; t < _clock; t += 1.0 / 60) StepEffect(i, (float)Math.Min(1.0 / 60, _clock - t));
        }
    }

    private void Play(int i)
    {
        var systems = _effectSystems[i];
        for (int s = 0; s < systems.Count; s++) systems[s].Play();
        _effectStarted[i] = true;
    }

    private void StepEffect(int i, float dt)
    {
        var systems = _effectSystems[i];
        for (int s = 0; s < systems.Count; s++) systems[s].Step(dt);
    }

    private void Advance(KnockoutReplay replay, float dt)
    {
        if (_clock >= replay.End)
        {
            _held += Time.DeltaTime;
            if (_held < Hold) return;
            Restart(replay);
            return;
        }
        double next = Math.Min(replay.End, _clock + dt);
        for (int i = 0; i < _effectCount; i++)
        {
            if (!_effectStarted[i] && _effectTime[i] <= next) Play(i);
            if (_effectStarted[i]) StepEffect(i, (float)(next - _clock));
        }
        _clock = next;
    }

    private void Fill(KnockoutReplay replay)
    {
        var scene = Scene;
        _picture.Begin(scene, scene.FindSystem<ReplayRecorder>());
        var clip = replay.Moment;
        clip.Sample(_clock, _frame);
        // The hitter, the victim and whoever stands right by them; the rest of the crowd stays out of the card.
        var a = clip.TryGetRoot(replay.VictimId, _clock, out var v) ? v.Position : replay.SplashPosition;
        var b = replay.HitterId != 0 && clip.TryGetRoot(replay.HitterId, _clock, out var h) ? h.Position : a;
        _picture.AddActors(clip, _frame, a, b, NearFocus);
        for (int i = 0; i < _effectCount; i++)
        {
            if (!_effectStarted[i]) continue;
            var systems = _effectSystems[i];
            for (int s = 0; s < systems.Count; s++) _picture.AddParticles(systems[s]);
        }
        mCamera.PoseAt(_clock, out var pos, out var rot);
        var toCamera = Matrix4x4.CreateFromQuaternion(rot);
        toCamera.Translation = pos;
        Matrix4x4.Invert(toCamera, out var worldToCamera);
        var sky = _picture.Snapshot.Lighting.SkyBottom;
        _picture.AddCamera(new SnapshotCamera
        {
            Position = pos, Rotation = rot, WorldToCamera = worldToCamera, FieldOfView = ReplayCardCamera.FieldOfView,
            Near = 0.1f, Far = 300f, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = sky,
            CullingMask = Layers.All, Depth = -10f, Target = _target,
        });
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Unregister();
}
