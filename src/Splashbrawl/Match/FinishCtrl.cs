using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Match;

/// <summary>
/// The water around the stage. Whatever falls in splashes; a fighter that falls in is out of the match, and
/// the fighter that knocked it off gets the kill. The player's fall loses the match; the last computer
/// fighter's fall wins it.
/// </summary>
public sealed class FinishCtrl : Behaviour, ITriggerListener
{
    [NoClone] internal GameEndUiCtrl? mGameEndUi;
    [NoClone] private KnockoutReplay? _replay;

    /// <inheritdoc />
    protected override void Awake()
    {
        mGameEndUi = Scene.FindObjectOfType<GameEndUiCtrl>();
        _replay = Scene.GetSystem<KnockoutReplay>();
    }

    /// <summary>A collider entered the water.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var entrant = other.Owner;

        var splash = gm.GetPool(eResource.Water)?.GetObject();
        if (splash != null)
        {
            splash.Node.Position = entrant.Node.Position;
            // A grown fighter makes a bigger splash.
            splash.Node.LocalScale = Vector3.One * Math.Clamp(entrant.Node.LossyScale.X, 1f, 4f);
        }

        var victim = gm.GetPlayer(entrant.Id);
        // The replay is told which fall decided the match; it reads nothing back into it.
        bool knockedBack = victim != null && victim.mIsHit;
        var at = entrant.Node.Position;
        if (victim != null)
        {
            var attacker = gm.GetPlayer(victim.GetKiller());
            victim.SetDie(true);
            attacker?.Kill(victim.GetKill());
        }

        if (victim != null && victim.IsMine())
        {
            entrant.SetActive(false);
            if (gm.PlayerFallEndsMatch())
            {
                mGameEndUi?.SetResult(false);
                bool deciding = !gm.mEnd;
                gm.GameEnd();
                _replay?.NoteSplash(entrant.Id, knockedBack, at, deciding);
            }
            SoundManager.Instance?.Play(SoundType.Water);
            return;
        }

        var fighter = entrant.GetComponent<PlayerCtrl>();
        gm.RemovePlayer(entrant.Id);
        if (fighter != null)
        {
            var pools = gm.GetUnitPool();
            int id = fighter.GetCharacterID();
            if (id >= 0 && id < pools.Count) pools[id].Add(entrant);
        }
        bool over = gm.mEnd;
        gm.Kill();
        _replay?.NoteSplash(entrant.Id, knockedBack, at, !over && gm.mEnd);
    }
}
