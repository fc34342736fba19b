/*
 * Gives the physics tests a scene that runs without a window, plus builders for floors, boxes and
 * triggers and a listener that records trigger calls. Create makes the host and loads this object
 * as its scene builder, which runs the optional build callback; tests then add objects and call
 * Step.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Physics;

/// <summary>A headless host stepping exactly one physics step per frame, with a few object builders.</summary>
internal sealed class PhysicsTestScene : ISceneBuilder
{
    private readonly Action<Scene>? _build;

    private PhysicsTestScene(Action<Scene>? build) => _build = build;

    public void Build(Scene scene) => _build?.Invoke(scene);

    public HeadlessHost Host { get; private set; } = null!;
    public Scene Scene => Host.Scene;
    /// <summary>
    /// Looked up on every read, so it follows a scene reload; a stored reference would go on
    /// pointing at the earlier world.
    /// </summary>
    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    public static PhysicsTestScene Create(Action<Scene>? build = null)
    {
        var t = new PhysicsTestScene(build);
        // Host has to be set before Load, because Scene and World both read it.
        t.Host = new HeadlessHost(frameTime: 0.02f);
        t.Host.Load(t);
        return t;
    }

    public void Step(int steps = 1) => Host.Step(steps);

    public SceneObject Floor(float top = 0f, float size = 40f, int layer = Layers.Floor, string name = "Floor")
    {
        var o = Scene.Create(name);
        o.Layer = layer;
        // The slab is 1 thick, so its centre lies half a unit below the requested top: top 0 spans
        // -1 to 0.
        o.Node.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public SceneObject Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box", int layer = Layers.Default)
    {
        var o = Scene.Create(name);
        o.Layer = layer;
        o.Node.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public SceneObject Trigger(Vector3 position, Vector3 size, string name = "Trigger", int layer = Layers.Default, SceneObject? parent = null)
    {
        var o = Scene.Create(name, parent);
        o.Layer = layer;
        // Set after parenting and as a world position, so a parent's own offset does not shift it.
        o.Node.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        o.AddComponent<TriggerLog>();
        return o;
    }
}

/// <summary>Records the trigger calls its object receives.</summary>
internal sealed class TriggerLog : Behaviour, ITriggerListener
{
    [NoClone] public readonly List<string> Entered = new();
    [NoClone] public readonly List<string> Exited = new();
    /// <summary>
    /// Filled together with Entered, so equal indices describe the same call.
    /// </summary>
    [NoClone] public readonly List<int> EnterSteps = new();

    public void OnTriggerEnter(Collider other)
    {
        Entered.Add(other.Owner.Name);
        EnterSteps.Add(Scene.GetSystem<PhysicsWorld>().StepCount);
    }

    public void OnTriggerExit(Collider other) => Exited.Add(other.Owner.Name);
}
