using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Keeps inactive clones of one template ready for reuse, oldest first. Clones are made up front and parked by
/// deactivation, so play never clones or destroys once a pool has reached its peak size.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>The shared pool root "Object Pool"; made again when the scene it lived in was unloaded.</summary>
    public static SceneObject? Parent;

    /// <summary>The template this pool clones.</summary>
    public SceneObject Source = null!;

    /// <summary>The parked clones, oldest first.</summary>
    public List<SceneObject> ObjectList = new();

    /// <summary>Makes a pool object named <paramref name="name"/> under the pool root and fills it with <paramref name="size"/> clones.</summary>
    public static ObjectPool Create(SceneObject template, string name, int size)
    {
        var scene = template.Scene;
        if (Parent == null || !Parent.Exists || Parent.Scene != scene || !scene.IsLoaded)
            Parent = scene.Create("Object Pool");
        var obj = scene.Create(name, Parent);
        obj.Node.Position = Vector3.Zero;
        var pool = obj.AddComponent<ObjectPool>();
        pool.Init(template, size);
        return pool;
    }

    /// <summary>Starts the pool over with <paramref name="template"/> and <paramref name="size"/> parked clones.</summary>
    public void Init(SceneObject template, int size)
    {
        ObjectList = new List<SceneObject>(Math.Max(size, 1));
        Source = template;
        for (int i = 0; i < size; i++) ObjectList.Add(CreateObject());
    }

    /// <summary>A fresh inactive clone under the pool object at the origin (not put into the list).</summary>
    public SceneObject CreateObject()
    {
        var clone = SceneObject.Clone(Source, null, Source.Name);
        clone.SetActive(false);
        clone.Name = Source.Name;
        clone.SetParent(Owner, true);
        clone.Node.Position = Vector3.Zero;
        return clone;
    }

    /// <summary>Takes the oldest parked clone, or a fresh one when none is parked or the oldest was destroyed.</summary>
    public void GetPoolObject(out SceneObject obj)
    {
        if (ObjectList.Count > 0)
        {
            obj = ObjectList[0];
            ObjectList.RemoveAt(0);
            if (!obj.Exists) obj = CreateObject();
        }
        else
        {
            obj = CreateObject();
        }
    }

    /// <summary>A clone under the pool object, at the template's local position and world rotation, activated.</summary>
    public SceneObject GetObject()
    {
        GetPoolObject(out var obj);
        obj.Node.LocalPosition = Source.Node.LocalPosition;
        obj.Node.Rotation = Source.Node.Rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A clone moved under <paramref name="parent"/>, at the template's local position and world rotation, activated.</summary>
    public SceneObject GetObject(SceneObject parent)
    {
        GetPoolObject(out var obj);
        obj.SetParent(parent, true);
        obj.Node.LocalPosition = Source.Node.LocalPosition;
        obj.Node.Rotation = Source.Node.Rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A clone placed at <paramref name="position"/> with <paramref name="rotation"/> (world), activated.</summary>
    public SceneObject GetObject(Vector3 position, Quaternion rotation)
    {
        GetPoolObject(out var obj);
        obj.Node.Position = position;
        obj.Node.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>The template.</summary>
    public SceneObject GetSourceObject() => Source;

    /// <summary>
    /// Gives a clone back: parked inactive under the pool at the origin. Already parked, or itself destroyed:
    /// nothing. The pool is gone: the object is destroyed.
    /// </summary>
    public void Add(SceneObject obj)
    {
        // A destroyed object (or one left over from the previous load) cannot be parked: re-parenting it would
        // hang a dead object under the pool or link two scenes.
        if (obj == null || !obj.Exists) return;
        if (!Exists)
        {
            obj.Destroy();
            return;
        }
        if (ObjectList.Contains(obj)) return;
        obj.SetParent(Owner, true);
        obj.Node.Position = Vector3.Zero;
        obj.Node.Rotation = Quaternion.Identity;
        obj.SetActive(false);
        ObjectList.Add(obj);
    }

    /// <summary>Destroys the parked clones; clones out in the scene are left alone.</summary>
    public void DestoryPool()
    {
        for (int i = 0; i < ObjectList.Count; i++) ObjectList[i].Destroy();
        ObjectList.Clear();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => DestoryPool();
}
