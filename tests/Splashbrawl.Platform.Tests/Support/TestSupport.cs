using System.Runtime.CompilerServices;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests;

/// <summary>A scene builder from a delegate.</summary>
internal sealed class BuildWith(Action<Scene> build) : ISceneBuilder
{
    public void Build(Scene scene) => build(scene);
}

/// <summary>One event log per host, shared by every probe of that host (also across reloads).</summary>
internal static class Logs
{
    private static readonly ConditionalWeakTable<GameHost, List<string>> s_logs = new();
    public static List<string> For(GameHost host) => s_logs.GetOrCreateValue(host);
}

/// <summary>Writes every lifecycle step it sees to its host's log as "Label:step".</summary>
internal class Probe : Behaviour
{
    public string Label = "p";

    private void Write(string step) => Logs.For(Scene.Host).Add(Label + ":" + step);

    protected internal override void Awake() => Write("awake");
    protected internal override void OnEnable() => Write("enable");
    protected internal override void OnDisable() => Write("disable");
    protected internal override void OnDestroy() => Write("destroy");
    protected internal override void Start() => Write("start");
    protected internal override void Update() => Write("update");
    protected internal override void LateUpdate() => Write("late");
}

internal static class TestHost
{
    /// <summary>A headless host with a scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Load(Action<Scene> build, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        host.Load(new BuildWith(build));
        return host;
    }

    /// <summary>A headless host with an empty scene.</summary>
    public static HeadlessHost Empty() => Load(_ => { });

    public static List<string> Log(this GameHost host) => Logs.For(host);

    /// <summary>The log entries since the last call, then the log is emptied.</summary>
    public static string[] Drain(this GameHost host)
    {
        var log = Logs.For(host);
        var copy = log.ToArray();
        log.Clear();
        return copy;
    }
}
