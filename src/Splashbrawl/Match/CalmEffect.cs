using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Services;

namespace Splashbrawl.Match;

/// <summary>
/// Reduced flashes on a pooled effect: each time it is shown with the option on, the glowing parts burn
/// fainter and the parts that fill the screen (confetti) throw half as much; with it off they play as built.
/// The sparks that show a hit and the splash of a fall are never listed, so nothing the player must see goes.
/// </summary>
public sealed class CalmEffect : Component
{
    /// <summary>Parts whose colours fade to <see cref="DimAlpha"/> of their opacity.</summary>
    public ParticleSystem[] Dim = Array.Empty<ParticleSystem>();

    /// <summary>Opacity factor of the dimmed parts.</summary>
    public float DimAlpha = 0.35f;

    /// <summary>Parts whose burst shrinks to <see cref="CountFactor"/> of its particles.</summary>
    public ParticleSystem[] Halve = Array.Empty<ParticleSystem>();

    /// <summary>Share of the particles the thinned parts keep.</summary>
    public float CountFactor = 0.5f;

    [NoClone] private Color[][]? _fullColors;
    [NoClone] private Color[][]? _dimColors;
    [NoClone] private int[]? _fullCounts;

    /// <summary>True when the last showing played the reduced version.</summary>
    public bool IsCalm { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => MakeLooks();

    // Both looks are made once, so showing a pooled effect allocates nothing.
    private void MakeLooks()
    {
        if (_fullColors != null) return;
        _fullColors = new Color[Dim.Length][];
        _dimColors = new Color[Dim.Length][];
        for (int i = 0; i < Dim.Length; i++)
        {
            var full = Dim[i] != null ? Dim[i].Colors : Array.Empty<Color>();
            _fullColors[i] = full;
            var dim = new Color[full.Length];
            for (int c = 0; c < full.Length; c++) dim[c] = new Color(full[c].R, full[c].G, full[c].B, full[c].A * DimAlpha);
            _dimColors[i] = dim;
        }
        _fullCounts = new int[Halve.Length];
        for (int i = 0; i < Halve.Length; i++) _fullCounts[i] = Halve[i] != null ? Halve[i].Count : 0;
    }

    // Runs before the bursts leave (they leave at the end of the frame they were played).
    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_fullColors == null || _dimColors == null || _fullCounts == null) return;
        Apply(GameOptions.IsCalm(Scene.Host.Prefs));
    }

    /// <summary>
    /// Sets the reduced or the full look now; for copies that are never shown (the replay card plays its own) and so
    /// never run the show step.
    /// </summary>
    public void Apply(bool calm)
    {
        MakeLooks();
        IsCalm = calm;
        var full = _fullColors!;
        var dim = _dimColors!;
        var counts = _fullCounts!;
        for (int i = 0; i < Dim.Length; i++)
            if (Dim[i] != null) Dim[i].Colors = IsCalm ? dim[i] : full[i];
        for (int i = 0; i < Halve.Length; i++)
            if (Halve[i] != null) Halve[i].Count = IsCalm ? Math.Max(1, (int)MathF.Round(counts[i] * CountFactor)) : counts[i];
    }
}
