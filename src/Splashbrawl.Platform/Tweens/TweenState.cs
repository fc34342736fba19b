using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tweens;

internal enum TweenKind : byte { Position, LocalPosition, Rotation, LocalRotation, LocalScale, Value, Shake }

internal enum TweenPhase : byte { Running, Held, Dead }

/// <summary>The pooled state of one tween. The version changes each time it dies so old handles go stale.</summary>
internal sealed class TweenState
{
    public TweenSystem System = null!;
    public int Version;
    public TweenPhase Phase = TweenPhase.Dead;
    public TweenKind Kind;
    public object Target = null!;          // what Kill(target) matches: the node or the value target
    public SceneNode? Node;
    public ITweenTarget? Values;
    public int Channel;
    public SceneObject? OwnerObject;        // liveness: the tween dies with this object / component
    public Component? OwnerComponent;

    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;
    public float Duration, Elapsed, Delay, DelayLeft;
    public Ease Ease;
    public Action? Complete;
    public bool Started;
    public int LastTick;

    // Sequences: the step that follows this one and the one before it (a loop links back to the first).
    public TweenState? Next, Prev;

    // Shake
    public float Strength, Randomness;
    public int Vibrato, Segments, Segment;
    public bool FadeOut;
    public Vector3 Origin, SegmentFrom, SegmentTo, LastDirection;

    public bool TargetAlive
        => (OwnerObject == null || OwnerObject.Exists) && (OwnerComponent == null || OwnerComponent.Exists);

    public void Reset()
    {
        Target = null!;
        Node = null;
        Values = null;
        OwnerObject = null;
        OwnerComponent = null;
        Complete = null;
        Next = Prev = null;
        Started = false;
        Elapsed = Delay = DelayLeft = 0f;
        Ease = Ease.OutQuad;
        Segment = 0;
    }
}
