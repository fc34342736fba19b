using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Services;

namespace Splashbrawl.Control;

/// <summary>
/// Shows the player marker setting on one fighter body: the match's own marker (0), or a bold ring at the feet
/// with an arrow floating over the head (1 high contrast, 2 the same told apart by brightness and shape in
/// colours that colour-blind players tell apart). The setting is read every frame, so a change on the options
/// screen shows at once. The arrow waits for the match: on the title the fighter stands right under the logo.
/// </summary>
public sealed class PlayerMarkCtrl : Behaviour
{
    /// <summary>The match's own marker (shown for setting 0).</summary>
    public SceneObject? Standard;

    /// <summary>The bold ring (settings 1 and 2).</summary>
    public SceneObject? Ring;

    /// <summary>The arrow over the head (settings 1 and 2, during the match).</summary>
    public SceneObject? Arrow;

    /// <summary>Parts in the light colour of the pair.</summary>
    public MeshRenderer[] Light = Array.Empty<MeshRenderer>();

    /// <summary>Parts in the dark colour of the pair.</summary>
    public MeshRenderer[] Dark = Array.Empty<MeshRenderer>();

    /// <summary>Light and dark material of setting 1.</summary>
    public Material? Light1, Dark1;

    /// <summary>Light and dark material of setting 2.</summary>
    public Material? Light2, Dark2;

    /// <summary>Height of the arrow's centre over the ground, in the body's units.</summary>
    public float ArrowHeight = 2.75f;

    [NoClone] private int _style = -1;
    [NoClone] private bool _arrowShown;

    /// <summary>The setting shown now.</summary>
    public int Style => _style;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _style = -1;
        Refresh();
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int style = GameOptions.MarkerStyle(Host.Prefs);
        bool arrow = style != GameOptions.MarkerStandard && InMatch();
        if (style != _style)
        {
            _style = style;
            bool bold = style != GameOptions.MarkerStandard;
            Standard?.SetActive(!bold);
            Ring?.SetActive(bold);
            var light = style == GameOptions.MarkerColourSafe ? Light2 : Light1;
            var dark = style == GameOptions.MarkerColourSafe ? Dark2 : Dark1;
            for (int i = 0; i < Light.Length; i++) if (Light[i] != null && light != null) Light[i].SharedMaterial = light;
            for (int i = 0; i < Dark.Length; i++) if (Dark[i] != null && dark != null) Dark[i].SharedMaterial = dark;
            _arrowShown = !arrow;
        }
        if (arrow != _arrowShown)
        {
            _arrowShown = arrow;
            Arrow?.SetActive(arrow);
        }
        // A slow bob draws the eye; scaled time, so it holds still in the hit-stop and the pause.
        if (arrow && Arrow != null)
            Arrow.Node.LocalPosition = new Vector3(0f, ArrowHeight + 0.08f * MathF.Sin((float)Time.Now * 4f), 0f);
    }

    private static bool InMatch()
    {
        var title = GameManager.Instance?.mTitleUi;
        return title == null || !title.Owner.ActiveSelf;
    }
}
