using System.Numerics;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// Copies what a scene's <see cref="RenderSystem"/> shows into a <see cref="FrameSnapshot"/>. Physics steps come
/// every 0.02 s of scaled time while frames come at the display's rate, so an object drawn where the last step
/// left it stands still in some frames and jumps in others. Here each body's pose is blended from where the last
/// step took it to where it left it by the fraction of the next step that has passed, and every renderer at or
/// below that body is drawn with the same correction. Only the picture moves: the scene is not touched. A body
/// something else moved since the step (a teleport, a walk) is drawn where it is.
/// </summary>
internal sealed class SnapshotCapture
{
    private readonly Dictionary<SceneObject, Matrix4x4> _corrections = new();
    private readonly RenderSettings _defaults = new();

    public void Fill(FrameSnapshot snap, Scene scene)
    {
        var rs = scene.FindSystem<RenderSystem>();
        if (rs == null) return;
        snap.HasScene = true;
        snap.Lighting = LightingOf(rs);
        GatherCorrections(scene.FindSystem<PhysicsWorld>(), snap.StepFraction);

        var cams = rs.Cameras;
        var main = rs.MainCamera;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture is { IsReleased: true }) continue;
            snap.AddCamera(new SnapshotCamera
            {
                Position = c.Node.Position, Rotation = c.Node.Rotation, WorldToCamera = c.WorldToCameraMatrix,
                Orthographic = c.Orthographic, OrthographicSize = c.OrthographicSize, FieldOfView = c.FieldOfView,
                Near = c.NearClipPlane, Far = c.FarClipPlane, ClearFlags = c.ClearFlags,
                BackgroundColor = c.BackgroundColor, CullingMask = c.CullingMask, Depth = c.Depth,
                Target = c.TargetTexture, IsMain = ReferenceEquals(c, main),
            });
        }

        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            ref var item = ref snap.NextMesh();
            item.Mesh = mesh;
            item.World = r.Node.LocalToWorld;
            if (_corrections.Count > 0 && FindCorrection(r.Owner, out var m)) item.World *= m;
            item.Layer = r.Owner.Layer;
            item.ObjectId = r.Owner.Id;
            item.CastShadow = r.CastShadow;
            item.ShadowRadius = r.ShadowRadius;
            var material = r.DrawMaterial;
            item.Look = material != null ? SurfaceLook.Of(material) : DefaultLook;
            RenderMath.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, item.World, out item.BoundsMin, out item.BoundsMax);
        }

        var waters = rs.Waters;
        for (int i = 0; i < waters.Count; i++) AddWater(snap, waters[i]);

        var trails = rs.Trails;
        for (int i = 0; i < trails.Count; i++) AddTrail(snap, trails[i]);
        var systems = rs.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) AddParticles(snap, systems[i]);
        var pictures = rs.Pictures;
        for (int i = 0; i < pictures.Count; i++) if (!ReferenceEquals(pictures[i], snap)) snap.AddPicture(pictures[i]);
        _corrections.Clear();
    }

    private static readonly SurfaceLook DefaultLook = new() { Color = new Color(0.8f, 0.8f, 0.8f), Lit = true };

    private SnapshotLighting LightingOf(RenderSystem rs) => LightingOf(rs, _defaults);

    /// <summary>The sun and the scene-wide look of a render system (<paramref name="defaults"/> without settings).</summary>
    internal static SnapshotLighting LightingOf(RenderSystem rs, RenderSettings defaults)
    {
        var s = rs.Settings ?? defaults;
        var l = new SnapshotLighting
        {
            AmbientSky = s.AmbientSkyColor, AmbientGround = s.AmbientGroundColor, SkyTop = s.SkyTopColor,
            SkyBottom = s.SkyBottomColor, FogColor = s.FogColor, FogStart = s.FogStart, FogEnd = s.FogEnd,
            RimStrength = s.RimStrength,
        };
        var sun = rs.Sun;
        if (sun != null)
        {
            l.LightDirection = Vector3.Normalize(sun.Direction);
            l.LightColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        else
        {
            l.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            l.LightColor = new Vector3(1f, 0.95f, 0.85f);
        }
        return l;
    }

    // One correction per body that the last step moved: world' = world * inverse(pose now) * blended pose.
    private void GatherCorrections(PhysicsWorld? physics, float fraction)
    {
        if (physics == null) return;
        float a = Math.Clamp(fraction, 0f, 1f);
        var bodies = physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.StepPosesKnown) continue;
            var node = rb.Node;
            var pos = node.Position;
            var rot = node.Rotation;
            DrawnPose(rb, pos, rot, a, out var drawPos, out var drawRot);
            if (drawPos == pos && drawRot == rot) continue;
            var m = Matrix4x4.CreateTranslation(-pos);
            if (drawRot != rot) m = m * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * Matrix4x4.CreateFromQuaternion(drawRot);
            m *= Matrix4x4.CreateTranslation(drawPos);
            _corrections[rb.Owner] = m;
        }
    }

    /// <summary>
    /// Where a body at <paramref name="pos"/>, <paramref name="rot"/> is drawn <paramref name="fraction"/> into
    /// the next step: each part of the pose blends from the last step's start while it is still where the step
    /// left it. (The replay records roots with the same rule.)
    /// </summary>
    internal static void DrawnPose(RigidBody rb, Vector3 pos, Quaternion rot, float fraction, out Vector3 drawPos, out Quaternion drawRot)
    {
        drawPos = pos;
        drawRot = rot;
        if (!rb.StepPosesKnown) return;
        if (pos == rb.StepToPosition) drawPos = Vector3.Lerp(rb.StepFromPosition, rb.StepToPosition, fraction);
        if (rot == rb.StepToRotation) drawRot = Quaternion.Slerp(rb.StepFromRotation, rb.StepToRotation, fraction);
    }

    private bool FindCorrection(SceneObject owner, out Matrix4x4 m)
    {
        for (var o = owner; o != null; o = o.Parent)
            if (_corrections.TryGetValue(o, out m)) return true;
        m = Matrix4x4.Identity;
        return false;
    }

    private void AddTrail(FrameSnapshot snap, TrailRenderer t)
    {
        int n = t.PointCount;
        if (n < 2) return;
        // The ribbon moves with its body's blend (its older points were laid at step poses too).
        var shift = Vector3.Zero;
        if (_corrections.Count > 0 && FindCorrection(t.Owner, out var m)) shift = Vector3.Transform(t.Node.Position, m) - t.Node.Position;
        snap.BeginTrail(t.Owner.Layer);
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPoint(i, out float age);
            ref var point = ref snap.NextTrailPoint();
            point.Position = p + shift;
            point.Width = t.WidthAt(age);
            point.Color = t.ColorAt(age);
        }
        snap.EndTrail();
    }

    /// <summary>Adds a water surface as it stands.</summary>
    internal static void AddWater(FrameSnapshot snap, WaterSurface w) => snap.AddWater(new SnapshotWater
    {
        Mesh = w.Mesh, Position = w.Node.Position, Layer = w.Owner.Layer, WaveAmplitude = w.WaveAmplitude,
        WaveLength = w.WaveLength, WaveSpeed = w.WaveSpeed, HighlightStrength = w.HighlightStrength,
        WaterColor = w.WaterColor, DeepColor = w.DeepColor, HighlightColor = w.HighlightColor,
    });

    /// <summary>Adds the live particles of <paramref name="ps"/> as drawn.</summary>
    internal static void AddParticles(FrameSnapshot snap, ParticleSystem ps)
    {
        if (ps.ParticleCount == 0) return;
        var list = ps.Particles;
        snap.BeginParticles(ps.Owner.Layer, ps.Glow, ps.Look);
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            float size = ps.SizeOf(p);
            if (size <= 0f) continue;
            ref var q = ref snap.NextParticle();
            q.Position = p.Position;
            q.Size = size;
            q.Color = ps.ColorOf(p);
            q.Rotation = p.Rotation;
            q.Axis = p.Axis;
        }
        snap.EndParticles();
    }
}
