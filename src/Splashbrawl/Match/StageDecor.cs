using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Dresses the stage the stage manager set up: once it has cloned and painted the layout, this makes the
/// layout's dressing (sides, beaches, foam, top texture, props) beside it under the stage object and colours
/// each slot for the stage colour: the top texture in shades of the stage colour, the rest from that colour's
/// theme. Decoration only: the layout clone stays as the manager made it, and nothing here is baked.
/// </summary>
public sealed class StageDecor : Behaviour
{
    /// <summary>Material slots of a dressing (the names of its renderers' objects).</summary>
    public const string SideSlot = "Side", BeachSlot = "Beach", FoamSlot = "Foam", GrassSlot = "Grass",
        LightSlot = "Light", AccentSlot = "Accent", RockSlot = "Rock", WoodSlot = "Wood", LeafSlot = "Leaf",
        BuoySlot = "Buoy";

    /// <summary>
    /// Makes the dressing of a layout (by its index in the stage manager's list) as a new root object, or null
    /// for none. Only the layout that is shown is dressed, so a load builds no other layout's dressing.
    /// </summary>
    public Func<int, SceneObject?>? MakeDressing;

    /// <summary>Per stage colour: side, beach, rock, accent and leaf colours.</summary>
    public List<Color[]> Themes = new();

    /// <summary>Bark and planks.</summary>
    public Color Wood = new(0.54f, 0.35f, 0.2f);

    [NoClone] private SceneObject? _decor;
    [NoClone] private readonly List<MeshRenderer> _renderers = new();

    /// <summary>The dressing of this scene load, or null.</summary>
    public SceneObject? Current => _decor;

    /// <inheritdoc />
    protected override void Start()
    {
        var stage = Owner.GetComponent<StageManager>();
        if (stage?.CurrentStage == null || stage.LayoutIndex < 0 || MakeDressing == null) return;
        _decor = MakeDressing(stage.LayoutIndex);
        if (_decor == null) return;
        _decor.SetParent(Owner, true);
        _decor.SetActive(true);

        int c = Math.Max(0, stage.ColorIndex);
        var top = c < stage.StageColor.Count ? stage.StageColor[c] : Color.White;
        var theme = Themes.Count > 0 ? Themes[c % Themes.Count] : null;
        _renderers.Clear();
        _decor.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var color = SlotColor(r.Owner.Name, top, theme);
            if (color.HasValue) r.Material.Color = color.Value;
        }
        _renderers.Clear();
    }

    private Color? SlotColor(string slot, Color top, Color[]? theme)
    {
        switch (slot)
        {
            case GrassSlot: return top.Scaled(0.72f).WithAlpha(1f);
            case LightSlot: return Color.Lerp(top, Color.White, 0.3f).WithAlpha(1f);
            case WoodSlot: return Wood;
            case FoamSlot: return new Color(1f, 1f, 1f, 0.5f);
        }
        if (theme == null || theme.Length < 5) return null;
        return slot switch
        {
            SideSlot => theme[0],
            BeachSlot => theme[1],
            RockSlot => theme[2],
            AccentSlot => theme[3],
            LeafSlot => theme[4],
            _ => null,
        };
    }
}
