using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PColor = Splashbrawl.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="FrameSnapshot"/> with raylib, and nothing else of the scene: every camera in depth order
/// (cameras with a target first, into their render textures), each through the passes: opaque meshes, water,
/// blob shadows, blended meshes far to near, then trails and particles. Pictures of their own that the snapshot
/// carries (a replay card's) are drawn first, each into its cameras' targets. The game's world is left-handed; the
/// view flips camera-space z and meshes are uploaded with their winding reversed (<see cref="GpuCache"/>), so
/// +X shows on the right and culling stays correct. Drawing allocates nothing per frame.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly DrawCounter _counter = new();
    private readonly MeshPass _meshes;
    private readonly WaterPass _water = new();
    private readonly ShadowPass _shadows = new();
    private readonly EffectsPass _effects = new();
    private int[] _targetCams = new int[8];
    private int[] _screenCams = new int[8];
    private int _lastLoad = -1;
    private readonly FrameSnapshot?[] _pictures = new FrameSnapshot?[4];
    private readonly int[] _pictureFrames = new int[4];
    private int _nextPicture;
    private readonly HashSet<RenderTarget> _shownPictures = new();
    private bool _onlyShownPictures;

    public SceneRenderer()
    {
        _meshes = new MeshPass(_gpu, _counter);
        _water.Counter = _counter;
        _effects.Counter = _counter;
    }

    /// <summary>Meshes uploaded to the GPU right now.</summary>
    public int UploadedMeshCount => _gpu.MeshCount;

    /// <summary>True when the last <see cref="Draw"/> drew nothing because the scene had just been reloaded.</summary>
    public bool HeldFrame { get; private set; }

    /// <summary>Meshes and water planes drawn in the last frame, over all cameras.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The scene's draw calls in the last frame, over all cameras (the interface's not counted).</summary>
    public int DrawCallsLastFrame => _counter.DrawCalls;

    /// <summary>Vertices those draw calls sent.</summary>
    public int VerticesLastFrame => _counter.Vertices;

    /// <summary>Cameras that drew onto the screen in the last frame.</summary>
    public int ScreenCamerasLastFrame { get; private set; }

    /// <summary>Cameras that drew into a render target in the last frame (the collections' previews).</summary>
    public int TargetCamerasLastFrame { get; private set; }

    /// <summary>
    /// For the next <see cref="Draw"/> only: of the cameras with a target, draw just those whose pictures
    /// <paramref name="shown"/> holds (what the interface shows this frame); the others wait for the frame after.
    /// The first frame then waits on no picture it does not show (the title keeps the collections' previews out
    /// of sight).
    /// </summary>
    public void DrawOnlyShownPicturesOnce(List<RenderTarget> shown)
    {
        _shownPictures.Clear();
        foreach (var t in shown) _shownPictures.Add(t);
        _onlyShownPictures = true;
    }

    /// <summary>Compiles the shaders; needs an open window.</summary>
    public void Load()
    {
        SoftwareGl.Detect();
        _meshes.Load();
        _water.Load();
    }

    /// <summary>
    /// The GPU picture behind <paramref name="target"/> (made on first use), for the interface to draw. raylib's
    /// render textures are stored upside down: draw them with a negative source height. Invalid once released.
    /// </summary>
    public bool TryGetTexture(RenderTarget? target, out Texture2D texture)
    {
        texture = default;
        if (target == null || target.IsReleased) return false;
        var t = _gpu.Target(target);
        texture = t.Texture;
        return t.Id != 0;
    }

    /// <summary>
    /// Draws <paramref name="snap"/> on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// pixels; <paramref name="currentLoad"/> is the host's scene load now.
    /// </summary>
    public void Draw(FrameSnapshot snap, int currentLoad, int screenWidth, int screenHeight)
    {
        // A reload happens at the end of a frame, so the snapshot then still shows the old scene while the new
        // one has had no frame yet (no island, no screens): keep what the screen shows for that frame instead of
        // flashing between the result and the title.
        HeldFrame = snap.SceneLoad != currentLoad && _lastLoad >= 0;
        if (HeldFrame) return;
        bool onlyShown = _onlyShownPictures;
        _onlyShownPictures = false;
        if (snap.SceneLoad != _lastLoad)
        {
            _lastLoad = snap.SceneLoad;
            _gpu.BeginLoad();
        }
        _gpu.Tick();
        _meshes.BeginFrame();
        _water.BeginFrame();
        _meshes.Drawn = 0;
        _counter.Reset();
        _water.Drawn = 0;
        ScreenCamerasLastFrame = 0;
        TargetCamerasLastFrame = 0;
        DrawnLastFrame = 0;
        if (!snap.HasScene)
        {
            Raylib.ClearBackground(new RColor(40, 60, 90, 255));
            return;
        }
        var pictures = snap.Pictures;
        bool pictured = false;
        for (int i = 0; i < pictures.Length; i++) pictured |= DrawPicture(pictures[i]);
        // Software GL rasterises at the swap, but the interface shows this picture on the same frame: sampling it
        // there made the driver rasterise the whole screen built so far on the spot and wait for it (a replay
        // card's frame then cost 8 ms before the swap at 1080 x 1920). Finished now, only the picture is waited for.
        if (pictured) SoftwareGl.Finish();
        var lighting = snap.Lighting;
        _meshes.SetLighting(lighting);
        _water.SetLighting(lighting);
        _shadows.CollectFloors(snap);

        int targetCount = 0, screenCount = 0;
        var cams = snap.Cameras;
        for (int i = 0; i < cams.Length; i++)
        {
            if (cams[i].Target != null) Append(ref _targetCams, ref targetCount, i);
            else Append(ref _screenCams, ref screenCount, i);
        }
        SortByDepth(cams, _targetCams, targetCount);
        SortByDepth(cams, _screenCams, screenCount);

        int targetsDrawn = 0;
        for (int i = 0; i < targetCount; i++)
        {
            ref readonly var cam = ref cams[_targetCams[i]];
            var target = cam.Target!;
            if (onlyShown && !_shownPictures.Contains(target)) continue;
            targetsDrawn++;
            Raylib.BeginTextureMode(_gpu.Target(target));
            DrawCamera(snap, cam, target.Width, target.Height, onScreen: false);
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }

        ScreenCamerasLastFrame = screenCount;
        TargetCamerasLastFrame = targetsDrawn;
        if (screenCount == 0) Raylib.ClearBackground(ToRl(lighting.SkyBottom));
        for (int i = 0; i < screenCount; i++) DrawCamera(snap, cams[_screenCams[i]], screenWidth, screenHeight, onScreen: true);
        DrawnLastFrame = _meshes.Drawn + _water.Drawn;
    }

    // A picture of its own (a replay card's): drawn into its cameras' targets with its own light and floors.
    private bool DrawPicture(FrameSnapshot pic)
    {
        if (!pic.HasScene || !Refilled(pic)) return false;
        _meshes.SetLighting(pic.Lighting);
        _water.SetLighting(pic.Lighting);
        _shadows.CollectFloors(pic);
        var cams = pic.Cameras;
        for (int i = 0; i < cams.Length; i++)
        {
            ref readonly var cam = ref cams[i];
            var target = cam.Target;
            if (target == null || target.IsReleased) continue;
            Raylib.BeginTextureMode(_gpu.Target(target));
            DrawCamera(pic, cam, target.Width, target.Height, onScreen: false);
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }
        return true;
    }

    // A picture not filled again since it was last drawn keeps what its target shows (a replay card may refresh
    // less often than the screen).
    private bool Refilled(FrameSnapshot pic)
    {
        for (int i = 0; i < _pictures.Length; i++)
        {
            if (!ReferenceEquals(_pictures[i], pic)) continue;
            if (_pictureFrames[i] == pic.FrameCount) return false;
            _pictureFrames[i] = pic.FrameCount;
            return true;
        }
        _pictures[_nextPicture] = pic;
        _pictureFrames[_nextPicture] = pic.FrameCount;
        _nextPicture = (_nextPicture + 1) % _pictures.Length;
        return true;
    }

    private static void Append(ref int[] array, ref int count, int index)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = index;
    }

    // Insertion sort: stable (equal depths keep the order they were shown in) and allocation-free.
    private static void SortByDepth(ReadOnlySpan<SnapshotCamera> cams, int[] order, int count)
    {
        for (int i = 1; i < count; i++)
        {
            int c = order[i];
            int j = i - 1;
            while (j >= 0 && cams[order[j]].Depth > cams[c].Depth) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
    }

    private void DrawCamera(FrameSnapshot snap, in SnapshotCamera cam, int width, int height, bool onScreen)
    {
        bool skyBehind = onScreen && cam.ClearFlags == CameraClearFlags.Sky && !WaterFillsView(snap, cam, width, height);
        Clear(snap.Lighting, cam, onScreen);
        Rlgl.DrawRenderBatchActive();
        var view = new CameraView(cam, width, height);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetMatrixModelView(view.View);
        Rlgl.EnableDepthTest();

        // The floors and an opaque sea first, and software GL set to filling them on its threads while the
        // frame's costliest part to build, the fighters' many small parts, is made. The sea writes its depth, so
        // what is drawn after it shows the same in front of it and stays hidden below it. A see-through sea comes
        // after everything it could show.
        _meshes.BeginCamera(view);
        _meshes.DrawOpaque(snap, view, floors: true);
        _meshes.End();
        bool seaFirst = SeaIsOpaque(snap, cam);
        if (seaFirst)
        {
            _water.Draw(snap, view);
            SoftwareGl.Flush();
        }
        _meshes.DrawOpaque(snap, view, floors: false);
        _meshes.End();
        if (!seaFirst) _water.Draw(snap, view);
        if (skyBehind) DrawSkyBehind(snap.Lighting);
        _meshes.Begin();
        _shadows.Draw(snap, view, _meshes);
        _meshes.DrawBlended(snap, view);
        _meshes.End();
        _effects.Draw(snap, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.DisableDepthTest();
    }

    private static bool SeaIsOpaque(FrameSnapshot snap, in SnapshotCamera cam)
    {
        var waters = snap.Waters;
        for (int i = 0; i < waters.Length; i++)
            if (cam.DrawsLayer(waters[i].Layer) && waters[i].WaterColor.A < 1f) return false;
        return true;
    }

    private static void Clear(in SnapshotLighting lighting, in SnapshotCamera cam, bool onScreen)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                // On screen the gradient comes after the solid passes, where they left the sky (DrawSkyBehind).
                Raylib.ClearBackground(ToRl(onScreen ? lighting.SkyBottom : cam.BackgroundColor));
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
    }

    // True when the picture shows no sky: the rays through the screen's four corners all come down on one water
    // plane, above its highest crests, well inside its edges (the waves and a grazing ray's run to the surface
    // below them allowed for). The screen's picture of a plane is the four-sided shape between those points, so
    // the water covers all of it. The match view looks down on the sea like that.
    private static bool WaterFillsView(FrameSnapshot snap, in SnapshotCamera cam, int width, int height)
    {
        if (cam.Orthographic || height <= 0) return false;
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float tanX = tanY * width / height;
        var waters = snap.Waters;
        for (int i = 0; i < waters.Length; i++)
        {
            ref readonly var w = ref waters[i];
            if (!cam.DrawsLayer(w.Layer)) continue;
            var min = w.Position + w.Mesh.BoundsMin;
            var max = w.Position + w.Mesh.BoundsMax;
            float swell = 1.2f * MathF.Abs(w.WaveAmplitude);
            float crest = w.Position.Y + swell;
            bool covered = true;
            for (int k = 0; k < 4 && covered; k++)
            {
                var dir = Vector3.Transform(new Vector3((k & 1) == 0 ? -tanX : tanX, k < 2 ? tanY : -tanY, 1f), cam.Rotation);
                covered = dir.Y < -0.1f * dir.Length() && cam.Position.Y > crest;
                if (!covered) break;
                var p = cam.Position + dir * ((crest - cam.Position.Y) / dir.Y);
                var run = new Vector2(dir.X, dir.Z).Length() / -dir.Y * 2f * swell;
                float margin = 2f + run;
                covered = p.X > min.X + margin && p.X < max.X - margin && p.Z > min.Z + margin && p.Z < max.Z - margin;
            }
            if (covered) return true;
        }
        return false;
    }

    // The sky gradient as a screen-filling quad just in front of the far plane, drawn after the island and the
    // water with the depth test on: only the pixels they left are filled, so a match view (all island and water)
    // fills no sky at all. Software GL paid for the whole screen twice over before (and four times with MSAA).
    private void DrawSkyBehind(in SnapshotLighting lighting)
    {
        const float Far = 0.99999f;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _counter.Add(4);
        var top = ToRl(lighting.SkyTop);
        var bottom = ToRl(lighting.SkyBottom);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, Far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, Far);
        Rlgl.Vertex3f(1f, -1f, Far);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, Far);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>Converts a colour to raylib's bytes.</summary>
    public static RColor ToRl(PColor c) => new(PColor.ToByte(c.R), PColor.ToByte(c.G), PColor.ToByte(c.B), PColor.ToByte(c.A));

    /// <summary>Frees every GPU resource.</summary>
    public void Dispose()
    {
        _gpu.Dispose();
        _meshes.Dispose();
        _water.Dispose();
    }
}
