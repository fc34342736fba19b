/*
 * Pins down when a scene runs component callbacks and in what order: awake, enable, start, update,
 * late, then disable and destroy. Probe logs "label:callback" for its host, with "p" as the
 * default label. Loading, stepping, or switching an object or component triggers the callbacks,
 * and Drain returns the log and empties it. Each assertion therefore covers just the time since
 * the last Drain, so moving or dropping one changes what the next must expect.
 */
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_creation_show_first_frame_then_per_frame()
    {
        var host = TestHost.Load(s => s.Create("a").AddComponent<Probe>().Label = "a");
        Assert.Equal(new[] { "a:awake", "a:enable" }, host.Drain());
        host.Step();
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, host.Drain());
        host.Step();
        Assert.Equal(new[] { "a:update", "a:late" }, host.Drain());
    }

    [Fact]
    public void Components_added_while_loading_wait_for_the_end_of_the_build_and_run_parents_first()
    {
        List<string>? seenDuringBuild = null;
        var host = TestHost.Load(s =>
        {
            // Children are made before the parent's component, yet the parent's steps come first.
            var root = s.Create("root");
            var child = root.CreateChild("child");
            child.AddComponent<Probe>().Label = "child";
            root.AddComponent<Probe>().Label = "root";
            // Copied during the build, because the log fills up once the build has ended and would
            // no longer show what was there at this point.
            seenDuringBuild = new List<string>(Logs.For(s.Host));
        });
        Assert.Empty(seenDuringBuild!);
        Assert.Equal(new[] { "root:awake", "root:enable", "child:awake", "child:enable" }, host.Drain());
    }

    [Fact]
    public void Adding_at_run_time_to_an_active_object_runs_creation_and_show_at_once_and_start_next_frame()
    {
        var host = TestHost.Empty();
        var o = host.Scene.Create("o");
        var p = o.AddComponent<Probe>();
        // Outside a build, AddComponent has run both callbacks by the time it returns; start is
        // left for the next step.
        Assert.Equal(new[] { "p:awake", "p:enable" }, host.Drain());
        host.Step();
        Assert.Equal(new[] { "p:start", "p:update", "p:late" }, host.Drain());
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Adding_to_an_inactive_object_waits_until_it_becomes_active()
    {
        var host = TestHost.Empty();
        var o = host.Scene.Create("o");
        // Must come before AddComponent, which would otherwise run awake and enable at once.
        o.SetActive(false);
        o.AddComponent<Probe>();
        host.Step();
        Assert.Empty(host.Drain());
        o.SetActive(true);
        Assert.Equal(new[] { "p:awake", "p:enable" }, host.Drain());
    }

    [Fact]
    public void Deactivating_an_ancestor_hides_descendants_and_reactivating_shows_them_without_a_second_creation()
    {
        SceneObject root = null!, leaf = null!;
        var host = TestHost.Load(s =>
        {
            root = s.Create("root");
            leaf = root.CreateChild("mid").CreateChild("leaf");
            leaf.AddComponent<Probe>().Label = "leaf";
        });
        // Gets start out of the way. It runs once per component, so the list after reactivation
        // has enable but neither awake nor start.
        host.Step();
        host.Drain();
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and is untouched by the ancestor;
        // ActiveInHierarchy also takes the ancestors into account.
        Assert.True(leaf.ActiveSelf);
        Assert.Equal(new[] { "leaf:disable" }, host.Drain());
        host.Step();
        Assert.Empty(host.Drain()); // no per-frame calls while hidden
        root.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "leaf:enable", "leaf:update", "leaf:late" }, host.Drain());
    }

    [Fact]
    public void A_disabled_behaviour_is_hidden_gets_no_frames_and_starts_only_once_enabled()
    {
        Probe p = null!;
        // Disabled within the build, before the callbacks run, so awake happens but enable does
        // not.
        var host = TestHost.Load(s => { p = s.Create("o").AddComponent<Probe>(); p.Enabled = false; });
        Assert.Equal(new[] { "p:awake" }, host.Drain());
        // These frames must not use up start, which is still expected after the switch below.
        host.Step(2);
        Assert.Empty(host.Drain());
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p:enable", "p:start", "p:update", "p:late" }, host.Drain());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_exists_turns_false_at_once()
    {
        SceneObject root = null!, child = null!;
        var host = TestHost.Load(s =>
        {
            root = s.Create("root");
            child = root.CreateChild("child");
            child.AddComponent<Probe>();
        });
        host.Step();
        host.Drain();
        child.Destroy();
        Assert.False(child.Exists);
        // The component is still found on the object but already reports that it no longer exists.
        Assert.False(child.GetComponent<Probe>()!.Exists);
        Assert.Equal(1, root.ChildCount); // still attached until the frame ends
        Assert.Empty(host.Log());
        host.Step();
        // The frame in which the object goes still gives it update and late; disable and destroy
        // follow at its end.
        Assert.Equal(new[] { "p:update", "p:late", "p:disable", "p:destroy" }, host.Drain());
        Assert.Equal(0, root.ChildCount);
        host.Step();
        Assert.Empty(host.Drain());
    }

    [Fact]
    public void Destroying_a_single_component_is_deferred_but_it_stops_existing_at_once()
    {
        var host = TestHost.Empty();
        var o = host.Scene.Create("o");
        var p = o.AddComponent<Probe>();
        host.Step();
        host.Drain();
        p.Destroy();
        Assert.False(p.Exists);
        Assert.True(o.Exists);
        host.Step();
        Assert.Equal(new[] { "p:update", "p:late", "p:disable", "p:destroy" }, host.Drain());
        // The component leaves its object's list only now, at the end of the frame, while the
        // object lives on.
        Assert.Null(o.GetComponent<Probe>());
    }

    [Fact]
    public void Reload_rebuilds_from_scratch_hiding_and_destroying_the_old_objects()
    {
        var ids = new List<int>();
        var host = TestHost.Load(s =>
        {
            var o = s.Create("o");
            o.AddComponent<Probe>();
            // The build callback runs again on reload, so this collects one id per build.
            ids.Add(o.Id);
        });
        var first = host.Scene;
        var oldObject = first.FindObject("o")!;
        // Nothing has registered this system; GetSystem makes it on request. The new scene is
        // asked through FindSystem below, which only looks and gives null.
        var oldSystem = first.GetSystem<CountingSystem>();
        host.Step();
        host.Drain();
        host.RequestReload();
        host.Step();
        // The reload waits for the end of the step: the old scene plays its last frame, is hidden
        // and destroyed, and only then is the new one built. The new probe's start comes a step
        // later.
        Assert.Equal(new[] { "p:update", "p:late", "p:disable", "p:destroy", "p:awake", "p:enable" }, host.Drain());
        Assert.NotSame(first, host.Scene);
        Assert.False(first.IsLoaded);
        Assert.False(oldObject.Exists);
        Assert.Equal(1, oldSystem.Unloads);
        Assert.Null(host.Scene.FindSystem<CountingSystem>());
        Assert.Equal(2, ids.Count);
        Assert.NotEqual(ids[0], ids[1]);
        Assert.Equal(2, host.LoadCount);
        host.Step();
        Assert.Equal(new[] { "p:start", "p:update", "p:late" }, host.Drain());
    }

    private sealed class CountingSystem : SceneSystem
    {
        public int Unloads;
        protected internal override void OnSceneUnload() => Unloads++;
    }
}
