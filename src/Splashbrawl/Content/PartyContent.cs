using System.Numerics;
using System.Runtime.CompilerServices;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// Party mode's content. On the title load: the "PARTY" button and the join screen. On a round's load (a party is
/// under way): the single-player screens, the player's bodies, the title camera and the follow switched off; the
/// match camera on a rig the shared camera moves; the stage drawn at random; the round's display (markers,
/// banners, the pad notice) and the scoreboard.
/// </summary>
public static class PartyContent
{
    /// <summary>What the party builder made (tests and tools look things up through it).</summary>
    public sealed class Result
    {
        /// <summary>The title's "PARTY" button (title load).</summary>
        public Button? PartyButton;
        /// <summary>The join screen (title load).</summary>
        public JoinScreenCtrl? Join;
        /// <summary>The round (round load).</summary>
        public PartyManager? Manager;
        /// <summary>The shared camera (round load).</summary>
        public PartyCamera? Camera;
        /// <summary>The round's display (round load).</summary>
        public PartyHudCtrl? Hud;
        /// <summary>The scoreboard (round load).</summary>
        public ScoreboardCtrl? Scoreboard;
        /// <summary>What a machine that joined an online party watches (its loads).</summary>
        public Online.OnlineViewCtrl? OnlineView;
        /// <summary>The fighters drawn from the host's snapshots (a joined machine's round load).</summary>
        public Online.OnlineFighters? OnlineFighters;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    internal static class Art
    {
        public static readonly Sprite Round = Sprites.RoundedPanel("party-round", Color.FromHex(0xFF5FA2), 60, 14, Color.FromHex(0xC23A78));
        public static readonly Color RoundInk = Color.FromHex(0xA82E66);
        public static readonly Sprite Players = MakePlayers();
        public static readonly Sprite Card = Sprites.RoundedPanel("party-card", new Color(0.10f, 0.14f, 0.32f, 0.82f), 40, 0);
        public static readonly Sprite Band = Sprites.RoundedRect("party-band", Color.White, 34);
        public static readonly Sprite Dim = Sprites.RoundedRect("party-dim", Color.White, 1);
        public static readonly Sprite Pip = Sprites.Circle("party-pip", 64);
        public static readonly Sprite[] Rims = { Shape(PartyShape.Circle, 0), Shape(PartyShape.Triangle, 0), Shape(PartyShape.Square, 0), Shape(PartyShape.Diamond, 0) };
        public static readonly Sprite[] Fills = { Shape(PartyShape.Circle, 1), Shape(PartyShape.Triangle, 1), Shape(PartyShape.Square, 1), Shape(PartyShape.Diamond, 1) };

        // Two players, one behind the other's shoulder, with a gap cut round the one in front so they read apart.
        private static Sprite MakePlayers()
        {
            var s = new Sprite("party-players", 128, 128);
            var w = Color.White;
            s.Circle(new Vector2(88, 94), 17, w);
            s.Polygon(w, Dome(new Vector2(88, 40), 30));
            s.Circle(new Vector2(46, 76), 26, w, erase: true);
            s.Add(new SpriteShape { Kind = ShapeKind.Polygon, Points = Dome(new Vector2(46, 10), 44), Erase = true });
            s.Circle(new Vector2(46, 76), 20, w);
            s.Polygon(w, Dome(new Vector2(46, 10), 37));
            return s;
        }

        // A half disc standing on its flat side: a player's shoulders.
        private static Vector2[] Dome(Vector2 baseCenter, float radius)
        {
            var points = new Vector2[17];
            for (int i = 0; i < points.Length; i++)
            {
                float a = MathF.PI * i / (points.Length - 1);
                points[i] = baseCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
            return points;
        }

        // The whole shape (the rim, drawn dark) or its inside (the fill, in the player's colour), both white to be tinted.
        private static Sprite Shape(PartyShape shape, int inner)
        {
            var s = new Sprite("party-" + shape + (inner == 1 ? "-fill" : "-rim"), 128, 128);
            var c = new Vector2(64, 64);
            var w = Color.White;
            switch (shape)
            {
                case PartyShape.Circle:
                    s.Circle(c, inner == 1 ? 47 : 60, w);
                    break;
                case PartyShape.Triangle:
                    // Pointing down at the head.
                    if (inner == 1) s.Polygon(w, new Vector2(64, 26), new Vector2(107, 104), new Vector2(21, 104));
                    else s.Polygon(w, new Vector2(64, 2), new Vector2(126, 118), new Vector2(2, 118));
                    break;
                case PartyShape.Square:
                    if (inner == 1) s.RoundedRect(new Vector2(19, 19), new Vector2(109, 109), 8, w);
                    else s.RoundedRect(new Vector2(6, 6), new Vector2(122, 122), 14, w);
                    break;
                default:
                    if (inner == 1) s.Polygon(w, new Vector2(64, 18), new Vector2(110, 64), new Vector2(64, 110), new Vector2(18, 64));
                    else s.Polygon(w, new Vector2(64, 0), new Vector2(128, 64), new Vector2(64, 128), new Vector2(0, 64));
                    break;
            }
            return s;
        }
    }

    /// <summary>A player's shape in its colour with a dark rim, filling <paramref name="rect"/>; returns (rim, fill).</summary>
    public static (Image Rim, Image Fill) ShapeIcon(UiRect rect, int number, bool shadow = false)
    {
        int k = (int)PartyRules.PlayerShape(number);
        var rim = UiKit.AddImage(rect, Art.Rims[k], UiStyle.Ink, shadow);
        rim.RaycastTarget = false;
        var fillRect = UiKit.Fill(rect, "Fill");
        var fill = UiKit.AddImage(fillRect, Art.Fills[k], PartyRules.PlayerColor(number));
        fill.RaycastTarget = false;
        return (rim, fill);
    }

    // These two are never inlined and reached by the link's flags alone, like PartyLink's online steps, so a scene
    // load of local or single play does not load the network assemblies.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SendToClients(GameSceneParts parts, PartyLink link)
    {
        parts.Scene.GetSystem<Online.OnlineSend>().Host = link.OnlineHost;
        // The round's sounds go to the clients too.
        parts.Sound.Played = link.OnlineHost!.AddSound;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool DrawsJoinedRound(PartyLink link) => link.OnlineClient is { State: Online.OnlineClientState.Joined } && link.OnlineRound != null;

    /// <summary>Builds the party's part of the scene for the state in <paramref name="link"/>.</summary>
    public static Result Build(GameSceneParts parts, PartyLink link)
    {
        parts.Scene.GetSystem<PartyInput>().Link = link;
        if (link.Devices.Count == 0) HostPartyDevice.AddAll(parts.Scene.Host, link.Devices);
        if (link.Hosting) SendToClients(parts, link);
        // One machine's pause must not stop the others' party: online, it only shows the pause screen here.
        parts.Scene.Host.Pause.HoldsGame = !link.Hosting && !link.Joined;
        var result = new Result();
        if (link.Joined && DrawsJoinedRound(link)) OnlineViewContent.Build(parts, link, result);
        else if (link.Session == null)
        {
            PartyJoinContent.Build(parts, link, result);
            if (link.Notice != null) { NoticeContent.Build(parts.Scene, link.Notice); link.Notice = null; }
        }
        else BuildRound(parts, link, link.Session, result);
        Last = result;
        return result;
    }

    // ---- a round --------------------------------------------------------------------------------------------

    private static void BuildRound(GameSceneParts parts, PartyLink link, PartySession session, Result result)
    {
        var scene = parts.Scene;
        HideSinglePlay(parts);

        // Every layout with every stage and water colour, drawn on the seeded random.
        int stage = scene.Host.Random.Range(0, PartyRules.StageChoices);
        session.BeginRound(stage);
        parts.Stage.Manager.UseStage(stage);

        var camera = SharedCamera(parts, result);
        var view = camera.View!;

        var managerObject = scene.Create("Party");
        var manager = managerObject.AddComponent<PartyManager>();
        manager.Link = link;
        manager.Camera = camera;
        manager.SinkTo = StageContent.WaterTriggerTop - 1.3f;
        result.Manager = manager;
        scene.GetSystem<PartyInput>().Manager = manager;

        PartyHudContent.Build(scene, manager, manager, view, result);
        ScoreboardContent.Build(scene, link, manager, result);
    }

    /// <summary>Single play's screens, bodies and camera work stay out of a party round; they keep their state for the title.</summary>
    internal static void HideSinglePlay(GameSceneParts parts)
    {
        var screens = parts.Screens;
        var cameras = parts.Cameras;
        screens.Title.Owner.SetActive(false);
        screens.Hud.Owner.SetActive(false);
        screens.End.Owner.SetActive(false);
        screens.Money.Owner.SetActive(false);
        parts.Fighters.Linker.SetActive(false);
        cameras.Title.Owner.SetActive(false);
        cameras.Mover.Owner.SetActive(false);
    }

    /// <summary>The party's one camera over the match camera.</summary>
    internal static PartyCamera SharedCamera(GameSceneParts parts, Result result)
    {
        var scene = parts.Scene;
        // The match camera keeps its pitch and lens on a rig the shared camera moves; the hit shake moves the
        // camera's own offset on the rig, so the two never fight.
        var view = parts.Cameras.Game;
        var rig = scene.Create("PartyCameraRig");
        rig.Node.Position = view.Node.Position;
        float pitch = view.Node.EulerAngles.X;
        view.Owner.SetParent(rig, false);
        view.Node.LocalPosition = Vector3.Zero;
        view.Node.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        view.Owner.SetActive(true);
        var camera = rig.AddComponent<PartyCamera>();
        camera.View = view;
        camera.LayoutRadius = StageContent.LargestRadius;
        result.Camera = camera;
        return camera;
    }
}
