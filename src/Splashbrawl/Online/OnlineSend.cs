using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Online;

/// <summary>
/// On the host, 30 times a second of real time, fills a snapshot from what is about to be drawn (the replay
/// recorder's newest frame: every shown fighter's root pose, animated parts, shown renderers and trails; the
/// round's state) and sends it; every frame it passes the effects started on to the clients as events. Runs after the recorder in the present phase, also while paused, since the
/// clients' screens go on.
/// </summary>
public sealed class OnlineSend : SceneSystem
{
    /// <summary>Snapshots a second.</summary>
    public const int Rate = 30;

    public OnlineHost? Host;

    private readonly ReplayFrame _frame = new();
    private readonly Dictionary<int, byte> _keys = new();
    private int _nextKey;
    private double _due;

    public override int Order => 300;
    public override bool RunsWhilePaused => true;

    private double _effectsUpTo = double.NegativeInfinity;

    protected override void OnPresent(float dt)
    {
        var host = Host;
        if (host == null) return;
        PassEffects(host);
        if (host.ClientCount == 0) return;
        double now = Scene.Host.Time.UnscaledNow;
        if (now < _due) return;
        // Stays on the 30-a-second grid; a long frame does not send a burst to catch up.
        _due = Math.Max(_due + 1.0 / Rate, now);
        var snapshot = host.NextSnapshot();
        Fill(snapshot, now);
        host.SendSnapshot();
    }

    private void Fill(NetSnapshot s, double now)
    {
        s.TimeMs = (uint)(now * 1000.0);
        var round = PartyContent.Last?.Manager;
        if (round != null && round.Exists)
        {
            s.RoundState = (byte)(1 + (int)round.State);
            s.RoundTenths = (ushort)Math.Clamp((int)(round.RoundTime * 10f), 0, ushort.MaxValue);
            if (round.State == PartyRoundState.Over)
                s.Winner = round.IsDraw ? NetSnapshot.Draw : (byte)(round.RoundWinner?.Number ?? 0);
        }
        var session = round?.Session;
        if (session != null && session.Stages.Count > 0) s.Stage = (byte)session.Stages[^1];
        var joinScreen = PartyContent.Last?.Join;
        s.JoinOpen = joinScreen != null && joinScreen.IsOpen;
        var places = session?.Join ?? (s.JoinOpen ? joinScreen!.Join : null);
        if (session != null) s.Rounds = (byte)Math.Min(session.RoundsPlayed, 255);
        s.ScoreFocus = ScoreFocusOf(PartyContent.Last?.Scoreboard);
        if (places != null)
            for (int i = 0; i < 4 && i < places.Slots.Count; i++)
            {
                var slot = places.Slots[i];
                if (!slot.Joined) continue;
                s.Slots[i] = new NetSlot
                {
                    Flags = (byte)(NetSlot.JoinedBit | (slot.Ready ? NetSlot.ReadyBit : 0)),
                    Skin = (byte)Math.Clamp(slot.Skin, 0, 15),
                    Owner = (byte)(slot.Device is RemotePartyDevice remote ? remote.PlayerId : 0),
                };
            }
        if (session != null)
            for (int i = 0; i < 4 && i < session.Slots.Count; i++)
            {
                s.Wins[i] = (byte)Math.Min(session.Slots[i].RoundWins, 255);
                s.KnockOuts[i] = (byte)Math.Min(session.Slots[i].KnockOuts, 255);
            }
        var recorder = Scene.FindSystem<ReplayRecorder>();
        var manager = GameManager.Instance;
        if (recorder == null || manager == null || recorder.Buffer.Count == 0) return;
        var buffer = recorder.Buffer;
        if (!buffer.Sample(buffer.NewestTime, _frame)) return;
        for (int k = 0; k < _frame.ActorCount && s.Count < NetSnapshot.MaxFighters; k++)
        {
            int id = _frame.IdOf(k);
            var player = manager.GetPlayer(id);
            if (player == null) continue;
            ref var f = ref s.Fighters[s.Count++];
            f = default;
            f.Key = KeyOf(id);
            f.Skin = (byte)Math.Clamp(player.GetCharacterID(), 0, 15);
            f.Player = (byte)(player is PartyPlayerCtrl { Slot: { } slot } ? slot.Number : 0);
            f.Flags = (byte)((player.IsDie() ? 0 : NetFighter.AliveBit) | (player.IsAttack() ? NetFighter.AttackBit : 0)
                | (player is PartyPlayerCtrl { Device: RemotePartyDevice { InTouch: false } } ? NetFighter.AwayBit : 0)
                | (player.IsDancing ? NetFighter.DanceBit : 0));
            ref readonly var root = ref _frame.RootOf(k);
            f.SetPosition(root.Position);
            f.Rotation = QuaternionPacking.Pack(root.Rotation);
            f.SetScale(root.Scale.X);
            var animated = _frame.AnimatedOf(k);
            int count = Math.Min(animated.Length, NetFighter.MaxAnimated);
            f.AnimatedCount = (byte)count;
            for (int j = 0; j < count; j++) f.Animated[j] = QuaternionPacking.Pack(animated[j].Rotation);
            var rig = _frame.RigOf(k);
            int renderers = Math.Min(rig.RendererCount, 64);
            for (int j = 0; j < renderers; j++) if (_frame.IsShown(k, j)) f.Shown |= 1UL << j;
            for (int j = 0; j < 16; j++) if (_frame.IsTrailOn(k, j)) f.Trails |= (ushort)(1 << j);
        }
        s.SortByKey();
    }

    // Which of the scoreboard's buttons any player's confirm presses now, so a joined machine shows it chosen.
    private static byte ScoreFocusOf(ScoreboardCtrl? board)
    {
        if (board == null || !board.IsShown) return 0;
        var focused = board.Focused;
        if (focused == null) return 0;
        if (ReferenceEquals(focused, board.NextButton)) return NetSnapshot.NextFocus;
        if (ReferenceEquals(focused, board.AgainButton)) return NetSnapshot.AgainFocus;
        return ReferenceEquals(focused, board.TitleButton) ? NetSnapshot.TitleFocus : (byte)0;
    }

    // The effects the recorder noted since the last frame (this system runs after it) go to the clients as events.
    private void PassEffects(OnlineHost host)
    {
        var recorder = Scene.FindSystem<ReplayRecorder>();
        if (recorder == null) return;
        var buffer = recorder.Buffer;
        double upTo = _effectsUpTo;
        for (int i = 0; i < buffer.EffectCount; i++)
        {
            ref readonly var e = ref buffer.EffectAt(i);
            if (e.Time <= _effectsUpTo) continue;
            host.AddEffect(e.Kind, e.Pose.Position);
            if (e.Time > upTo) upTo = e.Time;
        }
        _effectsUpTo = upTo;
    }

    /// <summary>The snapshot key of the fighter whose root object is <paramref name="id"/>, once it was sent.</summary>
    public bool TryKeyOf(int id, out byte key) => _keys.TryGetValue(id, out key);

    private byte KeyOf(int id)
    {
        if (_keys.TryGetValue(id, out byte key)) return key;
        _nextKey = _nextKey % 255 + 1;
        key = (byte)_nextKey;
        _keys[id] = key;
        return key;
    }
}
