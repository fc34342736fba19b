using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Splashbrawl.Platform.Scenes;

/// <summary>Template-to-copy map of one clone: objects and components of the template to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> when it lies inside the template; otherwise the source itself.</summary>
    public T Remap<T>(T source) where T : class
        => source != null && _map.TryGetValue(source, out var copy) ? (T)copy : source!;
}

/// <summary>
/// Deep copies of object trees. Every component is made anew (its field initialisers run), then its fields
/// are copied from the template's: references to objects or components inside the template point into the
/// copy, arrays and lists are copied with their elements remapped, other references (meshes, materials,
/// clips) are shared like assets. Fields marked <see cref="NoCloneAttribute"/> and delegates are left alone.
/// The copy gets fresh identities and, when active, runs its creation and show steps.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/>; the copy is named <paramref name="name"/> or "Name(Clone)".</summary>
    public static SceneObject Clone(SceneObject template, SceneObject? parent = null, string? name = null)
    {
        var scene = template.Scene;
        var map = new CloneMap();
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(template, parent, map, pairs, scene);
        copy.Name = name ?? template.Name + "(Clone)";
        copy.Node.LocalPosition = template.Node.LocalPosition;
        copy.Node.LocalRotation = template.Node.LocalRotation;
        copy.Node.LocalScale = template.Node.LocalScale;
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs) dst.OnCloned(src, map);
        copy.UpdateHierarchyActive(copy.ActiveSelf && (parent?.ActiveInHierarchy ?? true));
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs, Scene scene)
    {
        var o = scene.Create(src.Name, null);
        // Detach from the roots and keep it inactive until the whole tree and its fields are in place.
        scene.RootList.Remove(o);
        o.UpdateHierarchyActive(false);
        if (parent != null) { parent.AddDetachedChild(o); o.SetParentRaw(parent); }
        else scene.RootList.Add(o);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.SetActiveSelfRaw(src.ActiveSelf);
        o.Node.LocalPosition = src.Node.LocalPosition;
        o.Node.LocalRotation = src.Node.LocalRotation;
        o.Node.LocalScale = src.Node.LocalScale;
        map.Add(src, o);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var dst = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.Attach(o);
            dst.SetEnabledRaw(c.Enabled);
            o.ComponentList.Add(dst);
            map.Add(c, dst);
            pairs.Add((c, dst));
        }
        for (int i = 0; i < src.ChildCount; i++) CopyTree(src.GetChild(i), o, map, pairs, scene);
        return o;
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        var fields = FieldsOf(src.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T>(int) is kept for every T by the native build's root descriptor.")]
    private static object? CopyValue(object? v, CloneMap map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Component: return map.Remap(v);
            case Array a:
            {
                var copy = Array.CreateInstanceFromArrayType(a.GetType(), a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                return copy;
            }
            default: return v;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.KeptByHierarchy)]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NoCloneAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (IsRuntimeContainer(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            s_fields[t] = arr;
            return arr;
        }
    }

    // Dictionaries, sets and queues are run-time state: the copy keeps the one its initialiser made.
    private static bool IsRuntimeContainer(Type t)
        => t.IsGenericType && t.GetGenericTypeDefinition() is var g
           && (g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>));
}
