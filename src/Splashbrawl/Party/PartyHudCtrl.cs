using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Party;

/// <summary>
/// The party round's display: a marker above each living player's head (its colour, its shape, "P1" … "P4"),
/// the round's name before play and "GO!" as it starts, the "Sudden death" banner, "P3 lost connection" over an
/// online player whose machine is out of touch, and, while the game waits for a pad, "Drop P2" on the pause screen
/// once the wait has lasted.
/// </summary>
public sealed class PartyHudCtrl : Behaviour
{
    /// <summary>Seconds "GO!" stays after play begins.</summary>
    public const float GoSeconds = 0.7f;

    /// <summary>The round played here (its pad waits); null on a joined machine.</summary>
    [NoClone] public PartyManager? Manager;

    /// <summary>The round shown: the manager here, or on a joined machine the round drawn from the host's snapshots.</summary>
    [NoClone] public IPartyRound? Round;

    /// <summary>The camera the markers are placed for.</summary>
    [NoClone] public Camera? View;

    /// <summary>The four markers (P1 … P4).</summary>
    public UiRect?[] Markers = new UiRect?[PartyRules.MaxPlayers];

    /// <summary>Each marker's rim, fill and label (styled by the player-marker setting).</summary>
    public Image?[] Rims = new Image?[PartyRules.MaxPlayers], Fills = new Image?[PartyRules.MaxPlayers];

    /// <summary>The rim of the standard markers.</summary>
    public Color Ink = Color.FromHex(0x1D2340);

    /// <summary>Light and dark of the high-contrast and the colour-safe marker settings.</summary>
    public Color HighContrastLight = Color.White, HighContrastDark = Color.Black, ColourSafeLight = Color.White, ColourSafeDark = Color.Black;

    /// <summary>The players' fills under the colour-safe marker setting (P1 … P4).</summary>
    public Color[] ColourSafeFills = Array.Empty<Color>();

    /// <summary>Each marker's "P1" … "P4".</summary>
    public Text?[] Labels = new Text?[PartyRules.MaxPlayers];

    /// <summary>Each marker's "P3 lost connection", shown while that online player's machine is out of touch.</summary>
    public Text?[] LostLabels = new Text?[PartyRules.MaxPlayers];

    private static readonly string[] s_lost = { "P1 lost connection", "P2 lost connection", "P3 lost connection", "P4 lost connection" };

    /// <summary>"P3 lost connection".</summary>
    public static string LostText(int number) => s_lost[Math.Clamp(number, 1, 4) - 1];

    /// <summary>The round's name and "GO!".</summary>
    public Text? Banner;

    /// <summary>The "Sudden death" banner.</summary>
    public Text? SuddenDeath;

    /// <summary>The pause screen (its entries get "Drop P2").</summary>
    [NoClone] public PauseUiCtrl? Pause;

    /// <summary>"Drop P2" on the pause screen (made before the first frame).</summary>
    [NoClone] public Button? DropButton;

    [NoClone] private string? _roundName;
    [NoClone] private float _playTime;

    /// <inheritdoc />
    protected override void Start()
    {
        StyleMarkers(GameOptions.MarkerStyle(Host.Prefs));
        Round ??= Manager;
        if (Round != null) _roundName = "Round " + (Round.RoundsPlayed + 1);
        if (Banner != null) Banner.Value = _roundName ?? "";
        if (SuddenDeath != null) SuddenDeath.Owner.SetActive(false);
        RefreshWait();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var m = Round;
        if (m == null) return;
        PlaceMarkers(m);
        if (Banner != null)
        {
            if (m.State == PartyRoundState.Play) _playTime += Time.DeltaTime;
            bool show = m.State == PartyRoundState.Intro || (m.State == PartyRoundState.Play && _playTime < GoSeconds);
            if (Banner.Owner.ActiveSelf != show) Banner.Owner.SetActive(show);
            if (show && m.State == PartyRoundState.Play && !ReferenceEquals(Banner.Value, GoText)) Banner.Value = GoText;
        }
        if (SuddenDeath != null)
        {
            bool sd = m.SuddenDeath && m.State == PartyRoundState.Play;
            if (SuddenDeath.Owner.ActiveSelf != sd) SuddenDeath.Owner.SetActive(sd);
            if (sd)
            {
                // A slow throb, so it reads as a warning without hiding the island.
                float s = 1f + 0.06f * MathF.Sin((float)Time.UnscaledNow * 6f);
                SuddenDeath.Rect.Node.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    /// <summary>
    /// Colours the markers for the player-marker setting: each player's colour on a dark rim by default; with the
    /// colour-safe setting four colours every kind of colour blindness tells apart; with the high-contrast one the
    /// setting's light on its dark for everyone (the shape and the number tell the players apart).
    /// </summary>
    public void StyleMarkers(int style)
    {
        for (int i = 0; i < Markers.Length; i++)
        {
            int number = i + 1;
            var (light, dark) = style switch
            {
                GameOptions.MarkerHighContrast => (HighContrastLight, HighContrastDark),
                GameOptions.MarkerColourSafe => (i < ColourSafeFills.Length ? ColourSafeFills[i] : ColourSafeLight, Ink),
                _ => (PartyRules.PlayerColor(number), Ink),
            };
            if (Rims[i] != null) Rims[i]!.Color = dark;
            if (Fills[i] != null) Fills[i]!.Color = light;
            if (Labels[i] != null) { Labels[i]!.Color = light; Labels[i]!.OutlineColor = dark; }
        }
    }

    /// <summary>"GO!".</summary>
    public const string GoText = "GO!";

    /// <summary>"Sudden death".</summary>
    public const string SuddenDeathText = "Sudden death";

    private void PlaceMarkers(IPartyRound m)
    {
        var view = View;
        for (int i = 0; i < Markers.Length; i++)
        {
            var marker = Markers[i];
            if (marker == null) continue;
            bool alive = m.TryPlayer(i + 1, out var at, out float scale) && view != null;
            if (marker.Owner.ActiveSelf != alive) marker.Owner.SetActive(alive);
            if (!alive) continue;
            var lost = LostLabels[i];
            bool away = m.IsAway(i + 1);
            if (lost != null && lost.Owner.ActiveSelf != away) lost.Owner.SetActive(away);
            var head = at + new Vector3(0f, 2.2f * scale + 0.5f, 0f);
            var p = view!.WorldToScreenPoint(head);
            marker.SetScreenPosition(new Vector2(p.X, p.Y));
        }
    }


    /// <summary>
    /// Offers "Drop P2" once the wait for P2's pad has lasted (also while the game is held, from the party's input
    /// system). The entry joins the pause screen the first time it is offered, so a round without a pulled-out pad
    /// shows the pause as it is; while it is not offered, the entries below close up.
    /// </summary>
    internal void RefreshWait()
    {
        var m = Manager;
        if (m == null) return;
        var slot = m.WaitingFor;
        bool offer = slot != null && m.OfferDrop;
        if (DropButton == null)
        {
            if (!offer || Pause == null) return;
            DropButton = Pause.AddEntry("DropButton", "Drop", m.DropWaiting);
            if (DropButton == null) return;
        }
        if (DropButton.Owner.ActiveSelf != offer)
        {
            DropButton.Owner.SetActive(offer);
            Pause?.PlaceEntries();
        }
        if (!offer) return;
        var label = DropButton.Owner.GetComponentInChildren<Text>();
        if (label != null && !ReferenceEquals(label.Value, PartyManager.DropLabel(slot!))) label.Value = PartyManager.DropLabel(slot!);
    }
}
