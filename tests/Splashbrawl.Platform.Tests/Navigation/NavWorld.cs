using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Navigation;

/// <summary>An empty loaded scene plus helpers to lay out pieces and agents, and an independent edge check.</summary>
internal sealed class NavWorld
{
    private sealed class Empty : ISceneBuilder
    {
        public void Build(Scene scene) { }
    }

    /// <summary>
    /// Holds the raw outlines, without the agent margin. A shape is added even when build is false,
    /// and nothing takes one out again.
    /// </summary>
    private readonly List<Func<Vector2, bool>> _shapes = new();

    public NavWorld()
    {
        Host = new HeadlessHost();
        // The load comes first because Scene is read from the host, and the navigation system is
        // then fetched from that scene.
        Host.Load(new Empty());
        Nav = Scene.GetSystem<NavMeshSystem>();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public NavMeshSystem Nav { get; }
    public float Dt => Host.FrameTime;

    /// <summary>An L of two pieces (a 12 × 3 arm along x and a 3 × 12 arm along z meeting at the origin's corner).</summary>
    public static NavWorld LShape()
    {
        var w = new NavWorld();
        w.Box(6, 1.5f, 12, 3);
        w.Box(1.5f, 6, 3, 12);
        return w;
    }

    public NavSurface Disc(float x, float z, float radius, bool build = true)
    {
        var o = Scene.Create("disc");
        o.Node.Position = new Vector3(x, 0, z);
        var s = o.AddComponent<NavSurface>().SetCylinder(radius);
        // Captures the numbers given here, so this outline stays put if the node is moved later.
        // The one in Box reads its node on each call and follows it.
        _shapes.Add(p => Vector2.Distance(p, new Vector2(x, z)) <= radius);
        if (build) s.Build();
        return s;
    }

    public NavSurface Box(float x, float z, float sizeX, float sizeZ, bool build = true, float yawDegrees = 0f)
    {
        var o = Scene.Create("box");
        o.Node.Position = new Vector3(x, 0, z);
        o.Node.EulerAngles = new Vector3(0, yawDegrees, 0);
        var s = o.AddComponent<NavSurface>().SetBox(new Vector2(sizeX, sizeZ));
        var node = o.Node;
        _shapes.Add(p =>
        {
            // Turning the point into the box's own frame reduces a yawed box to two comparisons
            // with its half sizes.
            var l = node.InverseTransformPoint(new Vector3(p.X, 0, p.Y));
            return MathF.Abs(l.X) <= sizeX / 2 && MathF.Abs(l.Z) <= sizeZ / 2;
        });
        if (build) s.Build();
        return s;
    }

    public NavAgent Agent(float x, float z, float speed = 4f, float angularSpeed = 360f)
    {
        var o = Scene.Create("agent");
        o.Node.Position = new Vector3(x, 0, z);
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.AngularSpeed = angularSpeed;
        return a;
    }

    /// <summary>True when every point within <paramref name="margin"/> of (x, z) lies on some piece.</summary>
    public bool KeepsOffEdges(Vector3 p, float margin)
    {
        // Tests 32 points on the rim, 11.25 degrees apart, which is about 0.07 between neighbours
        // at a margin of 0.375. Each point may lie on a different piece, so crossing from one to
        // an overlapping one passes.
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.PI / 16f;
            var q = new Vector2(p.X + margin * MathF.Cos(a), p.Z + margin * MathF.Sin(a));
            bool on = false;
            foreach (var s in _shapes) if (s(q)) { on = true; break; }
            if (!on) return false;
        }
        return true;
    }

    /// <summary>Steps until the agent has no path (arrived) or the time runs out; every frame's position is recorded.</summary>
    public List<Vector3> Walk(NavAgent agent, float maxSeconds)
    {
        // The start is recorded before any step, so the trail is never empty. Running out of time
        // isn't reported, and callers must check the arrival themselves.
        var trail = new List<Vector3> { agent.Node.Position };
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames && agent.HasPath; i++)
        {
            Host.Step();
            trail.Add(agent.Node.Position);
        }
        return trail;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float Yaw(NavAgent a)
    {
        // Gives 0 for +Z and 90 for +X, in the range -180 to 180. Differences between two yaws
        // need wrapping.
        var f = a.Node.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
