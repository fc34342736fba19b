using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Party;

/// <summary>
/// The scoreboard between rounds: who took the round (or a draw), every player's round wins and knock-outs,
/// and "Next round"; once someone has won three rounds, "Again" (the same players from nothing) and "Title".
/// Any player's device works it (left and right move between the buttons, confirm presses), and so does the
/// mouse; a device not yet in the party joins with its confirm for the rounds to come.
/// </summary>
public sealed class ScoreboardCtrl : Behaviour
{
    /// <summary>Seconds between the round's end and the scoreboard (the winner's dance shows first).</summary>
    public const float ShowDelay = 1.2f;

    /// <summary>The round shown: the manager on the machine that plays it, the drawn round on a joined one.</summary>
    [NoClone] public IPartyRound? Round;

    /// <summary>
    /// The button the host's scoreboard has chosen, on a joined machine (<see cref="Online.NetSnapshot.NextFocus"/> …;
    /// 0 for none); there the buttons only show the host's choice, which any player's confirm presses.
    /// </summary>
    [NoClone] public Func<int>? MirroredFocus;

    /// <summary>With <see cref="MirroredFocus"/>: true while one of the joined machine's players holds a place (else its confirm joins the next round).</summary>
    [NoClone] public Func<bool>? MirrorPlays;

    /// <summary>
    /// With <see cref="MirroredFocus"/>: sends a press of one of the joined machine's players to the host (-1 left,
    /// 1 right, 0 confirm), so a click on a button there is that player's choice on the host's scoreboard.
    /// </summary>
    [NoClone] public Action<int>? MirrorPress;

    /// <summary>Seconds a joined machine's click waits for the host's scoreboard to reach the clicked button.</summary>
    public const float ChoiceSeconds = 2f;

    [NoClone] private Button? _wanted, _movedFrom;
    [NoClone] private float _wantedLeft;

    [NoClone] private int _placesKey = -1;

    /// <summary>The party's state across loads.</summary>
    [NoClone] public PartyLink? Link;

    /// <summary>The panel (hidden until the round is over).</summary>
    public SceneObject? Panel;

    /// <summary>The headline.</summary>
    public Text? Title;

    /// <summary>One row per slot.</summary>
    public SceneObject?[] Rows = new SceneObject?[PartyRules.MaxPlayers];

    /// <summary>Each row's name line.</summary>
    public Text?[] Names = new Text?[PartyRules.MaxPlayers];

    /// <summary>Each row's round-win pips (three each).</summary>
    public Image?[] Pips = new Image?[PartyRules.MaxPlayers * PartyRules.WinsToTakeParty];

    /// <summary>Each row's knock-outs.</summary>
    public Text?[] KnockOuts = new Text?[PartyRules.MaxPlayers];

    /// <summary>"Next round".</summary>
    public Button? NextButton;

    /// <summary>"Again".</summary>
    public Button? AgainButton;

    /// <summary>"Title".</summary>
    public Button? TitleButton;

    /// <summary>The look of the chosen button (with its colour) and of the others, so the choice shows by colour as well as size.</summary>
    public Sprite? ChosenSprite, OtherSprite;

    /// <summary>The line under the buttons (how to join).</summary>
    public Text? Hint;

    [NoClone] private float _showIn = -1f;
    [NoClone] private int _focus;
    [NoClone] private readonly List<Button> _buttons = new(3);

    /// <summary>True while the scoreboard shows.</summary>
    public bool IsShown => Panel != null && Panel.ActiveSelf;

    /// <summary>The button with the focus, or null.</summary>
    public Button? Focused => _buttons.Count > 0 ? _buttons[Math.Clamp(_focus, 0, _buttons.Count - 1)] : null;

    /// <inheritdoc />
    protected override void Start()
    {
        Panel?.SetActive(false);
        if (Round != null)
        {
            Round.RoundOver += () => _showIn = ShowDelay;
            // A joined machine's scene built after the round was decided shows the scoreboard at once.
            if (Round.State == PartyRoundState.Over) _showIn = 0f;
        }
        NextButton?.OnClick.AddListener(Next);
        AgainButton?.OnClick.AddListener(Again);
        TitleButton?.OnClick.AddListener(ToTitle);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_showIn >= 0f)
        {
            // Unscaled: a hit-stop at the final blow must not hold the scoreboard back.
            _showIn -= Time.UnscaledDeltaTime;
            if (_showIn < 0f) Show();
            return;
        }
        if (!IsShown) return;
        if (MirroredFocus != null)
        {
            // A player who joins between rounds on the host gets a row here too.
            if (PlacesKey() != _placesKey) Refresh();
            FollowFocus(MirroredFocus());
            if (_wanted != null) StepChoice();
            return;
        }
        if (Link == null) return;
        var session = Link.Session;
        if (session == null) return;
        var devices = Link.Devices;
        for (int i = 0; i < devices.Count; i++)
        {
            var d = devices[i];
            var slot = session.Join.SlotOf(d);
            if (slot == null)
            {
                if (d.ConfirmPressed && !session.IsOver && session.JoinBetweenRounds(d) != null) Refresh();
                continue;
            }
            if (d.LeftPressed) MoveFocus(-1);
            if (d.RightPressed) MoveFocus(1);
            if (d.ConfirmPressed) { Focused?.Click(); return; }
        }
    }

    /// <summary>Shows the scoreboard now.</summary>
    public void Show()
    {
        _showIn = -1f;
        Panel?.SetActive(true);
        Refresh();
    }

    private void MoveFocus(int step)
    {
        if (_buttons.Count == 0) return;
        _focus = (_focus + step + _buttons.Count) % _buttons.Count;
        MarkFocus();
    }

    private void MarkFocus()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            // The focused button stands a little larger, in the chosen colour.
            float s = i == _focus ? 1.08f : 1f;
            b.Node.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            var look = i == _focus ? ChosenSprite : OtherSprite;
            if (look != null && b.Owner.GetComponent<Image>() is { } image) image.Sprite = look;
        }
    }

    /// <summary>Fills the headline, the rows and the buttons from the party.</summary>
    public void Refresh()
    {
        var round = Round;
        if (round == null) return;
        int champion = 0, joined = 0;
        for (int n = 1; n <= PartyRules.MaxPlayers; n++)
        {
            if (!round.IsJoined(n)) continue;
            joined++;
            if (champion == 0 && round.Wins(n) >= PartyRules.WinsToTakeParty) champion = n;
        }
        bool over = champion != 0 || joined < PartyRules.MinPlayers;
        int winner = round.Winner;
        if (Title != null)
        {
            Title.Value = champion != 0 ? PartyRules.Label(champion) + " takes the party!"
                : over ? "Party over"
                : winner != 0 ? PartyRules.Label(winner) + " wins the round!"
                : "Draw!";
            Title.Color = champion != 0 ? PartyRules.PlayerColor(champion) : winner != 0 ? PartyRules.PlayerColor(winner) : Platform.Rendering.Color.White;
        }
        for (int i = 0; i < Rows.Length; i++)
        {
            int number = i + 1;
            bool isJoined = round.IsJoined(number);
            Rows[i]?.SetActive(isJoined);
            if (!isJoined) continue;
            if (Names[i] != null) Names[i]!.Value = PartyRules.Label(number) + "  " + JoinScreenCtrl.SkinTitle(round.SkinOf(number));
            if (KnockOuts[i] != null) KnockOuts[i]!.Value = "KOs " + round.KnockOuts(number);
            int wins = round.Wins(number);
            for (int k = 0; k < PartyRules.WinsToTakeParty; k++)
            {
                var pip = Pips[i * PartyRules.WinsToTakeParty + k];
                if (pip != null) pip.Color = k < wins ? PartyRules.PlayerColor(number) : new Platform.Rendering.Color(1f, 1f, 1f, 0.25f);
            }
        }
        NextButton?.Owner.SetActive(!over);
        AgainButton?.Owner.SetActive(over);
        TitleButton?.Owner.SetActive(over);
        _placesKey = PlacesKey();
        if (Hint != null)
            Hint.Value = over ? "Confirm: choose    Left / Right: move"
                : MirroredFocus != null && (MirrorPlays?.Invoke() ?? true) ? "Confirm: next round"
                : MirroredFocus != null ? JoinNextText
                : "New players: press confirm to join the next round";
        _buttons.Clear();
        if (!over && NextButton != null) _buttons.Add(NextButton);
        if (over && AgainButton != null) _buttons.Add(AgainButton);
        if (over && TitleButton != null) _buttons.Add(TitleButton);
        _focus = 0;
        _mirrored = -1;
        if (MirroredFocus != null) FollowFocus(MirroredFocus());
        else MarkFocus();
    }

    [NoClone] private int _mirrored = -1;

    /// <summary>The hint on a joined machine none of whose players is in the party yet.</summary>
    public const string JoinNextText = "Press confirm to join the next round";

    // Who holds a place, and the wins: what the rows show.
    private int PlacesKey()
    {
        var round = Round;
        if (round == null) return 0;
        int key = 0;
        for (int n = 1; n <= PartyRules.MaxPlayers; n++)
            key = key * 8 + (round.IsJoined(n) ? 1 + Math.Min(round.Wins(n), 6) : 0);
        return key;
    }

    // A joined machine marks the button the host has chosen.
    private void FollowFocus(int focus)
    {
        if (focus == _mirrored) return;
        _mirrored = focus;
        var chosen = focus switch
        {
            Online.NetSnapshot.NextFocus => NextButton,
            Online.NetSnapshot.AgainFocus => AgainButton,
            Online.NetSnapshot.TitleFocus => TitleButton,
            _ => null,
        };
        int at = chosen != null ? _buttons.IndexOf(chosen) : -1;
        _focus = at >= 0 ? at : 0;
        MarkFocus();
    }

    // A joined machine's click: its player moves the host's choice to the button, one press at a time as the
    // host's focus comes back in the snapshots, and then confirms it there.
    private bool Mirrors(Button? clicked)
    {
        if (MirroredFocus == null) return false;
        if (MirrorPress != null && clicked != null)
        {
            _wanted = clicked;
            _movedFrom = null;
            _wantedLeft = ChoiceSeconds;
        }
        return true;
    }

    private void StepChoice()
    {
        _wantedLeft -= Time.UnscaledDeltaTime;
        var wanted = _wanted!;
        if (_wantedLeft < 0f || !wanted.Owner.ActiveInHierarchy) { _wanted = null; return; }
        var focused = Focused;
        // The last move has not come back from the host yet.
        if (focused != null && ReferenceEquals(focused, _movedFrom)) return;
        if (ReferenceEquals(focused, wanted))
        {
            _wanted = null;
            MirrorPress!(0);
            return;
        }
        int from = focused != null ? _buttons.IndexOf(focused) : -1, to = _buttons.IndexOf(wanted);
        if (from < 0 || to < 0) { _wanted = null; return; }
        _movedFrom = focused;
        MirrorPress!(to > from ? 1 : -1);
    }

    /// <summary>"Next round": the scene is built again for the next round of the same party.</summary>
    public void Next()
    {
        if (Mirrors(NextButton)) return;
        if (Link?.Session == null || Link.Session.IsOver) return;
        Host.RequestReload();
    }

    /// <summary>"Again": the same players from nothing (back to the join screen when too few are left).</summary>
    public void Again()
    {
        if (Mirrors(AgainButton)) return;
        var link = Link;
        if (link?.Session == null) return;
        var session = link.Session;
        session.Restart();
        if (session.PlayerCount < PartyRules.MinPlayers)
        {
            link.Session = null;
            link.PendingJoin = session.Join;
        }
        Host.RequestReload();
    }

    /// <summary>"Title": the party ends (one this machine hosts, for everyone).</summary>
    public void ToTitle()
    {
        if (Mirrors(TitleButton)) return;
        if (Link == null) return;
        Link.Session = null;
        Link.EndOnline();
        Host.RequestReload();
    }
}
