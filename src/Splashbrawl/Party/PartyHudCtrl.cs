using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Party;

/// <summary>
/// The party round's display: a marker above each living player's head (its colour, its shape, "P1" … "P4"),
/// the round's name before play and "GO!" as it starts, the "Sudden death" banner, and the notice while the
/// game waits for a pad, with "Drop P2" once the wait has lasted.
/// </summary>
public sealed class PartyHudCtrl : Behaviour
{
    /// <summary>Seconds "GO!" stays after play begins.</summary>
    public const float GoSeconds = 0.7f;

    /// <summary>The round.</summary>
    [NoClone] public PartyManager? Manager;

    /// <summary>The camera the markers are placed for.</summary>
    [NoClone] public Camera? View;

    /// <summary>The four markers (P1 … P4).</summary>
    public UiRect?[] Markers = new UiRect?[PartyRules.MaxPlayers];

    /// <summary>The round's name and "GO!".</summary>
    public Text? Banner;

    /// <summary>The "Sudden death" banner.</summary>
    public Text? SuddenDeath;

    /// <summary>The notice shown while the game waits for a pad.</summary>
    public SceneObject? WaitPanel;

    /// <summary>The notice's line.</summary>
    public Text? WaitText;

    /// <summary>"Drop P2".</summary>
    public Button? DropButton;

    [NoClone] private string? mRoundName;
    [NoClone] private float mPlayTime;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Manager?.Session is { } s) mRoundName = "Round " + (s.RoundsPlayed + 1);
        if (Banner != null) Banner.Value = mRoundName ?? "";
        if (SuddenDeath != null) SuddenDeath.Owner.SetActive(false);
        if (DropButton != null) DropButton.OnClick.AddListener(() => Manager?.DropWaiting());
        RefreshWait();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var m = Manager;
        if (m == null) return;
        PlaceMarkers(m);
        if (Banner != null)
        {
            if (m.State == PartyRoundState.Play) mPlayTime += Time.DeltaTime;
            bool show = m.State == PartyRoundState.Intro || (m.State == PartyRoundState.Play && mPlayTime < GoSeconds);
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

    /// <summary>"GO!".</summary>
    public const string GoText = "GO!";

    /// <summary>"Sudden death".</summary>
    public const string SuddenDeathText = "Sudden death";

    private void PlaceMarkers(PartyManager m)
    {
        var view = View;
        for (int i = 0; i < Markers.Length; i++)
        {
            var marker = Markers[i];
            if (marker == null) continue;
            var f = m.FighterOf(i + 1);
            bool alive = view != null && f != null && m.IsAlive(i + 1);
            if (marker.Owner.ActiveSelf != alive) marker.Owner.SetActive(alive);
            if (!alive) continue;
            var node = f!.Node;
            var head = node.Position + new Vector3(0f, 2.2f * node.LocalScale.Y + 0.5f, 0f);
            var p = view!.WorldToScreenPoint(head);
            marker.SetScreenPosition(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Shows or hides the pad notice (also while the game is held, from the party's input system).</summary>
    internal void RefreshWait()
    {
        var m = Manager;
        var slot = m?.WaitingFor;
        if (WaitPanel != null && WaitPanel.ActiveSelf != (slot != null)) WaitPanel.SetActive(slot != null);
        if (slot == null) return;
        if (WaitText != null) WaitText.Value = PartyManager.ReconnectMessage(slot);
        if (DropButton == null) return;
        bool offer = m!.OfferDrop;
        if (DropButton.Owner.ActiveSelf != offer) DropButton.Owner.SetActive(offer);
        var label = DropButton.Owner.GetComponentInChildren<Text>();
        if (label != null) label.Value = PartyManager.DropLabel(slot);
    }
}
