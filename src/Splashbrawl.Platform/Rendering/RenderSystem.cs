using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// The scene's registry of what is drawn (renderers, cameras, lights, trails, particle systems, water) as
/// components show and hide, and the per-frame step of trails and particles on scaled time (present phase).
/// The desktop walks these lists to draw; headless runs simulate the same without drawing.
/// </summary>
public sealed class RenderSystem : SceneSystem
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<RenderSettings> SettingsList = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<WaterSurface> Waters = new();
    internal readonly List<FrameSnapshot> Pictures = new();

    /// <summary>Drawn after the other systems' present steps.</summary>
    public override int Order => 100;

    /// <summary>Shown renderers (any order).</summary>
    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers;

    /// <summary>Shown cameras in the order they were shown.</summary>
    public IReadOnlyList<Camera> ActiveCameras => Cameras;

    /// <summary>Shown trails.</summary>
    public IReadOnlyList<TrailRenderer> ActiveTrails => Trails;

    /// <summary>Shown particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ActiveParticleSystems => ParticleSystems;

    /// <summary>Shown water surfaces.</summary>
    public IReadOnlyList<WaterSurface> ActiveWaters => Waters;

    /// <summary>
    /// Pictures of their own (a replay) that are drawn into their cameras' targets along with the scene's frame
    /// snapshot; whoever added one fills it and takes it out again.
    /// </summary>
    public IReadOnlyList<FrameSnapshot> ExtraPictures => Pictures;

    /// <summary>Has <paramref name="picture"/> drawn each frame from now on.</summary>
    public void AddPicture(FrameSnapshot picture) { if (!Pictures.Contains(picture)) Pictures.Add(picture); }

    /// <summary>Stops drawing <paramref name="picture"/>.</summary>
    public void RemovePicture(FrameSnapshot picture) => Pictures.Remove(picture);

    /// <summary>The first shown light, or null.</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The first shown scene settings, or null.</summary>
    public RenderSettings? Settings => SettingsList.Count > 0 ? SettingsList[0] : null;

    /// <summary>The first shown camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].Owner.Tag == Camera.MainCameraTag) return Cameras[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) => AddSlotted(Renderers, r, ref r.RenderSlot);
    internal void Remove(MeshRenderer r) => RemoveSlotted(Renderers, r, ref r.RenderSlot, (x, s) => x.RenderSlot = s);
    internal void Add(TrailRenderer t) => AddSlotted(Trails, t, ref t.RenderSlot);
    internal void Remove(TrailRenderer t) => RemoveSlotted(Trails, t, ref t.RenderSlot, (x, s) => x.RenderSlot = s);
    internal void Add(ParticleSystem p) => AddSlotted(ParticleSystems, p, ref p.RenderSlot);
    internal void Remove(ParticleSystem p) => RemoveSlotted(ParticleSystems, p, ref p.RenderSlot, (x, s) => x.RenderSlot = s);
    internal void Add(WaterSurface w) => AddSlotted(Waters, w, ref w.RenderSlot);
    internal void Remove(WaterSurface w) => RemoveSlotted(Waters, w, ref w.RenderSlot, (x, s) => x.RenderSlot = s);

    // Cameras, lights and settings are few and keep their order (the first one found wins).
    internal void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Light l) { if (!Lights.Contains(l)) Lights.Add(l); }
    internal void Remove(Light l) => Lights.Remove(l);
    internal void Add(RenderSettings s) { if (!SettingsList.Contains(s)) SettingsList.Add(s); }
    internal void Remove(RenderSettings s) => SettingsList.Remove(s);

    private static void AddSlotted<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Swap-remove: O(1), order among renderers does not matter.
    private static void RemoveSlotted<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot)
    {
        int s = slot;
        if (s < 0 || s >= list.Count || !ReferenceEquals(list[s], item)) return;
        int last = list.Count - 1;
        if (s != last)
        {
            var moved = list[last];
            list[s] = moved;
            setSlot(moved, s);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    /// <inheritdoc />
    protected internal override void OnPresent(float dt)
    {
        double now = Scene.Time.Now;
        for (int i = 0; i < Trails.Count; i++) Trails[i].Simulate(now);
        for (int i = 0; i < ParticleSystems.Count; i++) ParticleSystems[i].Simulate(dt);
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        SettingsList.Clear();
        Trails.Clear();
        ParticleSystems.Clear();
        Waters.Clear();
        Pictures.Clear();
    }
}
