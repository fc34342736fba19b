using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Replay;

/// <summary>
/// A frame snapshot of a replay's own, for a camera that draws into a target: the scene's stage as it stands
/// (its shown meshes, water and light, leaving out every tracked actor's live parts and the layers in
/// <see cref="LeftOutLayers"/>), the actors as a <see cref="ReplayFrame"/> has them with their trails rebuilt from
/// the recorded frames, the particles of effects the replay plays itself, and the camera. Register
/// <see cref="Snapshot"/> with the render system (<see cref="RenderSystem.AddPicture"/>) to have it drawn.
/// Filling allocates nothing once its arrays have grown.
/// </summary>
public sealed class ReplayPicture
{
    // A fighter's rig has 55 to 75 nodes: room for any of them from the start, so the card's first fill allocates nothing.
    private Matrix4x4[] _world = new Matrix4x4[128];

    /// <summary>The picture.</summary>
    public FrameSnapshot Snapshot { get; } = new();

    /// <summary>Layers of the live scene that never show in the replay (effects, interface, previews).</summary>
    public int LeftOutLayers { get; set; }

    /// <summary>Meshes of the stage in the last fill.</summary>
    public int StageMeshCount { get; private set; }

    /// <summary>Meshes of the actors in the last fill.</summary>
    public int ActorMeshCount { get; private set; }

    /// <summary>Starts a fill: the stage, water and light of <paramref name="scene"/> without the live actors <paramref name="recorder"/> tracks.</summary>
    public void Begin(Scene scene, ReplayRecorder? recorder)
    {
        var snap = Snapshot;
        snap.Clear();
        StageMeshCount = ActorMeshCount = 0;
        var rs = scene.FindSystem<RenderSystem>();
        if (rs == null) return;
        snap.HasScene = true;
        snap.FrameCount = scene.Time.FrameCount;
        snap.SceneLoad = scene.Host.LoadCount;
        snap.Time = scene.Time.Now;
        snap.Lighting = SnapshotCapture.LightingOf(rs, s_defaults);
        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var owner = r.Owner;
            if (mesh == null || (LeftOutLayers & (1 << owner.Layer)) != 0) continue;
            if (recorder != null && recorder.IsActorPart(owner.Id)) continue;
            ref var item = ref snap.NextMesh();
            item.Mesh = mesh;
            item.World = r.Node.LocalToWorld;
            item.Layer = owner.Layer;
            item.ObjectId = owner.Id;
            item.CastShadow = r.CastShadow;
            item.ShadowRadius = r.ShadowRadius;
            var material = r.DrawMaterial;
            item.Look = material != null ? SurfaceLook.Of(material) : s_look;
            RenderMath.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, item.World, out item.BoundsMin, out item.BoundsMax);
            StageMeshCount++;
        }
        var waters = rs.Waters;
        for (int i = 0; i < waters.Count; i++)
            if ((LeftOutLayers & (1 << waters[i].Owner.Layer)) == 0) SnapshotCapture.AddWater(snap, waters[i]);
    }

    private static readonly RenderSettings s_defaults = new();
    private static readonly SurfaceLook s_look = new() { Color = new Color(0.8f, 0.8f, 0.8f), Lit = true };

    /// <summary>
    /// Adds the actors of <paramref name="frame"/> (sampled from <paramref name="buffer"/>) with their shown parts
    /// and trails: every one, or with <paramref name="near"/> &gt; 0 only those whose root is within that distance
    /// of <paramref name="focusA"/> or <paramref name="focusB"/> (a replay shows its moment, not the whole crowd).
    /// </summary>
    public void AddActors(ReplayBuffer buffer, ReplayFrame frame, Vector3 focusA = default, Vector3 focusB = default, float near = 0f, int layer = Layers.Default)
    {
        var snap = Snapshot;
        float near2 = near * near;
        for (int k = 0; k < frame.ActorCount; k++)
        {
            if (near > 0f)
            {
                var at = frame.RootOf(k).Position;
                if (Vector3.DistanceSquared(at, focusA) > near2 && Vector3.DistanceSquared(at, focusB) > near2) continue;
            }
            var rig = frame.RigOf(k);
            if (_world.Length < rig.NodeCount) _world = new Matrix4x4[Math.Max(rig.NodeCount, _world.Length * 2)];
            var world = _world.AsSpan(0, rig.NodeCount);
            rig.ComputeWorld(frame.RootOf(k), frame.AnimatedOf(k), world);
            for (int r = 0; r < rig.RendererCount; r++)
            {
                var mesh = rig.RendererMesh(r);
                if (mesh == null || !frame.IsShown(k, r)) continue;
                ref var item = ref snap.NextMesh();
                item.Mesh = mesh;
                item.World = world[rig.RendererNode(r)];
                item.Layer = layer;
                item.ObjectId = 0;
                item.CastShadow = rig.CastsShadow(r, out item.ShadowRadius);
                var material = rig.RendererMaterial(r);
                item.Look = material != null ? SurfaceLook.Of(material) : s_look;
                RenderMath.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, item.World, out item.BoundsMin, out item.BoundsMax);
                ActorMeshCount++;
            }
            for (int t = 0; t < rig.TrailCount; t++) AddTrail(buffer, frame, k, rig, t, world, layer);
        }
    }

    // The ribbon as the live trail drew it: the head where the frame has it, then where it was in the recorded
    // frames of the trail's lifetime before, each fading and narrowing with its age.
    private void AddTrail(ReplayBuffer buffer, ReplayFrame frame, int k, ReplayRig rig, int t, ReadOnlySpan<Matrix4x4> world, int layer)
    {
        var look = rig.TrailLooks[t];
        if (!(look.Time > 0f)) return;
        int id = frame.IdOf(k);
        double now = frame.Time;
        int node = rig.TrailNode(t);
        var snap = Snapshot;
        snap.BeginTrail(layer);
        float head = frame.TrailWidth(k, t);
        if (frame.IsTrailOn(k, t)) Point(snap, world[node].Translation, head, look, 0f);
        for (int i = buffer.IndexAtOrBefore(now); i >= 0; i--)
        {
            double age = now - buffer.TimeAt(i);
            if (age >= look.Time) break;
            if (!buffer.TryGetActor(i, id, out var root, out var animated, out uint on, out var widths)) break;
            if ((on & (1u << t)) == 0) continue;
            Point(snap, rig.NodeWorld(node, root, animated).Translation, widths[t], look, (float)(age / look.Time));
        }
        snap.EndTrail();
    }

    private static void Point(FrameSnapshot snap, Vector3 at, float startWidth, in ReplayRig.TrailLook look, float age01)
    {
        snap.AddTrailPoint(new SnapshotTrailPoint
        {
            Position = at,
            Width = startWidth + (look.EndWidth - startWidth) * age01,
            Color = Color.Lerp(look.StartColor, look.EndColor, age01),
        });
    }

    /// <summary>Adds the live particles of an effect the replay plays itself.</summary>
    public void AddParticles(ParticleSystem system) => SnapshotCapture.AddParticles(Snapshot, system);

    /// <summary>Adds the replay's camera.</summary>
    public void AddCamera(in SnapshotCamera camera) => Snapshot.AddCamera(camera);
}
