using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The game's one scene: title, stage, fighters, match and result together. Each area of content has its own
/// builder; this only wires them together, one line per area.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    /// <summary>The parts of the last build (tests and tools look things up through it).</summary>
    public GameSceneParts? Parts { get; private set; }

    /// <summary>Party mode's state across loads: its devices and the party under way (a round's load builds from it).</summary>
    public PartyLink Party { get; } = new();

    /// <inheritdoc />
    public void Build(Scene scene)
    {
        // The physics engine's world is the costliest part to set up, and needs nothing of the rest until the
        // fighters are built: it is made on a worker meanwhile.
        scene.PrepareSystem<PhysicsWorld>();
        var parts = new GameSceneParts(scene);
        SoundContent.Build(parts);
        StageContent.Build(parts);
        FighterContent.Build(parts);
        EffectContent.Build(parts);
        // A window wider than tall lays the screens out on a landscape canvas of their own arrangements.
        var ui = scene.GetSystem<UiSystem>();
        ui.LandscapeReference = UiStyle.LandscapeReference;
        // There no text draws smaller than a handheld's screen can be read at, and the player's text size applies.
        ui.LandscapeMinTextPixels = UiStyle.MinTextPixels;
        ui.TextScale = GameOptions.TextScale(scene.Host.Prefs);
        var screens = ScreenContent.Build(parts);
        parts.Screens = screens;
        CollectionContent.Build(parts, screens);
        var pause = PauseContent.Build(scene);
        OptionsContent.Build(parts, screens, pause);
        parts.Cameras = CameraContent.Build(parts);
        MarkerContent.Build(parts.Fighters.Linker);
        PartyContent.Build(parts, Party);
        var speed = scene.GetSystem<GameSpeed>();
        // A party plays at full speed, also as a joined machine draws it (its effects and banners at the host's pace).
        speed.FullSpeed = Party.Session != null || Party.Joined;
        speed.Apply();
        WireBack(scene, screens, pause);
        Parts = parts;
    }

    // The way back: the title's back key (a panel closes, else it asks to quit) and the pause's "Quit to title",
    // which goes back as a lost match does, and out of a party (one this machine hosts ends for everyone).
    private void WireBack(Scene scene, ScreenContent.Result screens, Screens.PauseUiCtrl pause)
    {
        var title = screens.Title;
        title.Pause = pause;
        title.Tabs = CollectionContent.Last?.Tabs;
        pause.InMatch = () => !title.Owner.ActiveSelf;
        var link = Party;
        pause.LeaveMatch = () =>
        {
            link.PendingJoin = null;
            link.Session = null;
            link.EndOnline();
            scene.Host.RequestReload();
        };
    }
}

/// <summary>What the area builders share while the scene is built: the templates root and the core objects.</summary>
public sealed class GameSceneParts
{
    internal GameSceneParts(Scene scene)
    {
        Scene = scene;
        Templates = scene.Create("Templates");
        Templates.SetActive(false);
        SoundObject = scene.Create("SoundManager");
        Sound = SoundObject.AddComponent<SoundManager>();
        ManagerObject = scene.Create("GameManager");
        Manager = ManagerObject.AddComponent<GameManager>();
        ManagerObject.AddComponent<StandoffCtrl>();

        // The match view: straight along +Z, pitched down, close enough that fighters read at a glance while the
        // player still sees 6 units around itself on a portrait screen (see CameraContent.MatchDistanceFor).
        CameraObject = scene.Create("Main Camera");
        CameraObject.Tag = Camera.MainCameraTag;
        CameraObject.Node.Position = MatchCameraPosition;
        CameraObject.Node.EulerAngles = new Vector3(MatchCameraPitch, 0f, 0f);
        MainCamera = CameraObject.AddComponent<Camera>();
        MainCamera.FieldOfView = 60f;
        MainCamera.NearClipPlane = 0.5f;
        MainCamera.FarClipPlane = 300f;
        MainCamera.ClearFlags = CameraClearFlags.Sky;
        MainCamera.BackgroundColor = SceneLook.Sky;
        // The collections' display copies stand on the interface layer far from the stage; never in this view.
        MainCamera.CullingMask = Layers.All & ~Layers.Mask(Layers.UI);

        // Warm sun from the upper left behind the camera, so the near sides of the pieces are lit.
        LightObject = scene.Create("Directional Light");
        LightObject.Node.EulerAngles = new Vector3(52f, 28f, 0f);
        Sun = LightObject.AddComponent<Light>();
        Sun.Color = SceneLook.Sun;
        Sun.Intensity = 0.72f;
        Look = LightObject.AddComponent<RenderSettings>();
        Look.AmbientSkyColor = new Color(0.46f, 0.50f, 0.60f);
        Look.AmbientGroundColor = new Color(0.30f, 0.30f, 0.36f);
        Look.SkyTopColor = Color.FromHex(0x4FA8F0);
        Look.SkyBottomColor = Color.FromHex(0xBEE9FF);
        Look.FogColor = Color.FromHex(0xBEE9FF);
        Look.FogStart = 45f;
        Look.FogEnd = 150f;
    }

    /// <summary>
    /// Pitch of the match camera in degrees (down from the horizon). Lower than a map view: a standing fighter
    /// shows more of its height (about 65 px on a 540 × 960 window) for the same width of island in view.
    /// </summary>
    public const float MatchCameraPitch = 40f;

    /// <summary>Distance of the match camera from the fighter it follows along its view, on a 9:16 screen or wider.</summary>
    public const float MatchCameraDistance = 21f;

    /// <summary>Where the match camera stands at the start: it looks at the island's centre.</summary>
    public static Vector3 MatchCameraPosition
    {
        get
        {
            float p = MatchCameraPitch * MathF.PI / 180f;
            return new Vector3(0f, MathF.Sin(p), -MathF.Cos(p)) * MatchCameraDistance;
        }
    }

    /// <summary>The main camera's object (tagged "MainCamera").</summary>
    public SceneObject CameraObject { get; }

    /// <summary>The main camera.</summary>
    public Camera MainCamera { get; }

    /// <summary>The sun's object (also carries the scene's look).</summary>
    public SceneObject LightObject { get; }

    /// <summary>The sun.</summary>
    public Light Sun { get; }

    /// <summary>Ambient light, sky and fog.</summary>
    public RenderSettings Look { get; }

    /// <summary>The scene being built.</summary>
    public Scene Scene { get; }

    /// <summary>Inactive root holding every template (fighters, effects, layouts, weapons).</summary>
    public SceneObject Templates { get; }

    /// <summary>The sound service's object.</summary>
    public SceneObject SoundObject { get; }

    /// <summary>The sound service.</summary>
    public SoundManager Sound { get; }

    /// <summary>The match manager's object.</summary>
    public SceneObject ManagerObject { get; }

    /// <summary>The match manager (fill its template arrays while building).</summary>
    public GameManager Manager { get; }

    /// <summary>The stage area's result: the stage object, its layouts, spawn points and water.</summary>
    public StageContent.Result Stage { get; internal set; } = null!;

    /// <summary>The fighter area's result: fighter templates, the player's bodies and the weapon templates.</summary>
    public FighterContent.Result Fighters { get; internal set; } = null!;

    /// <summary>The screens' result.</summary>
    public ScreenContent.Result Screens { get; internal set; } = null!;

    /// <summary>The cameras' result.</summary>
    public CameraContent.Result Cameras { get; internal set; } = null!;
}
