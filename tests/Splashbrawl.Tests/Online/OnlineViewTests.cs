using System.Diagnostics;
using System.Net;
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Net;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Screens;
using Splashbrawl.Services;
using Splashbrawl.Tests.Party;

namespace Splashbrawl.Tests.Online;

/// <summary>
/// A host's party recorded once: the real game headless hosts on 127.0.0.1, a client joins, chooses a skin and
/// "Ready" on the join screen, round 1 is played (a run, standing still, the client out of touch a moment, P1
/// drowned) and round 2 begins; every snapshot the client got is kept with the host frame it came in. The game
/// keeps its services in static instances, so the client's game runs after the host's is gone.
/// </summary>
public sealed class RecordedParty
{
    public readonly List<(int Frame, NetSnapshot Snapshot)> Snapshots = new();
    public int JoinFrame, StillFrame, AwayFrame, BackFrame, HitFrame, OverFrame, Round2Frame;
    public byte PlayerId;
    public int MySkin, HostSkin;
    public (int Layout, int Color, int Water, string Decor) Island1, Island2;
    public readonly Dictionary<byte, (Vector3 Position, int Skin, int Player, string[] Shown)> Still = new();
    public int WaterSounds, HitSounds;

    public RecordedParty()
    {
        var run = new PartyRun();
        var host = new OnlineHost(run.Builder.Party);
        Assert.True(host.Open(IPAddress.Loopback, 0));
        run.Builder.Party.OnlineHost = host;
        run.AtTitle();
        var device = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
        var client = new OnlineClient(new[] { device });
        int frame = 0;
        ushort captured = 0;
        var pace = new Pace();
        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                run.Host.Step();
                frame++;
                client.Tick(1f / 60f);
                // Every snapshot held that is newer than the last one kept (more than one may come in a frame).
                var buffer = client.Snapshots;
                for (ushort seq = (ushort)(captured + 1); captured != buffer.Acknowledge; seq++)
                {
                    var s = buffer.Find(seq);
                    if (s != null) { var copy = new NetSnapshot(); copy.CopyFrom(s); Snapshots.Add((frame, copy)); }
                    captured = seq;
                }
                pace.Frame();
            }
        }
        bool StepUntil(Func<bool> done, int frames = 600)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames && clock.Elapsed.TotalSeconds < 20; i++)
            {
                if (done()) return true;
                Step();
            }
            return done();
        }
        try
        {
            Assert.True(client.Connect(new IPEndPoint(IPAddress.Loopback, host.Port), IPAddress.Loopback));
            Assert.True(StepUntil(() => client.State == OnlineClientState.Joined), client.EndText);
            PlayerId = client.PlayerIds[0];
            var remote = (RemotePartyDevice)run.Builder.Party.Devices.Find(d => d is RemotePartyDevice r && r.PlayerId == PlayerId)!;

            // The join screen: the host's left keys as P1, the client's player as P2 with the next skin, ready.
            var screen = run.Party.Join!;
            screen.Open();
            screen.ToggleFill();
            Step(2);
            run.Device("keys1").PressConfirm();
            device.PressConfirm();
            Step(3);
            device.PressRight();
            Step(3);
            device.PressConfirm();
            Step(30);
            JoinFrame = frame;
            var places = screen.Join!;
            Assert.Same(remote, places.Slots[1].Device);
            Assert.True(places.Slots[1].Ready);
            MySkin = places.Slots[1].Skin;
            HostSkin = places.Slots[0].Skin;
            Step(30);

            // Round 1.
            run.Device("keys1").PressConfirm();
            Assert.True(StepUntil(() => PartyContent.Last?.Manager is { State: PartyRoundState.Play }));
            Island1 = IslandOf(run);
            device.Steer(90f);
            Step(30);
            device.Release();
            Step(60);
            StillFrame = frame;
            var send = run.Host.Scene.FindSystem<OnlineSend>()!;
            foreach (var f in run.Manager.Players)
            {
                if (!f.Owner.ActiveInHierarchy || !send.TryKeyOf(f.Owner.Id, out byte key)) continue;
                int player = f is PartyPlayerCtrl { Slot: { } slot } ? slot.Number : 0;
                Still[key] = (f.Node.Position, f.GetCharacterID(), player, ShownParts(f.Owner));
            }
            Assert.Equal(2, Still.Count);

            remote.InTouch = false;
            Step(30);
            AwayFrame = frame;
            remote.InTouch = true;
            Step(30);
            BackFrame = frame;

            // P2 swings at P1 beside it.
            var p1 = run.Round.FighterOf(1)!;
            var p2 = run.Round.FighterOf(2)!;
            p1.Node.Position = p2.Node.Position + new Vector3(-1.2f, 0f, 0f);
            device.Steer(270f);
            Step(4);
            device.Release();
            Assert.True(StepUntil(() => p1.IsHit(), 90), "P1 was hit");
            HitFrame = frame;
            Step(60);

            run.Drown(1);
            Assert.True(StepUntil(() => run.Party.Scoreboard!.IsShown));
            Step(40);
            OverFrame = frame;

            // Round 2 on another island.
            run.Party.Scoreboard!.Next();
            Assert.True(StepUntil(() => PartyContent.Last?.Manager is { State: PartyRoundState.Play } && run.Session.RoundsPlayed == 1));
            Step(10);
            Round2Frame = frame;
            Island2 = IslandOf(run);
        }
        finally
        {
            client.Leave();
            host.Close();
            run.Dispose();
        }
        WaterSounds = SoundsOf(SoundType.Water);
        HitSounds = SoundsOf(SoundType.Hit);
    }

    private int SoundsOf(SoundType type)
    {
        var numbers = new HashSet<ushort>();
        foreach (var (_, s) in Snapshots)
            for (int i = 0; i < s.EventCount; i++)
                if (s.Events[i].Kind == NetEvent.Sound && s.Events[i].Value == (ushort)type) numbers.Add(s.Events[i].Number);
        return numbers.Count;
    }

    private static (int, int, int, string) IslandOf(PartyRun run) => IslandOf(run.Builder.Parts!.Stage.Manager);

    /// <summary>The island a load built: layout, colours and its dressing (every prop's mesh, where its points lie, and colour).</summary>
    public static (int, int, int, string) IslandOf(StageManager stage)
    {
        var decor = stage.Owner.GetComponent<StageDecor>()?.Current;
        var parts = new List<string>();
        if (decor != null)
            foreach (var r in decor.GetComponentsInChildren<MeshRenderer>(true))
            {
                var sum = System.Numerics.Vector3.Zero;
                foreach (var v in r.Mesh?.Vertices ?? Array.Empty<System.Numerics.Vector3>()) sum += v;
                parts.Add($"{r.Owner.Name} {r.Mesh?.VertexCount} {sum.X:0.0},{sum.Y:0.0},{sum.Z:0.0} {r.Material.Color}");
            }
        parts.Sort(StringComparer.Ordinal);
        return (stage.LayoutIndex, stage.ColorIndex, stage.WaterIndex, string.Join("; ", parts));
    }

    /// <summary>The names of a body's parts that are drawn (the weapon in hand among them).</summary>
    public static string[] ShownParts(Splashbrawl.Platform.Scenes.SceneObject body)
    {
        var list = new List<MeshRenderer>();
        body.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(r => r.Enabled && r.Owner.ActiveInHierarchy && r.Mesh != null)
            .Select(r => (r.Owner.Parent?.Name ?? "") + "/" + r.Owner.Name).ToArray();
    }
}

/// <summary>
/// At most 250 frames a second of real time: each frame sends an input and the host 30 snapshots a second of game
/// time, and much faster than real time that passes what a peer may send a second (it would be cut off).
/// </summary>
public sealed class Pace
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frames;

    public void Frame()
    {
        double due = ++_frames / 250.0;
        while (_clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
    }
}

/// <summary>
/// A joined machine's game headless, fed the recorded party by a stand-in host on 127.0.0.1 that welcomes it and
/// sends each recorded snapshot (whole) at the frame it came in, so it is drawn at the pace the host sent it.
/// </summary>
public sealed class OnlineViewTests : IClassFixture<RecordedParty>, IDisposable
{
    private readonly RecordedParty _party;
    private readonly SnapshotStandIn _host;
    private readonly HeadlessHost _game;
    private readonly GameScene _builder = new();
    private readonly RecordingAudioOutput _audio = new();
    private readonly List<ScriptedPartyDevice> _devices = ScriptedPartyDevice.Standard();
    private readonly ScriptedPartyDevice _mine;
    private readonly OnlineClient _client;
    private int _frame, _sent;

    public OnlineViewTests(RecordedParty party)
    {
        _party = party;
        _host = new SnapshotStandIn(party.PlayerId);
        var prefs = new MemoryPrefs();
        // A slow game speed is single play's: a party drawn here runs at the host's pace.
        prefs.SetInt(GameOptions.Speed.Key, 70);
        _game = new HeadlessHost(prefs, 1, audio: _audio) { ScreenWidth = 1920, ScreenHeight = 1080 };
        foreach (var d in _devices) _builder.Party.Devices.Add(d);
        _mine = _devices.Find(d => d.Id == "pad0")!;
        _client = new OnlineClient(new PartyDevice[] { _mine }, pollsDevices: false);
        Assert.True(_client.Connect(new IPEndPoint(IPAddress.Loopback, _host.Port), IPAddress.Loopback));
        _builder.Party.JoinOnline(_client);
        _game.Load(_builder);
        // Joined, the join screen's online entry loads the scene again; from there on it is the joined machine's.
        Assert.True(Until(() => _client.State == OnlineClientState.Joined, 600), _client.EndText);
        _game.RequestReload();
        Frame();
    }

    public void Dispose()
    {
        _builder.Party.EndOnline();
        _host.Dispose();
        _game.Shutdown();
    }

    private PartyContent.Result Party => PartyContent.Last!;

    // One frame of both: the stand-in sends what the host had sent by this frame, the game steps.
    private void Frame()
    {
        _host.Poll();
        while (_sent < _party.Snapshots.Count && _party.Snapshots[_sent].Frame <= _frame) _host.Send(_party.Snapshots[_sent++].Snapshot);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step();
        GameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _frame++;
        _pace.Frame();
    }

    // Bytes the game's own frames allocated (the stand-in's sending left out).
    private long GameBytes;

    private readonly Pace _pace = new();

    private bool Until(Func<bool> done, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames && clock.Elapsed.TotalSeconds < 20; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    // Up to a moment of the recording: what is drawn then is what the host showed some frames before it (the
    // drawing delay), which each moment of the recording holds for a while.
    private void FeedTo(int hostFrame)
    {
        while (_frame < hostFrame) Frame();
    }

    [Fact]
    public void The_join_screen_shows_the_hosts_places_with_this_machines_player_its_skin_and_ready()
    {
        FeedTo(_party.JoinFrame);
        var join = Party.Join!;
        Assert.Same(_builder.Party.OnlineRound, join.Mirror);
        Assert.True(join.IsOpen);
        Assert.False(join.FillButton!.Owner.ActiveSelf);
        Assert.False(join.HostOnlineButton!.Owner.ActiveSelf || join.JoinOnlineButton!.Owner.ActiveSelf);
        Assert.Equal(JoinScreenCtrl.HostPlayerText, join.DeviceNames[0]!.Value);
        Assert.Equal(JoinScreenCtrl.ChoosingText, join.Statuses[0]!.Value);
        // P2 is this machine's own player on its own pad, ready, in the skin it chose on the host.
        Assert.Equal(_mine.Name, join.DeviceNames[1]!.Value);
        Assert.Equal(JoinScreenCtrl.ReadyText, join.Statuses[1]!.Value);
        Assert.Equal(JoinScreenCtrl.SkinTitle(_party.MySkin), join.SkinNames[1]!.Value);
        Assert.Equal(JoinScreenCtrl.JoinText, join.Statuses[2]!.Value);
        // The fighters stand above the cards in the chosen skins; the free places have none.
        Assert.Equal(FighterContent.SkinName(_party.HostSkin), join.BodyOf(0)!.Name);
        Assert.Equal(FighterContent.SkinName(_party.MySkin), join.BodyOf(1)!.Name);
        Assert.Null(join.BodyOf(2));
        Assert.Null(Party.Manager);
    }

    [Fact]
    public void The_round_is_drawn_on_the_hosts_island_with_its_fighters_where_the_host_has_them_and_nothing_of_its_own()
    {
        FeedTo(_party.StillFrame);
        var fighters = Party.OnlineFighters!;
        Assert.NotNull(fighters);
        Assert.Null(Party.Manager);
        var stage = _builder.Parts!.Stage.Manager;
        // The same island, dressing and all (its rocks, shells, palms and buoys).
        Assert.Equal(_party.Island1, RecordedParty.IslandOf(stage));
        Assert.NotEmpty(_party.Island1.Decor);
        Assert.Equal(_party.Still.Count, fighters.Count);
        foreach (var (key, f) in _party.Still)
        {
            var body = fighters.BodyOf(key);
            Assert.NotNull(body);
            Assert.Equal(FighterContent.SkinName(f.Skin), body!.Name);
            Assert.True(Vector3.Distance(f.Position, body.Node.Position) < 0.05f, $"fighter {key}: host {f.Position}, drawn {body.Node.Position}");
            // The same parts drawn, the weapon the host's fighter holds among them.
            Assert.Equal(f.Shown.OrderBy(s => s), RecordedParty.ShownParts(body).OrderBy(s => s));
            // No physics, animation or fighter logic of its own.
            Assert.False(body.GetComponent<RigidBody>()!.Enabled);
            Assert.False(body.GetComponent<Splashbrawl.Platform.Animation.Animator>()!.Enabled);
            Assert.All(body.GetComponentsInChildren<Splashbrawl.Fighters.PlayerCtrl>(true), p => Assert.False(p.Enabled));
        }
        
        Assert.Empty(GameManager.Instance!.Players);
        // Markers over the two players; the camera frames them; the party's music plays.
        var hud = Party.Hud!;
        Assert.True(hud.Markers[0]!.Owner.ActiveSelf && hud.Markers[1]!.Owner.ActiveSelf);
        Assert.False(hud.Markers[2]!.Owner.ActiveSelf);
        Assert.Same(_builder.Party.OnlineRound, Party.Camera!.Drawn);
        Assert.Equal(1f, _game.Time.Speed);
        Assert.NotNull(_audio.Music);
        Assert.False(Party.Scoreboard!.IsShown);

        // The client's player out of touch on the host: its marker says so, and stops saying so when it is back.
        FeedTo(_party.AwayFrame);
        Assert.True(hud.LostLabels[1]!.Owner.ActiveSelf);
        Assert.False(hud.LostLabels[0]!.Owner.ActiveSelf);
        FeedTo(_party.BackFrame);
        Assert.False(hud.LostLabels[1]!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_decided_round_shows_the_hosts_scoreboard_and_plays_its_splash_once_and_the_next_round_builds_the_next_island()
    {
        FeedTo(_party.StillFrame);
        var music = _audio.Music;
        var view = Party.OnlineView!;
        int loads = _game.LoadCount;
        FeedTo(_party.OverFrame);
        var board = Party.Scoreboard!;
        Assert.True(board.IsShown);
        Assert.Equal("P2 wins the round!", board.Title!.Value);
        Assert.Equal(PartyRules.PlayerColor(2), board.Pips[1 * PartyRules.WinsToTakeParty]!.Color);
        Assert.NotEqual(PartyRules.PlayerColor(1), board.Pips[0]!.Color);
        Assert.True(board.NextButton!.Owner.ActiveSelf);
        Assert.Same(board.NextButton, board.Focused);
        Assert.Equal("Confirm: next round", board.Hint!.Value);
        Assert.NotSame(music, _audio.Music); // the jingle
        // The splash of P1's fall: heard once here for each time the host played it, and its effect shown.
        Assert.Equal(1, _party.WaterSounds);
        var water = _builder.Parts!.Sound.Water;
        Assert.Equal(_party.WaterSounds, _audio.OneShots.Count(o => ReferenceEquals(o.Clip, water)));
        Assert.True(view.EffectsStarted > 0);
        Assert.Equal(loads, _game.LoadCount);

        FeedTo(_party.Round2Frame);
        Assert.Equal(loads + 1, _game.LoadCount);
        var stage = _builder.Parts!.Stage.Manager;
        Assert.Equal(_party.Island2, RecordedParty.IslandOf(stage));
        Assert.False(Party.Scoreboard!.IsShown);
        Assert.Equal(_party.Still.Count, Party.OnlineFighters!.Count);
    }

    [Fact]
    public void The_winner_dances_here_as_on_the_host_hop_and_spin_under_its_confetti()
    {
        FeedTo(_party.HitFrame);
        var round = _builder.Party.OnlineRound!;
        var view = Party.OnlineView!;
        int effects = -1;
        float low = float.MaxValue, high = float.MinValue;
        var spins = new HashSet<int>();
        while (_frame < _party.OverFrame)
        {
            int before = view.EffectsStarted;
            Frame();
            if (round.State != PartyRoundState.Over) continue;
            // The confetti goes off in the frame the round is decided.
            if (effects < 0) effects = before;
            var body = Party.OnlineFighters!.BodyOf(round.KeyAt(round.IndexOfPlayer(2)));
            var hips = body!.FindDescendant(FighterAnimations.Hips)!.Node;
            low = Math.Min(low, hips.LocalPosition.Y);
            high = Math.Max(high, hips.LocalPosition.Y);
            spins.Add((int)MathF.Round(2f * MathF.Acos(Math.Clamp(MathF.Abs(hips.LocalRotation.W), 0f, 1f)) * 4f / MathF.PI));
        }
        Assert.True(effects >= 0, "the round was decided here");
        // The hop lifts the hips half a unit and the spin turns them all round, as the host's dance does.
        Assert.True(high - low > 0.4f, $"the hips moved {high - low:F2} units");
        Assert.True(spins.Count >= 3, $"the hips turned through {spins.Count} eighths");
        // The three confetti bursts go off here too.
        Assert.True(view.EffectsStarted - effects >= 3, $"{view.EffectsStarted - effects} effects");
    }

    [Fact]
    public void A_click_on_the_scoreboards_buttons_is_this_machines_players_choice_at_the_host()
    {
        FeedTo(_party.OverFrame);
        var board = Party.Scoreboard!;
        Assert.True(board.IsShown);
        // From here the stand-in sends the decided round on and on, as the host does while its scoreboard waits.
        var shown = new NetSnapshot();
        shown.CopyFrom(_party.Snapshots[_sent - 1].Snapshot);
        _sent = _party.Snapshots.Count;
        void Send(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                shown.Sequence++;
                shown.TimeMs += 17;
                _host.Send(shown);
                Frame();
            }
        }
        Send(10);
        Assert.Same(board.NextButton, board.Focused);
        int confirms = _host.ConfirmsHeard;
        board.NextButton!.Click();
        Send(10);
        Assert.Equal(confirms + 1, _host.ConfirmsHeard);

        // The party won (P2's third round), the host's choice on "Again": a click on "Title" moves it there first,
        // and confirms once the host's scoreboard shows it chosen.
        shown.Wins[1] = PartyRules.WinsToTakeParty;
        shown.ScoreFocus = NetSnapshot.AgainFocus;
        Send(20);
        Assert.True(board.TitleButton!.Owner.ActiveInHierarchy);
        Assert.Same(board.AgainButton, board.Focused);
        confirms = _host.ConfirmsHeard;
        board.TitleButton.Click();
        Send(20);
        Assert.Equal(1, _host.RightsHeard);
        Assert.Equal(confirms, _host.ConfirmsHeard);
        shown.ScoreFocus = NetSnapshot.TitleFocus;
        Send(20);
        Assert.Equal(1, _host.RightsHeard);
        Assert.Equal(confirms + 1, _host.ConfirmsHeard);
    }

    [Fact]
    public void A_hit_on_the_host_sounds_here_once_and_shakes_this_camera_back_to_its_place()
    {
        FeedTo(_party.HitFrame - 20);
        var view = Party.Camera!.View!.Node;
        Assert.Equal(Vector3.Zero, view.LocalPosition);
        bool shook = false;
        for (int i = 0; i < 40; i++) { Frame(); shook |= view.LocalPosition != Vector3.Zero; }
        Assert.True(shook, "the camera shook");
        FeedTo(_party.HitFrame + 60);
        Assert.Equal(Vector3.Zero, view.LocalPosition);
        Assert.True(_party.HitSounds > 0);
        Assert.Equal(_party.HitSounds, _audio.OneShots.Count(o => ReferenceEquals(o.Clip, _builder.Parts!.Sound.Hit)));
    }

    [Fact]
    public void This_machines_pause_stands_its_players_still_on_the_host_while_the_round_goes_on_and_quit_leaves_the_party()
    {
        FeedTo(_party.StillFrame - 60);
        _game.Pause.Pause(PauseCause.Player);
        Frame();
        Frame();
        Assert.True(_client.Paused);
        Assert.True(PauseContent.Last!.Screen!.ActiveSelf);
        // The round goes on under it: the drawn clock and the bodies keep moving.
        double drawn = _client.Snapshots.DrawTimeMs;
        FeedTo(_party.StillFrame);
        Assert.True(_client.Snapshots.DrawTimeMs > drawn + 500);
        Assert.True(PauseContent.Last!.Btt_Leave!.Owner.ActiveSelf, "Quit to title is offered");
        _game.Pause.Resume();
        Frame();
        Frame();
        Assert.False(_client.Paused);

        // This machine's pad pulled out in play: the pause with what to plug in, closed when it is back.
        _mine.SetConnected(false);
        Frame();
        Frame();
        Assert.Equal((PauseCause.Device, PartyManager.ReconnectMessage(2)), (_game.Pause.Cause, _game.Pause.Message));
        Assert.True(_client.Paused);
        _mine.SetConnected(true);
        Frame();
        Frame();
        Assert.False(_game.Pause.IsPaused);

        // Quit to title leaves the party: the title without a join screen, nobody online.
        _game.Pause.Pause(PauseCause.Player);
        Frame();
        PauseContent.Last!.LeaveMatch!();
        Frame();
        Assert.Null(_builder.Party.OnlineClient);
        Assert.Equal(OnlineClientState.Ended, _client.State);
        Assert.True(_builder.Parts!.Screens.Title.Owner.ActiveSelf);
        Assert.False(Party.Join!.IsOpen);
    }

    [Fact]
    public void The_host_leaving_returns_to_the_title_which_says_so_once()
    {
        FeedTo(_party.StillFrame);
        _host.Leave();
        Assert.True(Until(() => _builder.Party.OnlineClient == null, 300));
        Frame();
        Assert.True(_builder.Parts!.Screens.Title.Owner.ActiveSelf);
        var notice = NoticeContent.Last!;
        Assert.True(notice.IsShown);
        Assert.Equal(OnlineHost.LeftText, notice.Text_Message!.Value);
        notice.Btt_Ok!.Click();
        Frame();
        Assert.False(notice.IsShown);
        // Once: the next title has no notice.
        _game.RequestReload();
        Frame();
        Assert.Null(_game.Scene.FindObjectOfType<NoticeCtrl>(includeInactive: true));
    }

    [Fact]
    public void Drawing_a_round_allocates_nothing_in_steady_play()
    {
        FeedTo(_party.StillFrame - 80);
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            GameBytes = 0;
            FeedTo(_frame + 30);
            least = Math.Min(least, GameBytes);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Every_skins_parts_fit_in_what_a_snapshot_carries()
    {
        FeedTo(_party.JoinFrame);
        foreach (var template in GameManager.Instance!.ResourceUnitObj)
        {
            var rig = new Splashbrawl.Platform.Replay.ReplayRig(template);
            Assert.InRange(rig.RendererCount, 1, 64);
            Assert.InRange(rig.TrailCount, 1, 16);
        }
    }
}
