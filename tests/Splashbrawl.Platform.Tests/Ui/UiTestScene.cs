/*
 * Gives the interface tests a scene to work in: Start makes a headless host, loads itself as the
 * scene builder and steps once, so the caller gets an interface that has already run a frame.
 * During the load, Build creates the canvas and hands its root to the test's callback. That
 * callback runs before Start returns, so it must use the root it is given and not the result of
 * Start.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Platform.Tests.Ui;

/// <summary>A headless host with one canvas; the test builds its interface inside the builder callback.</summary>
internal sealed class UiTestScene : ISceneBuilder
{
    private readonly Action<UiRect> _build;

    private UiTestScene(Action<UiRect> build) => _build = build;

    public HeadlessHost Host { get; private set; } = null!;
    public UiRect Root { get; private set; } = null!;
    public UiSystem Ui => Host.Scene.GetSystem<UiSystem>();

    public static UiTestScene Start(Action<UiRect> build, float screenWidth = 1080, float screenHeight = 1920)
    {
        var t = new UiTestScene(build);
        t.Host = new HeadlessHost { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        t.Host.Load(t);
        t.Host.Step();
        return t;
    }

    public void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas").AddComponent<Canvas>();
        Root = canvas.Rect;
        _build(Root);
    }

    public static UiRect Box(UiRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, bool image = true)
    {
        var r = parent.CreateChild(name);
        r.Place(anchor, new Vector2(0.5f), pos, size);
        if (image) r.Owner.AddComponent<Image>();
        return r;
    }

    public static Button ButtonAt(UiRect parent, string name, Vector2 pos, Vector2 size, Action? onTap = null)
    {
        // Anchored at the parent's zero corner, so on the default screen a button directly under
        // the root is pressed at the same numbers as its position.
        var r = Box(parent, name, Vector2.Zero, pos, size);
        var b = r.Owner.AddComponent<Button>();
        if (onTap != null) b.OnClick.AddListener(onTap);
        return b;
    }
}
