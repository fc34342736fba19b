using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Physics;

/// <summary>The first collider a ray or a sweep met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null in a hit the query did not fill).</summary>
    public Collider Collider { get; }

    /// <summary>The object carrying the collider.</summary>
    public SceneObject SceneObject => Collider?.Owner!;

    /// <summary>The body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>World point of contact on the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the contact, facing back along the query (zero when it started inside).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the query direction up to the hit (0 when it started overlapping).</summary>
    public float Distance { get; }
}
