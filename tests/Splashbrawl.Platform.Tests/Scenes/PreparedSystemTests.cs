/*
 * Checks how a scene prepares a system ahead of need: PrepareSystem has it constructed on another
 * thread, and GetSystem later hands out that same instance. The nested systems count their
 * constructions in static fields, so the two tests use different system types and can compare each
 * count with exactly 1. GatedSystem holds its constructor open between two events, which lets the
 * test look at the scene while construction is still under way.
 */
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Scenes;

public class PreparedSystemTests
{
    [Fact]
    public void A_prepared_system_is_made_on_a_worker_while_the_caller_goes_on_and_the_first_request_takes_it()
    {
        var scene = TestHost.Empty().Scene;
        scene.PrepareSystem<GatedSystem>();
        // Its constructor runs elsewhere and waits for the gate, and meanwhile the scene has no such system.
        Assert.True(GatedSystem.Entered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Null(scene.FindSystem<GatedSystem>());
        // The gate must open before GetSystem is called, because the constructor is still waiting
        // on it and fails its own assertion after ten seconds.
        GatedSystem.Gate.Set();
        var s = scene.GetSystem<GatedSystem>();
        Assert.NotEqual(Environment.CurrentManagedThreadId, s.MadeOn);
        Assert.Same(scene, s.Scene);
        Assert.Same(s, scene.GetSystem<GatedSystem>());
        Assert.Same(s, scene.FindSystem<GatedSystem>());
        Assert.Equal(1, GatedSystem.Made);
    }

    [Fact]
    public void One_never_asked_for_is_torn_down_with_its_scene_and_a_second_ask_or_one_for_a_made_system_makes_none()
    {
        var host = TestHost.Empty();
        var scene = host.Scene;
        scene.PrepareSystem<CountedSystem>();
        scene.PrepareSystem<CountedSystem>();
        var made = scene.GetSystem<OtherSystem>();
        scene.PrepareSystem<OtherSystem>();
        Assert.Same(made, scene.GetSystem<OtherSystem>());
        // The reload is carried out by the following step. After that host.Scene is a new scene,
        // while the local variable still names the old one.
        host.RequestReload();
        host.Step();
        Assert.Equal(1, CountedSystem.Made);
        Assert.Equal(1, CountedSystem.Last!.Unloads);
        Assert.Same(scene, CountedSystem.Last.Scene);
        Assert.Equal(1, OtherSystem.Made);
        Assert.Equal(1, made.Unloads);
        Assert.Null(host.Scene.FindSystem<CountedSystem>());
    }

    private sealed class GatedSystem : SceneSystem
    {
        public static readonly ManualResetEventSlim Entered = new(), Gate = new();
        public static int Made;
        /// <summary>
        /// A field initializer runs on the constructing thread, so this holds the worker's id.
        /// </summary>
        public readonly int MadeOn = Environment.CurrentManagedThreadId;

        public GatedSystem()
        {
            Entered.Set();
            Assert.True(Gate.Wait(TimeSpan.FromSeconds(10)));
            Interlocked.Increment(ref Made);
        }
    }

    private sealed class CountedSystem : SceneSystem
    {
        public static int Made;
        public static CountedSystem? Last;
        public int Unloads;

        public CountedSystem()
        {
            // Interlocked, because the constructor can run on a worker thread.
            Interlocked.Increment(ref Made);
            Last = this;
        }

        protected internal override void OnSceneUnload() => Unloads++;
    }

    private sealed class OtherSystem : SceneSystem
    {
        public static int Made;
        public int Unloads;

        public OtherSystem() => Interlocked.Increment(ref Made);

        protected internal override void OnSceneUnload() => Unloads++;
    }
}
