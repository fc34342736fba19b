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

    [NoClone] private float mTime;
    [NoClone] private bool mPlaying;
    [NoClone] private bool mSudden;
    [NoClone] private GameEventFunction? mStart;
    [NoClone] private GameEventFunction? mEnd;

    /// <summary>Seconds the two fighters have been left alone together so far in this stretch of play.</summary>
    public float StandoffTime => mTime;

    /// <summary>True while hits throw further because the last two fighters stood each other off too long.</summary>
    public bool IsSuddenDeath => mSudden;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        mStart ??= Begin;
        mEnd ??= Stop;
        gm.StartEvt += mStart;
        gm.ReviveEvt += mStart;
        gm.GameEndEvt += mEnd;
    }

    // Play begins, or goes on after a revive (a fall happened, so the count starts again).
    private void Begin()
    {
        Calm();
        mPlaying = true;
    }

    private void Stop()
    {
        Calm();
        mPlaying = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!mPlaying) return;
        var gm = GameManager.Instance;
        var me = gm?.GetMyPlayer();
        if (gm == null || me == null || me.IsDie()) return;
        if (gm.GetPlayerCount() != 2)
        {
            if (mTime > 0f) Calm();
            return;
        }
        mTime += Time.DeltaTime;
        if (mTime < StandoffSeconds) return;
        float factor = KnockBackTuning.SuddenDeathFactor(mTime - StandoffSeconds);
        if (gm.GetKnockBack() != factor) gm.SetKnockBack(factor);
        if (!mSudden)
        {
            mSudden = true;
            gm.GetGameUI()?.ShowSuddenDeath();
        }
    }

    private void Calm()
    {
        mTime = 0f;
        if (!mSudden) return;
        mSudden = false;
        GameManager.Instance?.SetKnockBack(1f);
    }
}
