using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Tests;

/// <summary>
/// The real game scene in a headless host with in-memory prefs, a recording audio output and vibrator and a
/// fixed seed. By default one frame has run, so every "before the first frame" step is done.
/// </summary>
public sealed class GameHarness : IDisposable
{
    static GameHarness()
    {
        // Nothing a test runs may touch the player's real save.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SPLASHBRAWL_DATA_DIR")))
        {
            var dir = Path.Combine(Path.GetTempPath(), "splashbrawl-tests-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            Environment.SetEnvironmentVariable("SPLASHBRAWL_DATA_DIR", dir);
        }
    }

    /// <summary>Loads the scene; <paramref name="prefs"/> runs on the store (in memory unless <paramref name="store"/> is given) before the load.</summary>
    public GameHarness(Action<Prefs>? prefs = null, int seed = 1, int frames = 1, Prefs? store = null)
    {
        Prefs = store ?? new MemoryPrefs();
        prefs?.Invoke(Prefs);
        Host = new HeadlessHost(Prefs, seed, audio: Audio, vibrator: Vibrator);
        Host.Load(Builder);
        if (frames > 0) Host.Step(frames);
    }

    public HeadlessHost Host { get; }
    public Prefs Prefs { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public RecordingVibrator Vibrator { get; } = new();
    public GameScene Builder { get; } = new();

    public Scene Scene => Host.Scene;
    public GameSceneParts Parts => Builder.Parts!;
    public GameManager Manager => GameManager.Instance!;

    /// <summary>The first component of the type in the scene, active or not.</summary>
    public T? Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true);

    /// <summary>Every component of the type in the scene, active or not.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Hides the player's bodies the linker showed at load, so the registry starts empty.</summary>
    public void HidePlayerBodies()
    {
        var linker = Parts.Fighters.Linker;
        for (int i = 0; i < linker.ChildCount; i++) linker.GetChild(i).SetActive(false);
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Steps until both collections have announced their stored choice (about 0.11 s after the start), which shows
    /// the player's fighter afresh: tests that act on the fighter or the money display begin after it.
    /// </summary>
    public void SettleStartUp()
    {
        var tabs = CollectionContent.Last?.Tabs;
        Assert.True(tabs != null && Host.StepUntil(() => tabs.IsReady, 60), "the collections never announced their choice");
    }

    public void Dispose() => Host.Shutdown();
}
