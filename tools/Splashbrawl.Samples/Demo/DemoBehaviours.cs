using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Samples.Demo;

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 60f;

    protected override void Update()
    {
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = new Vector3(e.X, e.Y + DegreesPerSecond * Time.DeltaTime, e.Z);
    }
}

/// <summary>Circles its object around a centre, bobbing a little.</summary>
internal sealed class DemoOrbiter : Behaviour
{
    public Vector3 Centre;
    public float Radius = 3f;
    public float Speed = 2f;
    public float Bob = 0.4f;
    private float _angle;

    protected override void Update()
    {
        _angle += Speed * Time.DeltaTime;
        Node.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2.3f) * Bob, MathF.Sin(_angle) * Radius);
    }
}

/// <summary>Hides and shows its object every <see cref="Period"/> seconds, replaying the effects on it.</summary>
internal sealed class DemoReplayer : Behaviour
{
    public SceneObject? Target;
    public float Period = 1.6f;
    public float Offset;
    private float _clock;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock < Period + Offset) return;
        _clock = Offset = 0f;
        if (Target == null) return;
        Target.SetActive(false);
        Target.SetActive(true);
    }
}

/// <summary>Bobs its object up and down like breathing.</summary>
internal sealed class DemoBob : Behaviour
{
    public float Height = 0.08f;
    public float Speed = 3f;
    public float Phase;
    private Vector3 _base;
    private bool _started;

    protected override void Update()
    {
        if (!_started) { _base = Node.LocalPosition; _started = true; }
        Node.LocalPosition = _base + new Vector3(0, MathF.Sin((float)Time.Now * Speed + Phase) * Height, 0);
    }
}
