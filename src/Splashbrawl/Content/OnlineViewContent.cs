using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Services;
using static Splashbrawl.Content.PartyContent;

namespace Splashbrawl.Content;

/// <summary>
/// A machine that joined an online party draws the host's party. While the host's join screen is open (or before
/// the first round) it shows that screen, built as the host's is, its cards following the host's places. In a
/// round it builds the round's island as the host's round does, the fighters' bodies posed from the host's
/// snapshots, the shared camera framing the drawn players, and the round's display, scoreboard and music read
/// from the drawn round; it runs no physics, fighters or round of its own.
/// </summary>
public static class OnlineViewContent
{
    internal static void Build(GameSceneParts parts, PartyLink link, Result result)
    {
        var client = link.OnlineClient!;
        var round = link.OnlineRound!;
        var scene = parts.Scene;
        var view = scene.Create("OnlineView").AddComponent<OnlineViewCtrl>();
        view.Link = link;
        result.OnlineView = view;
        if (!OnlineViewCtrl.ShowsRound(round))
        {
            PartyJoinContent.Build(parts, link, result);
            result.Join!.Mirror = round;
            result.Join.MirrorClient = client;
            return;
        }
        view.BuiltForRound = round.RoundsBegun;

        HideSinglePlay(parts);
        // The host's island: the same layout, stage and water colour from its stage value.
        parts.Stage.Manager.UseStage(round.Stage);
        var camera = SharedCamera(parts, result);
        camera.Drawn = round;

        var fighters = scene.Create("OnlineFighters").AddComponent<OnlineFighters>();
        fighters.Round = round;
        result.OnlineFighters = fighters;

        PartyHudContent.Build(scene, round, null, camera.View!, result);
        ScoreboardContent.Build(scene, link, round, result);
        result.Scoreboard!.MirroredFocus = () => round.ScoreFocus;
        result.Scoreboard.MirrorPlays = () => PlaysHere(client, round);
        result.Scoreboard.MirrorPress = press => client.Press(Chooser(client, round), press);
        var music = parts.SoundObject.GetComponent<MusicDirector>();
        if (music != null) music.Round = round;
    }

    // Which of this machine's players a click speaks for: the first with a place (else the first, whose confirm
    // joins the next round).
    private static int Chooser(OnlineClient client, OnlineRound round)
    {
        var ids = client.PlayerIds;
        for (int k = 0; k < ids.Length; k++) if (OnlineViewCtrl.NumberOf(round, ids[k]) > 0) return k;
        return 0;
    }

    // True while one of this machine's players holds a place in the host's party.
    private static bool PlaysHere(OnlineClient client, OnlineRound round)
    {
        var ids = client.PlayerIds;
        for (int k = 0; k < ids.Length; k++) if (OnlineViewCtrl.NumberOf(round, ids[k]) > 0) return true;
        return false;
    }
}
