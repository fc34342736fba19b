using System.Diagnostics;
using System.Net;
using Splashbrawl.Content;
using Splashbrawl.Net;
using Splashbrawl.Online;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Testing;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>screenshot --party N --online-view</c>: the window is a machine that joined an online party. First a headless
/// host plays the party on 127.0.0.1 (N − 1 players of its own and the joined machine's one, all driven by the
/// party bots: the join screen, round 1 to its scoreboard) and every snapshot the joined machine got is kept with
/// the frame it came in; the game keeps its services in static instances, so that host is gone before the window
/// opens. The window then joins a stand-in host on 127.0.0.1 that welcomes it and sends those snapshots at the
/// frames they came in, so its pictures show what a joined machine draws; a second after the last one it leaves
/// (the window goes back to the title, which says so). The milestones are printed.
/// </summary>
public static class OnlineShow
{
    public static void Prepare(Desktop.WindowOptions options, int players, int frames, TextWriter output)
    {
        // The recording stops two seconds before the window does, so the last pictures can show the host leaving.
        var recording = Record(players, options.Seed, Math.Max(frames - 120, 1), output);
        // The window at its frame rate, not faster: the stand-in sends a frame's snapshots each frame.
        options.Uncapped = false;
        var scene = new GameScene();
        options.Builder = scene;
        var devices = ScriptedPartyDevice.Standard();
        foreach (var d in devices) scene.Party.Devices.Add(d);
        var client = new OnlineClient(new PartyDevice[] { devices[0] }, pollsDevices: false);
        SnapshotStandIn? stand = null;
        int sent = 0;
        bool reloaded = false;
        options.BeforeFrame = frame =>
        {
            var host = scene.Parts?.Scene.Host;
            if (host == null) return;
            if (stand == null)
            {
                stand = new SnapshotStandIn(recording.PlayerId);
                client.Connect(new IPEndPoint(IPAddress.Loopback, stand.Port), IPAddress.Loopback);
                scene.Party.JoinOnline(client);
            }
            stand.Poll();
            if (!reloaded && client.State == OnlineClientState.Joined) { reloaded = true; host.RequestReload(); }
            if (!reloaded) return;
            while (sent < recording.Snapshots.Count && recording.Snapshots[sent].Frame <= frame) stand.Send(recording.Snapshots[sent++].Snapshot);
            // A second after the recording ends the host leaves, and the window goes back to the title, which says so.
            if (sent == recording.Snapshots.Count && frame == recording.Snapshots[^1].Frame + 60) stand.Leave();
        };
    }

    private sealed class Recording
    {
        public readonly List<(int Frame, NetSnapshot Snapshot)> Snapshots = new();
        public byte PlayerId;
    }

    private static Recording Record(int players, int seed, int frames, TextWriter output)
    {
        var rec = new Recording();
        var store = new MemoryPrefs();
        var host = new HeadlessHost(store, seed) { CatchExceptions = true, ScreenWidth = 1920, ScreenHeight = 1080 };
        var scene = new GameScene();
        var online = new OnlineHost(scene.Party);
        if (!online.Open(IPAddress.Loopback, 0)) throw new InvalidOperationException("no loopback port for the host");
        scene.Party.OnlineHost = online;
        var own = new List<ScriptedPartyDevice>();
        for (int i = 0; i < players - 1; i++)
        {
            var d = ScriptedPartyDevice.Standard()[i];
            own.Add(d);
            scene.Party.Devices.Add(d);
        }
        var remoteKeys = new ScriptedPartyDevice("keys1", "Keys W A S D", false);
        var client = new OnlineClient(new[] { remoteKeys });
        int frame = 0;
        ushort captured = 0;
        var clock = Stopwatch.StartNew();
        void Step()
        {
            host.Step();
            frame++;
            client.Tick(1f / 60f);
            var buffer = client.Snapshots;
            for (ushort seq = (ushort)(captured + 1); captured != buffer.Acknowledge; seq++)
            {
                var s = buffer.Find(seq);
                if (s != null) { var copy = new NetSnapshot(); copy.CopyFrom(s); rec.Snapshots.Add((frame, copy)); }
                captured = seq;
            }
            // In real time: faster, the client's input and the host's snapshots would pass what a peer may send
            // a second, and the host would cut the client off.
            double due = frame / 60.0;
            while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
            if (clock.Elapsed.TotalSeconds > due + 120) throw new TimeoutException("the recorded party took too long");
        }
        try
        {
            host.Load(scene);
            Step();
            client.Connect(new IPEndPoint(IPAddress.Loopback, online.Port), IPAddress.Loopback);
            for (int i = 0; i < 600 && client.State != OnlineClientState.Joined; i++) Step();
            if (client.State != OnlineClientState.Joined) throw new InvalidOperationException("the client did not join: " + client.EndText);
            rec.PlayerId = client.PlayerIds[0];
            var remote = (RemotePartyDevice)scene.Party.Devices.Find(d => d is RemotePartyDevice r && r.PlayerId == rec.PlayerId)!;
            var screen = PartyContent.Last!.Join!;
            screen.Open();
            // The host's players and the joined one come in one by one, choose skins and get ready in turn.
            var drive = new List<ScriptedPartyDevice>(own) { remoteKeys };
            var hostDevices = new List<PartyDevice>(own) { remote };
            for (int i = 0; i < drive.Count; i++)
            {
                for (int k = 0; k < 12; k++) Step();
                drive[i].PressConfirm();
                for (int k = 0; k < 6; k++) Step();
                for (int r = 0; r <= i; r++) { drive[i].PressRight(); Step(); Step(); }
            }
            output.WriteLine($"online_join_frame: {frame}");
            remoteKeys.PressConfirm();
            for (int k = 0; k < 90; k++) Step();
            output.WriteLine($"online_join_ready_frame: {frame}");
            foreach (var d in own) { d.PressConfirm(); Step(); Step(); }
            var bot = new PartyBot(host, scene.Party, seed, drive, hostDevices);
            bot.SetSkills();
            bool shown = false;
            int roundAt = -1;
            while (frame < frames)
            {
                var party = PartyContent.Last;
                if (party?.Manager is { } round)
                {
                    if (roundAt < 0 && round.State == PartyRoundState.Play) { roundAt = frame; output.WriteLine($"online_round_frame: {frame}"); }
                    if (party.Scoreboard is { IsShown: true } && !shown) { shown = true; output.WriteLine($"online_scoreboard_frame: {frame}"); }
                    if (!shown) bot.Drive(round);
                }
                Step();
            }
        }
        finally
        {
            client.Leave();
            online.Close();
            host.Shutdown();
        }
        output.WriteLine($"online_snapshots: {rec.Snapshots.Count}");
        if (rec.Snapshots.Count > 0) output.WriteLine($"online_host_leaves_frame: {rec.Snapshots[^1].Frame + 60}");
        return rec;
    }
}
