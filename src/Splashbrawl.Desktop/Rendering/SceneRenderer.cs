using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using PCamera = Splashbrawl.Platform.Rendering.Camera;
using PColor = Splashbrawl.Platform.Rendering.Color;
using PMaterial = Splashbrawl.Platform.Rendering.Material;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Draws what a scene's <see cref="RenderSystem"/> holds with raylib: every enabled camera in depth order
/// (cameras with a target first, into their render textures), lit meshes, water, blob shadows, trails and
/// particles. The game's world is left-handed; the view matrix flips camera-space z and meshes are uploaded
/// with their winding reversed, so +X shows on the right and culling stays correct. Meshes are uploaded once
/// per version and render textures made on first use; both are let go a while after the scene they served is
/// gone. Drawing allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int TrianglesMode = (int)DrawMode.Triangles;
    private const int EvictAfterFrames = 120;

    private sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public int LastLoad;
        public bool Uploaded;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Texture;
        public int LastLoad;
    }

    private struct Transparent
    {
        public MeshRenderer Renderer;
        public float Distance;
    }

    private struct FloorBox
    {
        public Vector3 Min, Max;
    }

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<RenderTarget, GpuTarget> _targets = new();
    private readonly List<PMesh> _evictMeshes = new();
    private readonly List<RenderTarget> _evictTargets = new();
    private readonly PMaterial _defaultMaterial = new(new PColor(0.8f, 0.8f, 0.8f));
    private readonly RenderSettings _defaultSettings = new();
    private readonly PMesh _shadowDisc = ShadowDisc(28);

    private Shader _lit;
    private Shader _water;
    private RMaterial _waterMaterial;
    private int _locEmission, _locLit, _locDiffuse, _locMvp, _locModel, _locNormal;
    private Matrix4x4 _viewProjection;
    private bool _litBound;
    private LightLocations _litLoc, _waterLoc;
    private int _locWaves, _locWaterColor, _locDeepColor, _locHighlight, _locWaterParams;

    private PCamera[] _targetCams = new PCamera[8];
    private PCamera[] _screenCams = new PCamera[8];
    private Transparent[] _transparent = new Transparent[64];
    private FloorBox[] _floors = new FloorBox[64];
    private int _floorCount;

    private Scene? _lastScene;
    private int _load;
    private int _framesSinceLoad;
    private Vector4 _lastEmission = new(-1);
    private float _lastLit = -1;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private float _time;

    private struct LightLocations
    {
        public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, Rim;

        public static LightLocations Of(Shader s) => new()
        {
            LightDir = Raylib.GetShaderLocation(s, "lightDir"),
            LightColor = Raylib.GetShaderLocation(s, "lightColor"),
            AmbientSky = Raylib.GetShaderLocation(s, "ambientSky"),
            AmbientGround = Raylib.GetShaderLocation(s, "ambientGround"),
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            Rim = Raylib.GetShaderLocation(s, "rimStrength"),
        };
    }

    /// <summary>Meshes uploaded to the GPU right now.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>True when the last <see cref="Draw"/> drew nothing because the scene had just been reloaded.</summary>
    public bool HeldFrame { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Cameras that drew onto the screen in the last frame.</summary>
    public int ScreenCamerasLastFrame { get; private set; }

    /// <summary>Compiles the shaders; needs an open window.</summary>
    public void Load()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _water = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locLit = Raylib.GetShaderLocation(_lit, "lit");
        _locDiffuse = Raylib.GetShaderLocation(_lit, "colDiffuse");
        _locMvp = Raylib.GetShaderLocation(_lit, "mvp");
        _locModel = Raylib.GetShaderLocation(_lit, "matModel");
        _locNormal = Raylib.GetShaderLocation(_lit, "matNormal");
        _litLoc = LightLocations.Of(_lit);
        _waterLoc = LightLocations.Of(_water);
        _locWaves = Raylib.GetShaderLocation(_water, "waves");
        _locWaterColor = Raylib.GetShaderLocation(_water, "waterColor");
        _locDeepColor = Raylib.GetShaderLocation(_water, "deepColor");
        _locHighlight = Raylib.GetShaderLocation(_water, "highlightColor");
        _locWaterParams = Raylib.GetShaderLocation(_water, "waterParams");
    }

    /// <summary>
    /// The GPU picture behind <paramref name="target"/> (made on first use), for the interface to draw. raylib's
    /// render textures are stored upside down: draw them with a negative source height. Invalid once released.
    /// </summary>
    public bool TryGetTexture(RenderTarget? target, out Texture2D texture)
    {
        texture = default;
        if (target == null || target.IsReleased) return false;
        var t = GetTarget(target);
        texture = t.Texture.Texture;
        return t.Texture.Id != 0;
    }

    private GpuTarget GetTarget(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var t))
        {
            // raylib backs the depth attachment with a renderbuffer whose precision the driver picks (24 bits on
            // Mesa); 16 bits were asked for and are a lower bound.
            t = new GpuTarget { Texture = Raylib.LoadRenderTexture(target.Width, target.Height) };
            Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
            // Start from a clean picture so an unused target shows nothing rather than garbage.
            Raylib.BeginTextureMode(t.Texture);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
            _targets[target] = t;
        }
        t.LastLoad = _load;
        return t;
    }

    /// <summary>Draws the scene's cameras; the screen is <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        HeldFrame = false;
        if (!ReferenceEquals(scene, _lastScene))
        {
            // A reload happens at the end of a frame, so the new scene is first seen before its behaviours had
            // their first frame (no island, no screens yet): showing it would flash an empty sea between the
            // result and the title. Keep what the screen shows for that one frame instead.
            HeldFrame = _lastScene != null;
            _lastScene = scene;
            _load++;
            _framesSinceLoad = 0;
            if (HeldFrame) return;
        }
        if (++_framesSinceLoad == EvictAfterFrames) EvictStale();
        DrawnLastFrame = 0;
        ScreenCamerasLastFrame = 0;

        var rs = scene.FindSystem<RenderSystem>();
        if (rs == null)
        {
            Raylib.ClearBackground(new RColor(40, 60, 90, 255));
            return;
        }
        _time = (float)scene.Time.Now;
        var settings = rs.Settings ?? _defaultSettings;
        PrepareLight(rs, settings);
        CollectFloors(rs);

        int targetCount = 0, screenCount = 0;
        var cams = rs.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture != null)
            {
                if (c.TargetTexture.IsReleased) continue;
                Append(ref _targetCams, ref targetCount, c);
            }
            else Append(ref _screenCams, ref screenCount, c);
        }
        SortByDepth(_targetCams, targetCount);
        SortByDepth(_screenCams, screenCount);

        for (int i = 0; i < targetCount; i++)
        {
            var cam = _targetCams[i];
            var target = cam.TargetTexture!;
            var gpu = GetTarget(target);
            Raylib.BeginTextureMode(gpu.Texture);
            RenderCamera(rs, settings, cam, target.Width, target.Height, onScreen: false);
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }

        ScreenCamerasLastFrame = screenCount;
        if (screenCount == 0) Raylib.ClearBackground(ToRl(settings.SkyBottomColor));
        for (int i = 0; i < screenCount; i++) RenderCamera(rs, settings, _screenCams[i], screenWidth, screenHeight, onScreen: true);
        for (int i = 0; i < targetCount; i++) _targetCams[i] = null!;
        for (int i = 0; i < screenCount; i++) _screenCams[i] = null!;
    }

    private static void Append(ref PCamera[] array, ref int count, PCamera c)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = c;
    }

    // Insertion sort: stable (equal depths keep the order they were shown in) and allocation-free.
    private static void SortByDepth(PCamera[] cams, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var c = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth) { cams[j + 1] = cams[j]; j--; }
            cams[j + 1] = c;
        }
    }

    private void PrepareLight(RenderSystem rs, RenderSettings settings)
    {
        var sun = rs.Sun;
        if (sun != null)
        {
            _lightDir = Vector3.Normalize(sun.Direction);
            var c = sun.Color;
            _lightColor = new Vector3(c.R, c.G, c.B) * sun.Intensity;
        }
        else
        {
            _lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
            _lightColor = new Vector3(1f, 0.95f, 0.85f);
        }
        SetLighting(_lit, _litLoc, settings);
        SetLighting(_water, _waterLoc, settings);
    }

    private void SetLighting(Shader s, in LightLocations loc, RenderSettings settings)
    {
        Raylib.SetShaderValue(s, loc.LightDir, _lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.LightColor, _lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.AmbientSky, Rgb(settings.AmbientSkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.AmbientGround, Rgb(settings.AmbientGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogColor, settings.FogColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, loc.FogRange, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, loc.Rim, settings.RimStrength, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    private void CollectFloors(RenderSystem rs)
    {
        _floorCount = 0;
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || r.Owner.Layer != Layers.Floor) continue;
            if (_floorCount == _floors.Length) Array.Resize(ref _floors, _floors.Length * 2);
            r.GetWorldBounds(out _floors[_floorCount].Min, out _floors[_floorCount].Max);
            _floorCount++;
        }
    }

    private void RenderCamera(RenderSystem rs, RenderSettings settings, PCamera cam, int width, int height, bool onScreen)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                Raylib.ClearBackground(ToRl(settings.SkyBottomColor));
                if (onScreen) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(settings.SkyTopColor), ToRl(settings.SkyBottomColor));
                else Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DrawRenderBatchActive();

        float aspect = height > 0 ? width / (float)height : 1f;
        var worldToCamera = cam.WorldToCameraMatrix;
        // Left-handed camera space to OpenGL eye space: z flips, x stays, so +X stays on the right.
        var view = Matrix4x4.Transpose(worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f));
        Matrix4x4 projection;
        float near = MathF.Max(cam.NearClipPlane, 0.01f), far = MathF.Max(cam.FarClipPlane, near + 0.01f);
        if (cam.Orthographic)
        {
            double s = MathF.Max(MathF.Abs(cam.OrthographicSize), 1e-3f);
            projection = Raymath.MatrixOrtho(-s * aspect, s * aspect, -s, s, near, far);
        }
        else projection = Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        var camPos = cam.Node.Position;
        Raylib.SetShaderValue(_lit, _litLoc.ViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_water, _waterLoc.ViewPos, camPos, ShaderUniformDataType.Vec3);
        var frustum = new Frustum(cam, worldToCamera, aspect, near, far);
        _viewProjection = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        BeginLitPass();

        // Opaque surfaces; transparent ones are kept for later, far to near.
        int transparentCount = 0;
        var renderers = rs.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !cam.DrawsLayer(r.Owner.Layer)) continue;
            var world = r.Node.LocalToWorld;
            RenderMath.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, world, out var bmin, out var bmax);
            if (!frustum.Sees((bmin + bmax) * 0.5f, (bmax - bmin).Length() * 0.5f)) continue;
            var material = r.DrawMaterial ?? _defaultMaterial;
            if (material.Transparent || material.Color.A < 0.999f)
            {
                if (transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[transparentCount].Renderer = r;
                _transparent[transparentCount].Distance = Vector3.DistanceSquared(camPos, (bmin + bmax) * 0.5f);
                transparentCount++;
                continue;
            }
            DrawMesh(mesh, material, world);
        }

        EndLitPass();
        DrawWater(rs, cam);
        BeginLitPass();
        DrawShadows(rs, cam);

        if (transparentCount > 0)
        {
            SortFarToNear(_transparent, transparentCount);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++)
            {
                var r = _transparent[i].Renderer;
                DrawMesh(r.Mesh!, r.DrawMaterial ?? _defaultMaterial, r.Node.LocalToWorld);
                _transparent[i].Renderer = null!;
            }
            Rlgl.EnableDepthMask();
        }

        EndLitPass();
        DrawEffects(rs, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.DisableDepthTest();
    }

    private static void SortFarToNear(Transparent[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < x.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    // The lit pass draws straight through rlgl: the shader stays bound and only the per-object uniforms change.
    // (raylib's DrawMesh re-binds the shader and re-sends every matrix per call, which software GL pays for.)
    private void BeginLitPass()
    {
        Rlgl.EnableShader(_lit.Id);
        _litBound = true;
    }

    private void EndLitPass()
    {
        if (!_litBound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _litBound = false;
    }

    private void DrawMesh(PMesh mesh, PMaterial material, in Matrix4x4 world)
    {
        var gpu = Upload(mesh);
        if (!gpu.Uploaded) return;
        var e = material.EmissionColor;
        var emission = new Vector4(e.R, e.G, e.B, Math.Clamp(material.Emission, 0f, 1f));
        if (emission != _lastEmission)
        {
            Rlgl.SetUniform(_locEmission, &emission, (int)ShaderUniformDataType.Vec4, 1);
            _lastEmission = emission;
        }
        float lit = material.Lit ? 1f : 0f;
        if (lit != _lastLit)
        {
            Rlgl.SetUniform(_locLit, &lit, (int)ShaderUniformDataType.Float, 1);
            _lastLit = lit;
        }
        var c = material.Color.ToVector4();
        Rlgl.SetUniform(_locDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        // Row-vector matrices transposed into raylib's layout; the normal matrix, transpose(inverse(model)) in
        // raylib's convention, is simply the row-vector inverse.
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(world));
        Matrix4x4.Invert(world, out var inverse);
        Rlgl.SetUniformMatrix(_locNormal, inverse);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (Rlgl.EnableVertexArray(gpu.Mesh.VaoId))
        {
            if (gpu.Mesh.Indices != null) DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
            else DrawVertexArray(0, gpu.Mesh.VertexCount);
        }
        DrawnLastFrame++;
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArray")]
    private static extern void DrawVertexArray(int offset, int count);

    private void DrawWater(RenderSystem rs, PCamera cam)
    {
        var waters = rs.Waters;
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!cam.DrawsLayer(w.Owner.Layer)) continue;
            var gpu = Upload(w.Mesh);
            if (!gpu.Uploaded) continue;
            float k = MathF.Tau / MathF.Max(0.1f, w.WaveLength);
            Raylib.SetShaderValue(_water, _locWaves, new Vector4(w.WaveAmplitude, k, _time * w.WaveSpeed, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_water, _locWaterColor, w.WaterColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_water, _locDeepColor, w.DeepColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_water, _locHighlight, w.HighlightColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_water, _locWaterParams, new Vector4(w.HighlightStrength, _time, 0f, 0f), ShaderUniformDataType.Vec4);
            // The plane follows its object's position only: waves are laid out in world space.
            var m = Matrix4x4.CreateTranslation(w.Node.Position);
            Raylib.DrawMesh(gpu.Mesh, _waterMaterial, Matrix4x4.Transpose(m));
            DrawnLastFrame++;
        }
    }

    // A soft dark disc on the highest floor piece under each renderer that asks for one.
    private void DrawShadows(RenderSystem rs, PCamera cam)
    {
        if (_floorCount == 0) return;
        var renderers = rs.Renderers;
        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadow || r.Mesh == null || !cam.DrawsLayer(r.Owner.Layer)) continue;
            r.GetWorldBounds(out var min, out var max);
            float x = (min.X + max.X) * 0.5f, z = (min.Z + max.Z) * 0.5f;
            float bestTop = float.NegativeInfinity;
            for (int f = 0; f < _floorCount; f++)
            {
                ref var fb = ref _floors[f];
                if (x < fb.Min.X || x > fb.Max.X || z < fb.Min.Z || z > fb.Max.Z) continue;
                if (fb.Max.Y > min.Y + 0.35f) continue; // the piece is above us (or it is us)
                if (fb.Max.Y > bestTop) bestTop = fb.Max.Y;
            }
            if (float.IsNegativeInfinity(bestTop)) continue;
            float radius = r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(max.X - min.X, max.Z - min.Z) * 0.7f;
            float height = MathF.Max(0f, min.Y - bestTop);
            float alpha = 0.5f * Math.Clamp(1f - height / 6f, 0.25f, 1f);
            radius *= 1f + height * 0.08f;
            if (!begun)
            {
                begun = true;
                Rlgl.DisableDepthMask();
            }
            var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(x, bestTop + 0.03f, z);
            _shadowMaterial.Color = new PColor(0.05f, 0.08f, 0.15f, alpha);
            DrawMesh(_shadowDisc, _shadowMaterial, m);
        }
        if (begun) Rlgl.EnableDepthMask();
    }

    private readonly PMaterial _shadowMaterial = new() { Lit = false, Transparent = true, Name = "Shadow" };

    private void DrawEffects(RenderSystem rs, PCamera cam)
    {
        var trails = rs.Trails;
        var particles = rs.ParticleSystems;
        if (trails.Count == 0 && particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var camPos = cam.Node.Position;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.PointCount >= 2 && cam.DrawsLayer(t.Owner.Layer)) DrawTrail(t, camPos);
        }
        var right = cam.Node.Right;
        var up = cam.Node.Up;
        // Solid bits blend by alpha; glowing sparks add light, in a second batch.
        for (int pass = 0; pass < 2; pass++)
        {
            bool glow = pass == 1;
            bool any = false;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                if (p.Glow != glow || p.ParticleCount == 0 || !cam.DrawsLayer(p.Owner.Layer)) continue;
                if (!any && glow)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(BlendMode.Additive);
                }
                any = true;
                DrawParticles(p, right, up);
            }
            if (any && glow)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawTrail(TrailRenderer t, Vector3 camPos)
    {
        int n = t.PointCount;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(TrianglesMode);
        var prev = t.GetPoint(0, out float prevAge);
        Vector3 prevSide = default;
        bool havePrev = false;
        Vector3 lastDir = Vector3.UnitX;
        for (int i = 1; i < n; i++)
        {
            var p = t.GetPoint(i, out float age);
            var dir = p - prev;
            if (dir.LengthSquared() > 1e-10f) lastDir = dir;
            var side = Vector3.Cross(lastDir, camPos - prev);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            if (!havePrev) { prevSide = side; havePrev = true; }
            var sideHere = Vector3.Cross(lastDir, camPos - p);
            sideHere = sideHere.LengthSquared() > 1e-12f ? Vector3.Normalize(sideHere) : side;
            float w0 = t.WidthAt(prevAge) * 0.5f, w1 = t.WidthAt(age) * 0.5f;
            var c0 = t.ColorAt(prevAge);
            var c1 = t.ColorAt(age);
            var a0 = prev + prevSide * w0; var b0 = prev - prevSide * w0;
            var a1 = p + sideHere * w1; var b1 = p - sideHere * w1;
            Vertex(a0, c0); Vertex(b0, c0); Vertex(b1, c1);
            Vertex(a0, c0); Vertex(b1, c1); Vertex(a1, c1);
            prev = p; prevAge = age; prevSide = sideHere;
        }
        Rlgl.End();
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var list = ps.Particles;
        var look = ps.Look;
        bool glow = ps.Glow;
        int perParticle = look switch { ParticleLook.Cube => 36, ParticleLook.Star => 24, _ => 18 };
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            float size = ps.SizeOf(p) * 0.5f;
            if (size <= 0f) continue;
            var c = ps.ColorOf(p);
            Rlgl.CheckRenderBatchLimit(perParticle);
            Rlgl.Begin(TrianglesMode);
            if (look == ParticleLook.Cube) Cube(p.Position, size, Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation * MathF.PI / 180f), c);
            else
            {
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                var r = (right * cs + up * sn) * size;
                var u = (up * cs - right * sn) * size;
                if (look == ParticleLook.Star) Star(p.Position, r, u, c);
                else Droplet(p.Position, r, u, c, glow ? c.WithAlpha(0f) : c);
            }
            Rlgl.End();
        }
    }

    // A round blob (an octagon) rather than a square: droplets, foam and dots read as liquid and light. A glow
    // fades out towards its rim.
    private static void Droplet(Vector3 centre, Vector3 r, Vector3 u, PColor c, PColor rim)
    {
        const float d = 0.7071f;
        Vector3 prev = centre + r;
        for (int k = 1; k <= 8; k++)
        {
            Vector3 next = (k & 7) switch
            {
                1 => centre + (r + u) * d, 2 => centre + u, 3 => centre + (u - r) * d, 4 => centre - r,
                5 => centre - (r + u) * d, 6 => centre - u, 7 => centre + (r - u) * d, _ => centre + r,
            };
            Vertex(centre, c); Vertex(prev, rim); Vertex(next, rim);
            prev = next;
        }
    }

    private static void Star(Vector3 centre, Vector3 r, Vector3 u, PColor c)
    {
        // Four long points and four short ones between them.
        var inner = c.WithAlpha(c.A);
        for (int k = 0; k < 4; k++)
        {
            Vector3 tip = k switch { 0 => u, 1 => r, 2 => -u, _ => -r };
            Vector3 left = k switch { 0 => (u - r), 1 => (r + u), 2 => (r - u), _ => (-r - u) } * 0.28f;
            Vector3 rightSide = k switch { 0 => (u + r), 1 => (r - u), 2 => (-u - r), _ => (u - r) } * 0.28f;
            Vertex(centre, inner); Vertex(centre + left, c); Vertex(centre + tip * 1.4f, c);
            Vertex(centre, inner); Vertex(centre + tip * 1.4f, c); Vertex(centre + rightSide, c);
        }
    }

    // A thin tumbling card rather than a true cube: confetti flickers as it turns instead of reading as blocks.
    private void Cube(Vector3 centre, float h, Quaternion q, PColor c)
    {
        var x = Vector3.Transform(Vector3.UnitX, q) * h;
        var y = Vector3.Transform(Vector3.UnitY, q) * (h * 0.14f);
        var z = Vector3.Transform(Vector3.UnitZ, q) * (h * 0.62f);
        Face(centre, x, y, z, c);
        Face(centre, -x, y, -z, c);
        Face(centre, y, z, x, c);
        Face(centre, -y, z, -x, c);
        Face(centre, z, x, y, c);
        Face(centre, -z, x, -y, c);
    }

    // One cube face around axis n with edges u and v, shaded by the sun like the lit shader would.
    private void Face(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, PColor c)
    {
        float len = n.Length();
        float light = len > 0 ? MathF.Max(0f, Vector3.Dot(n / len, -_lightDir)) : 0f;
        float k = 0.6f + 0.45f * light;
        var shaded = new PColor(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
        var o = centre + n;
        Vertex(o - u - v, shaded); Vertex(o + u - v, shaded); Vertex(o + u + v, shaded);
        Vertex(o - u - v, shaded); Vertex(o + u + v, shaded); Vertex(o - u + v, shaded);
    }

    private static void Vertex(Vector3 p, PColor c)
    {
        Rlgl.Color4ub(PColor.ToByte(c.R), PColor.ToByte(c.G), PColor.ToByte(c.B), PColor.ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private GpuMesh Upload(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastLoad = _load;
            if (gpu.Version == mesh.Version) return gpu;
            if (gpu.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
            gpu.Uploaded = false;
        }
        else
        {
            gpu = new GpuMesh { LastLoad = _load };
            _meshes[mesh] = gpu;
        }
        gpu.Version = mesh.Version;
        if (mesh.TriangleCount == 0) return gpu;
        gpu.Mesh = ToRaylib(mesh);
        Raylib.UploadMesh(ref gpu.Mesh, false);
        gpu.Uploaded = true;
        return gpu;
    }

    // Copies a mesh into raylib's buffers (allocated with raylib's allocator, which frees them on unload)
    // with each triangle's winding reversed for the mirrored view.
    private static RMesh ToRaylib(PMesh mesh)
    {
        var src = mesh.Vertices;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        bool indexed = src.Length <= ushort.MaxValue;
        int vertexCount = indexed ? src.Length : idx.Length;
        var m = new RMesh { VertexCount = vertexCount, TriangleCount = idx.Length / 3 };
        var vs = (Vector3*)Raylib.MemAlloc((uint)(vertexCount * sizeof(Vector3)));
        var ns = (Vector3*)Raylib.MemAlloc((uint)(vertexCount * sizeof(Vector3)));
        // Colours always go up (white when the mesh has none): the lit pass relies on the attribute being there.
        var cs = (RColor*)Raylib.MemAlloc((uint)(vertexCount * 4));
        m.Vertices = (float*)vs;
        m.Normals = (float*)ns;
        m.Colors = (byte*)cs;
        if (indexed)
        {
            for (int i = 0; i < src.Length; i++)
            {
                vs[i] = src[i];
                ns[i] = nrm[i];
                cs[i] = col != null ? ToRl(col[i]) : RColor.White;
            }
            var ids = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            m.Indices = ids;
            for (int t = 0; t < idx.Length; t += 3)
            {
                ids[t] = (ushort)idx[t];
                ids[t + 1] = (ushort)idx[t + 2];
                ids[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            // Too many vertices for 16-bit indices: draw as a plain triangle list.
            for (int t = 0; t < idx.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int s = idx[t + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                    vs[t + k] = src[s];
                    ns[t + k] = nrm[s];
                    cs[t + k] = col != null ? ToRl(col[s]) : RColor.White;
                }
            }
        }
        return m;
    }

    private void EvictStale()
    {
        foreach (var (mesh, gpu) in _meshes)
            if (gpu.LastLoad != _load) _evictMeshes.Add(mesh);
        foreach (var mesh in _evictMeshes)
        {
            var gpu = _meshes[mesh];
            if (gpu.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
            _meshes.Remove(mesh);
        }
        _evictMeshes.Clear();
        foreach (var (target, gpu) in _targets)
            if (gpu.LastLoad != _load || target.IsReleased) _evictTargets.Add(target);
        foreach (var target in _evictTargets)
        {
            Raylib.UnloadRenderTexture(_targets[target].Texture);
            _targets.Remove(target);
        }
        _evictTargets.Clear();
    }

    // A unit disc that stays dark to half its radius, then fades out: soft, but still reads as a shadow.
    private static PMesh ShadowDisc(int segments)
    {
        var v = new Vector3[1 + segments * 2];
        var n = new Vector3[v.Length];
        var c = new PColor[v.Length];
        var idx = new List<int>();
        v[0] = Vector3.Zero;
        c[0] = new PColor(0, 0, 0, 1f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v[1 + i] = d * 0.5f;
            c[1 + i] = new PColor(0, 0, 0, 0.9f);
            v[1 + segments + i] = d;
            c[1 + segments + i] = new PColor(0, 0, 0, 0f);
        }
        for (int i = 0; i < v.Length; i++) n[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            // Cross(b - a, c - a) points up: walk from angle j back to angle i seen from above.
            idx.Add(0); idx.Add(1 + j); idx.Add(1 + i);
            idx.Add(1 + i); idx.Add(1 + j); idx.Add(1 + segments + j);
            idx.Add(1 + i); idx.Add(1 + segments + j); idx.Add(1 + segments + i);
        }
        return new PMesh("Shadow", v, n, idx.ToArray(), c);
    }

    /// <summary>Converts a colour to raylib's bytes.</summary>
    public static RColor ToRl(PColor c) => new(PColor.ToByte(c.R), PColor.ToByte(c.G), PColor.ToByte(c.B), PColor.ToByte(c.A));

    /// <summary>Frees every GPU resource.</summary>
    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) if (gpu.Uploaded) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        if (_lit.Id != 0) Raylib.UnloadShader(_lit);
        if (_water.Id != 0) Raylib.UnloadShader(_water);
        _lit = default;
        _water = default;
    }

    /// <summary>A cheap sphere test against a camera's view volume in camera space.</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 _toCamera;
        private readonly bool _ortho;
        private readonly float _tanX, _tanY, _secX, _secY, _halfW, _halfH, _near, _far;

        public Frustum(PCamera cam, in Matrix4x4 toCamera, float aspect, float near, float far)
        {
            _toCamera = toCamera;
            _ortho = cam.Orthographic;
            _near = near;
            _far = far;
            _halfH = cam.OrthographicSize;
            _halfW = _halfH * aspect;
            _tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
            _tanX = _tanY * aspect;
            _secX = MathF.Sqrt(1f + _tanX * _tanX);
            _secY = MathF.Sqrt(1f + _tanY * _tanY);
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var c = Vector3.Transform(centre, _toCamera);
            if (c.Z + radius < _near || c.Z - radius > _far) return false;
            if (_ortho) return MathF.Abs(c.X) - radius <= _halfW && MathF.Abs(c.Y) - radius <= _halfH;
            return MathF.Abs(c.X) <= c.Z * _tanX + radius * _secX && MathF.Abs(c.Y) <= c.Z * _tanY + radius * _secY;
        }
    }
}
