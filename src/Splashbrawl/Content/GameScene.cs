using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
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

    /// <inheritdoc />
    public void Build(Scene scene)
    {
        var parts = new GameSceneParts(scene);
        SoundContent.Build(parts);
        StageContent.Build(parts);
        FighterContent.Build(parts);
        EffectContent.Build(parts);
        Parts = parts;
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
    }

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
}
