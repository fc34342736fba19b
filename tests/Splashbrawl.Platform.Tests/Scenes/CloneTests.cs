/*
 * Checks what SceneObject.Clone carries over, what it redirects and what it leaves out. Each test
 * builds a template in an empty host, clones it and compares the two. Holder offers one field for
 * each kind of value the copy treats differently, and Probe logs which callbacks the copy
 * received.
 */
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Scenes;

public class CloneTests
{
    private sealed class Holder : Behaviour
    {
        public int Value;
        public string Text = "";
        public SceneObject? Inner;
        public SceneObject? Outer;
        public Holder? InnerHolder;
        public List<SceneObject> Items = new();
        public SceneObject?[] Slots = Array.Empty<SceneObject?>();
        /// <summary>
        /// With NoClone the copy keeps the initializer's value: the template is set to 99, yet the
        /// clone reads -1.
        /// </summary>
        [NoClone] public int RunTime = -1;
        /// <summary>
        /// Carries no attribute, yet the clone's dictionary is expected to be empty: its entries
        /// are not copied as those of lists and arrays are.
        /// </summary>
        public Dictionary<string, int> Cache = new();
        /// <summary>
        /// Copied like any other public field, so the clone starts from the template's count and
        /// its own Awake adds one.
        /// </summary>
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Clone_copies_values_remaps_inner_references_and_keeps_outer_ones()
    {
        var host = TestHost.Empty();
        var scene = host.Scene;
        var outside = scene.Create("outside");
        var template = scene.Create("template");
        template.Tag = "Player";
        template.Layer = Layers.Fighter;
        var inner = template.CreateChild("inner", new System.Numerics.Vector3(1, 2, 3));
        var innerHolder = inner.AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        h.Value = 7;
        h.Text = "hello";
        h.Inner = inner;
        h.Outer = outside;
        h.InnerHolder = innerHolder;
        h.Items.Add(inner);
        h.Items.Add(outside);
        h.Slots = new[] { inner, null, outside };
        h.RunTime = 99;
        h.Cache["x"] = 1;

        var copy = SceneObject.Clone(template);

        Assert.Equal("template(Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(Layers.Fighter, copy.Layer);
        Assert.NotEqual(template.Id, copy.Id);
        var copyInner = copy.FindChild("inner")!;
        Assert.NotSame(inner, copyInner);
        Assert.NotEqual(inner.Id, copyInner.Id);
        Assert.Equal(inner.Node.LocalPosition, copyInner.Node.LocalPosition);
        var c = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, c);
        Assert.Equal(7, c.Value);
        Assert.Equal("hello", c.Text);
        Assert.Same(copyInner, c.Inner);
        Assert.Same(outside, c.Outer);
        Assert.Same(copyInner.GetComponent<Holder>(), c.InnerHolder);
        Assert.NotSame(h.Items, c.Items);
        // The list is a new one, and its elements are treated like single references: inner
        // becomes the copy's inner, while outside, not part of the template, stays the same
        // object. Null array slots stay null.
        Assert.Equal(new[] { copyInner, outside }, c.Items);
        Assert.NotSame(h.Slots, c.Slots);
        Assert.Equal(new[] { copyInner, null, outside }, c.Slots);
        Assert.Equal(-1, c.RunTime);
        Assert.Empty(c.Cache);
        Assert.Equal(h.Awakes + 1, c.Awakes); // copied value, then the copy's own creation step
        // The template is untouched.
        Assert.Same(inner, h.Inner);
        Assert.Equal(new[] { inner, outside }, h.Items);
    }

    [Fact]
    public void Clone_keeps_active_and_enabled_switches_and_runs_creation_only_on_active_parts()
    {
        var host = TestHost.Empty();
        var template = host.Scene.Create("t");
        var off = template.CreateChild("off");
        off.SetActive(false);
        off.AddComponent<Probe>().Label = "off";
        var disabled = template.AddComponent<Probe>();
        disabled.Label = "disabled";
        disabled.Enabled = false;
        // Empties the log of the template's own callbacks, so the last assertion sees only the
        // clone's.
        host.Drain();

        // A given name replaces the default, which is the template's name with "(Clone)" added.
        var copy = SceneObject.Clone(template, null, "copy");

        Assert.Equal("copy", copy.Name);
        Assert.False(copy.FindChild("off")!.ActiveSelf);
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.False(copyProbe.Enabled);
        // The disabled component is still created but not enabled, since its object is active. The
        // one on the inactive child gets no callback at all.
        Assert.Equal(new[] { "disabled:awake" }, host.Drain());
    }

    [Fact]
    public void Clones_get_fresh_ids_every_time()
    {
        var host = TestHost.Empty();
        var template = host.Scene.Create("t");
        template.CreateChild("c");
        var ids = new HashSet<int> { template.Id, template.GetChild(0).Id };
        for (int i = 0; i < 5; i++)
        {
            var copy = SceneObject.Clone(template, template.Parent);
            // Add returns false for a value already in the set, so each id is checked against the
            // template's and those of all earlier copies.
            Assert.True(ids.Add(copy.Id));
            Assert.True(ids.Add(copy.GetChild(0).Id));
        }
    }
}
