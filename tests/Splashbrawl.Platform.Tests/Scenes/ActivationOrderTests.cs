/*
 * Checks what a component finds around it when its object is shown or hidden: the active
 * descendants are already active in OnEnable, and the first child is already inactive in
 * OnDisable. Gatherer stores what it saw in each callback, and the test reads that after switching
 * the root and after cloning it.
 */
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Scenes;

public class ActivationOrderTests
{
    /// <summary>Counts the active probes below it when it is shown and hidden.</summary>
    private sealed class Gatherer : Component
    {
        /// <summary>
        /// Both fields start at values the test rejects, so a callback that never ran fails it too.
        /// </summary>
        public int SeenOnEnable = -1;
        public bool ChildActiveOnDisable = true;

        protected internal override void OnEnable() => SeenOnEnable = Owner.GetComponentsInChildren<Probe>().Count;

        protected internal override void OnDisable() => ChildActiveOnDisable = Owner.GetChild(0).ActiveInHierarchy;
    }

    [Fact]
    public void A_component_shown_with_its_object_already_sees_the_active_descendants()
    {
        Gatherer g = null!;
        SceneObject root = null!, off = null!;
        var host = TestHost.Load(s =>
        {
            root = s.Create("Root");
            root.SetActive(false);
            g = root.AddComponent<Gatherer>();
            root.CreateChild("A").AddComponent<Probe>();
            root.CreateChild("B").CreateChild("C").AddComponent<Probe>();
            off = root.CreateChild("Off");
            off.AddComponent<Probe>();
            off.SetActive(false);
        });

        root.SetActive(true);
        // A and C count; the probe on Off does not, as its own switch is off.
        Assert.Equal(2, g.SeenOnEnable);

        // Cloning shows the copy in the same way.
        var copy = SceneObject.Clone(root);
        Assert.Equal(2, copy.GetComponent<Gatherer>()!.SeenOnEnable);

        root.SetActive(false);
        Assert.False(g.ChildActiveOnDisable);
        Assert.False(off.ActiveInHierarchy);
        host.Step();
    }
}
