using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Builds the stage of this scene load from the matches won so far: the layout changes with every win, the
/// stage and water colours once per full cycle of layouts. Painting and navigation baking happen before the
/// first frame, never during play.
/// </summary>
public sealed class StageManager : Behaviour
{
    /// <summary>Layout templates.</summary>
    public List<SceneObject> StageList = new();

    /// <summary>Island colours.</summary>
    public List<Color> StageColor = new();

    /// <summary>Water colours.</summary>
    public List<Color> WaterColor = new();

    [NoClone] internal SceneObject? mCurrentStage;
    [NoClone] internal WaterSurface? mWater;
    [NoClone] private readonly List<MeshRenderer> _renderers = new();
    [NoClone] private int? _stageOverride;

    /// <summary>The layout clone of this scene load (null before the first frame).</summary>
    public SceneObject? CurrentStage => mCurrentStage;

    /// <summary>Index of the layout chosen this load.</summary>
    public int LayoutIndex { get; private set; } = -1;

    /// <summary>Index of the stage colour chosen this load.</summary>
    public int ColorIndex { get; private set; } = -1;

    /// <summary>Index of the water colour chosen this load.</summary>
    public int WaterIndex { get; private set; } = -1;

    /// <inheritdoc />
    protected override void Awake() => mWater = Owner.GetComponentInChildren<WaterSurface>();

    /// <summary>Builds the stage from <paramref name="stage"/> instead of the stored count (a party round's own pick); call before the first frame.</summary>
    public void UseStage(int stage) => _stageOverride = stage;

    /// <inheritdoc />
    protected override void Start()
    {
        int s = _stageOverride ?? SavedCount.Read(Host.Prefs, Constant.StageKey);
        int n = StageList.Count;
        if (n == 0) return;
        int q = s / n;
        LayoutIndex = s % n;

        var clone = SceneObject.Clone(StageList[LayoutIndex]);
        clone.SetParent(Owner, true);
        mCurrentStage = clone;

        bool paint = StageColor.Count > 0;
        var color = default(Color);
        if (paint)
        {
            ColorIndex = q % StageColor.Count;
            color = StageColor[ColorIndex];
        }
        _renderers.Clear();
        clone.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (paint) r.Material.Color = color;
            r.Owner.GetComponent<NavSurface>()?.Build();
        }
        _renderers.Clear();

        if (WaterColor.Count > 0 && mWater != null)
        {
            WaterIndex = q % WaterColor.Count;
            mWater.SetColor(WaterColor[WaterIndex]);
        }
    }
}
