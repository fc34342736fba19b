using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Services;

/// <summary>
/// Chooses the music from what the game does: the title's tune, the match loop from the start tap (lifted once
/// only the player and one computer fighter are left), the victory or lose jingle at the end (the loop fading
/// under it), the loop again after a revive; in a party the party loop, lifted in sudden death, and a jingle when
/// a round is decided. The pause lowers it, the sound switch stops it, the options set its volume. It only tells
/// the host's audio output and reads the game; nothing it does reaches play.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    /// <summary>The shared instance.</summary>
    public static MusicDirector? Instance;

    /// <summary>Seconds a change cross-fades over (it starts on the next beat where the moment allows).</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>The music's level while the game is paused.</summary>
    public const float PausedLevel = 0.35f;

    /// <summary>The pieces, still being made or ready; the director takes them before its first frame.</summary>
    public Task<MusicSet>? Music;

    [NoClone] private MusicPiece? _title, _match, _victory, _lose, _partyLoop;

    /// <summary>The phrase the options' music slider plays (once the pieces are taken).</summary>
    public SoundClip? Sample { get; private set; }

    [NoClone] private MusicPiece? _piece;
    [NoClone] private float _lift;
    [NoClone] private float _level = 1f;
    [NoClone] private bool _silent;
    [NoClone] private IPartyRound? _party;

    /// <summary>A round to follow other than this scene's party manager: a joined machine's round drawn from the host's.</summary>
    [NoClone] public IPartyRound? Round;
    [NoClone] private Action? _pauseChanged;

    /// <summary>The piece asked for now (null: none).</summary>
    public MusicPiece? Piece => _piece;

    /// <summary>The lift asked for now, 0 or 1.</summary>
    public float Lift => _lift;

    /// <summary>The music's level now: 1, or <see cref="PausedLevel"/> under the pause.</summary>
    public float Level => _level;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void Start()
    {
        // Made on a worker while the scene was built; long done by now but for the very first load.
        var set = Music?.GetAwaiter().GetResult();
        if (set != null)
        {
            _title = set.Title; _match = set.Match; _victory = set.Victory; _lose = set.Lose; _partyLoop = set.Party;
            Sample = set.Sample;
        }
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.StartReadyEvt += MatchReady;
            gm.GameEndEvt += MatchEnd;
            gm.ReviveEvt += Revived;
        }
        _pauseChanged = PauseChanged;
        Host.Pause.Changed += _pauseChanged;
        var manager = Scene.FindObjectOfType<PartyManager>();
        _party = Round ?? (manager?.Session != null ? manager : null);
        _silent = !(SoundManager.Instance?.GetSound() ?? true);
        ApplyVolumes();
        _level = Host.Pause.IsPaused ? PausedLevel : 1f;
        Host.Audio.SetMusicLevel(_level, 0f);
        // A reload that asks for the piece already playing (title after title) lets it play on.
        Play(_party != null ? _partyLoop : _title, FadeSeconds, onBeat: false, 0f);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_pauseChanged != null) Host.Pause.Changed -= _pauseChanged;
        if (Instance == this) Instance = null;
    }

    /// <inheritdoc />
    protected override void Update() => Follow();

    /// <summary>The per-frame step: the music follows the party round or the match (asks the output only when something changed).</summary>
    public void Follow()
    {
        if (_party != null) FollowRound(_party.State, _party.RoundTime, _party.Winner != 0);
        // The last two lift the match loop (a revive that brought computer fighters back would lower it again).
        else if (_piece == _match) SetLift(LastTwo() ? 1f : 0f);
    }

    /// <summary>
    /// The music of a party round from its state alone, so a machine that only watches a round (an online
    /// client) plays what the host's plays: the party loop, lifted from sudden death on, and once the round is
    /// decided the victory jingle, or the lose jingle for a draw.
    /// </summary>
    public void FollowRound(PartyRoundState state, float roundSeconds, bool hasWinner)
    {
        if (state == PartyRoundState.Over)
        {
            var jingle = hasWinner ? _victory : _lose;
            if (_piece != jingle) Play(jingle, FadeSeconds, onBeat: false, 0f);
            return;
        }
        float lift = state == PartyRoundState.Play && roundSeconds >= PartyRules.SuddenDeathAt ? 1f : 0f;
        if (_piece != _partyLoop) Play(_partyLoop, FadeSeconds, onBeat: false, lift);
        else SetLift(lift);
    }

    /// <summary>
    /// Sets the music's volume from the sound switch, the master volume and the music volume, and stops or
    /// restarts the music with the switch (call after any of them changed).
    /// </summary>
    public void ApplyVolumes()
    {
        var prefs = Host.Prefs;
        bool on = SoundManager.Instance?.GetSound() ?? true;
        Host.Audio.SetVolumes(1f, GameOptions.MusicGain(prefs, on), 1f);
        if (on == !_silent) return;
        _silent = !on;
        if (_silent) Host.Audio.PlayMusic(null, 0.1f, onBeat: false);
        else if (_piece != null && _piece.Loop) Host.Audio.PlayMusic(_piece, FadeSeconds, onBeat: false, _lift);
    }

    /// <summary>The phrase the music slider plays, at the music's volume.</summary>
    public void PlaySample()
    {
        if (Sample == null) return;
        var prefs = Host.Prefs;
        bool on = SoundManager.Instance?.GetSound() ?? true;
        Host.Audio.PlayOneShot(Sample, GameOptions.MusicGain(prefs, on));
    }

    private void Play(MusicPiece? piece, float fade, bool onBeat, float lift)
    {
        _piece = piece;
        _lift = lift;
        if (_silent) return;
        Host.Audio.PlayMusic(piece, fade, onBeat, lift);
    }

    private void SetLift(float lift)
    {
        if (lift == _lift) return;
        _lift = lift;
        if (!_silent) Host.Audio.SetMusicLift(lift, FadeSeconds, onBar: true);
    }

    private bool LastTwo()
    {
        var gm = GameManager.Instance;
        var me = gm?.GetMyPlayer();
        return gm != null && !gm.mEnd && me != null && !me.IsDie() && gm.GetPlayer(me.Owner.Id) != null && gm.GetPlayerCount() == 2;
    }

    private void MatchReady()
    {
        if (_party == null) Play(_match, FadeSeconds, onBeat: true, 0f);
    }

    private void MatchEnd()
    {
        if (_party != null) return;
        bool won = GameManager.Instance?.GetGameEndUI()?.Result ?? true;
        // At once: the jingle belongs to the moment the match is decided.
        Play(won ? _victory : _lose, FadeSeconds, onBeat: false, 0f);
    }

    private void Revived()
    {
        if (_party == null) Play(_match, FadeSeconds, onBeat: false, LastTwo() ? 1f : 0f);
    }

    private void PauseChanged()
    {
        float level = Host.Pause.IsPaused ? PausedLevel : 1f;
        if (level == _level) return;
        _level = level;
        Host.Audio.SetMusicLevel(level, 0.25f);
    }
}
