using Splashbrawl.Fighters;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Match;

/// <summary>
/// Ends a single match that could otherwise go on for ever. On a wide island a standing fighter hit in the middle
/// lands short of the rim, so every fall needs a second hit out there before it walks back; once only the player's
/// fighter and one computer fighter are left, nobody else throws anybody outwards, and two fighters that keep
/// meeting in the middle never fall. After <see cref="StandoffSeconds"/> of that without a fall the match goes to
/// sudden death: every hit throws half as far again, and again every 10 s, until one of them is in the water.
/// Party rounds have a sudden death of their own; this one keeps out of them (they have no player's fighter).
/// </summary>
public sealed class StandoffCtrl : Behaviour
{
    /// <summary>Seconds of play with only two fighters left and no fall before sudden death.</summary>
    public const float StandoffSeconds = 30f;

    [NoClone] private float _time;
    [NoClone] private bool _playing;
    [NoClone] private bool _sudden;
    [NoClone] private GameEventFunction? _start;
    [NoClone] private GameEventFunction? mEnd;

    /// <summary>Seconds the two fighters have been left alone together so far in this stretch of play.</summary>
    public float StandoffTime => _time;

    /// <summary>True while hits throw further because the last two fighters stood each other off too long.</summary>
    public bool IsSuddenDeath => _sudden;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _start ??= Begin;
        mEnd ??= Stop;
        gm.StartEvt += _start;
        gm.ReviveEvt += _start;
        gm.GameEndEvt += mEnd;
    }

    // Play begins, or goes on after a revive (a fall happened, so the count starts again).
    private void Begin()
    {
        Calm();
        _playing = true;
    }

    private void Stop()
    {
        Calm();
        _playing = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_playing) return;
        var gm = GameManager.Instance;
        var me = gm?.GetMyPlayer();
        if (gm == null || me == null || me.IsDie()) return;
        if (gm.GetPlayerCount() != 2)
        {
            if (_time > 0f) Calm();
            return;
        }
        _time += Time.DeltaTime;
        if (_time < StandoffSeconds) return;
        float factor = KnockBackTuning.SuddenDeathFactor(_time - StandoffSeconds);
        if (gm.GetKnockBack() != factor) gm.SetKnockBack(factor);
        if (!_sudden)
        {
            _sudden = true;
            gm.GetGameUI()?.ShowSuddenDeath();
        }
    }

    private void Calm()
    {
        _time = 0f;
        if (!_sudden) return;
        _sudden = false;
        GameManager.Instance?.SetKnockBack(1f);
    }
}
