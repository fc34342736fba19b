using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Match;

namespace Splashbrawl.Harness;

// The casual player: what a person does with a thumb on the stick. It sees the island a moment late (a
// reaction time drawn again at every plan), makes up its mind about once a second, leaves fighters alone
// that are flying or just got up, lets go a bit early or late, strolls about between fights and keeps off
// the rim, except now and then when it is not paying attention.
public sealed partial class AutoplayBot
{
    private enum CasualMode { Stand, Wander, Fight }

    // Two seconds of what every fighter looked like, so the bot can see the past.
    private const int History = 128;
    private const int MaxSeen = 16;
    private const float ReactMin = 0.25f, ReactMax = 0.6f;
    private const float PlanMin = 0.8f, PlanMax = 1.4f;
    // A fighter that was knocked within this long (as seen) is left to land and get up first.
    private const float LeaveAloneAfterHit = 1.0f;
    private const float CasualLookAhead = 2.2f;
    private const float EngageRange = 5f;
    private const float KeepClear = 3.2f;
    // Chances: a plan picks a fight (else a stroll, else standing about); someone coming at the bot is met
    // with a swing (else dodged); how far towards the middle a stroll goes (0 at a spawn point, 1 the middle).
    private const float FightP = 0.45f, WanderP = 0.85f, FightBack = 0.85f, WanderIn = 0.6f;
    // How far out (in spawn radii) a careful player follows a fighter, and how often it is not careful.
    private const float ComfortRadius = 0.8f;
    private const float BoldChance = 0.15f;

    private readonly int[] _seenCount = new int[History];
    private readonly int[,] _seenId = new int[History, MaxSeen];
    private readonly Vector3[,] _seenPos = new Vector3[History, MaxSeen];
    private readonly bool[,] _seenHit = new bool[History, MaxSeen];
    private readonly Vector2[,] _seenFacing = new Vector2[History, MaxSeen];
    private int _seenFrames;

    private CasualMode _mode;
    private int _lag;
    private double _planAt;
    private double _pressAt;
    private int _targetId;
    private Vector2 _wanderTo;
    private float _releaseAt;
    private float _aimOff;
    private float _wobble;
    private bool _careless;
    private bool _wasSwinging;
    private bool _wasKnocked;
    private bool _bold;
    private int _threatId = -1;
    private bool _meetThreat;

    private void ResetCasual()
    {
        _seenFrames = 0;
        _mode = CasualMode.Stand;
        _planAt = 0;
        _pressAt = 0;
        _targetId = -1;
        _lag = LagFrames(_rng.Range(ReactMin, ReactMax));
        _wasSwinging = false;
        _wasKnocked = false;
        _bold = false;
        _threatId = -1;
        _meetThreat = false;
    }

    private int LagFrames(float seconds) => Math.Clamp((int)MathF.Round(seconds / _host.FrameTime), 1, History / 2);

    private void SteerCasual(GameManager gm, PlayerCtrl me)
    {
        double now = _host.Time.Now;
        Remember(gm);
        bool dead = me.IsDie();

        // Knocked back or swinging: the fighter ignores the stick; the thumb comes off and rests a moment.
        if (me.IsAttack() || dead)
        {
            if (me.IsHit()) _wasKnocked = true;
            Release();
            _wasSwinging = true;
            return;
        }
        if (_wasSwinging && _wasKnocked)
        {
            // Just got up after a knock, likely out near the rim: back to the middle before anything else.
            _wasKnocked = false;
            _wasSwinging = false;
            _pressAt = now + _rng.Range(0.2f, 0.5f);
            if (PickWanderPoint(gm, _rng.Range(0.75f, 1f)))
            {
                _mode = CasualMode.Wander;
                _targetId = -1;
                _planAt = _pressAt + Vector2.Distance(Flat(me.Node.Position), _wanderTo) / 4f + 0.3f;
            }
        }
        if (_wasSwinging)
        {
            _wasSwinging = false;
            _pressAt = now + _rng.Range(0.2f, 0.7f);
            if (_mode == CasualMode.Fight) _planAt = Math.Min(_planAt, _pressAt);
        }

        bool targetGone = _mode == CasualMode.Fight && !Seen(_targetId, _lag, out _, out _);
        // Followed it too far out: the next idea comes at once (and likely takes the bot back in).
        if (_mode == CasualMode.Fight && !_bold && Vector2.Distance(Flat(me.Node.Position), Middle(gm, out float sr)) > sr * (ComfortRadius + 0.3f))
            targetGone = true;
        bool targetKnocked = _mode == CasualMode.Fight && !targetGone && KnockedLately(_targetId);
        if (now >= _planAt || targetGone || targetKnocked) Plan(gm, me, now);

        var pos = me.Node.Position;
        Vector2 self = Seen(me.Owner.Id, _lag, out var seenSelf, out _) ? Flat(seenSelf) : Flat(pos);
        // Someone awake coming this way: meet them with a swing, or step out of their way.
        var away = Vector2.Zero;
        int threat = -1;
        bool dodge = Crowded(gm, me, self, out away, out threat);
        if (dodge && threat != _threatId)
        {
            // Someone new comes at the bot: mostly it turns to meet them, otherwise it gets out of the way.
            _threatId = threat;
            _meetThreat = _rng.Value < FightBack;
        }
        if (dodge && _meetThreat)
        {
            dodge = false;
            if (_mode != CasualMode.Fight || _targetId != threat) _releaseAt = _rng.Range(1.5f, 2.8f);
            _mode = CasualMode.Fight;
            _targetId = threat;
            _planAt = Math.Max(_planAt, now + 0.8f);
        }
        if (!dodge && (now < _pressAt || _mode == CasualMode.Stand))
        {
            Release();
            return;
        }

        Vector2 goal;
        if (dodge) goal = self + away * 3f;
        else if (_mode == CasualMode.Fight && Seen(_targetId, _lag, out var tp, out _)) goal = Flat(tp);
        else goal = _wanderTo;

        Vector2 dir = goal - self;
        float dist = dir.Length();
        if (_mode == CasualMode.Wander && !dodge && dist < 0.7f)
        {
            // Got there: stand about until the next idea.
            _mode = CasualMode.Stand;
            Release();
            return;
        }
        dir = dist > 1e-4f ? dir / dist : new Vector2(0, 1);
        _wobble += _host.FrameTime * 2.3f;
        dir = Rotate(dir, _aimOff + 0.12f * MathF.Sin(_wobble));

        // Keep off the edge: no ground a little ahead (or underfoot) means turn towards the middle.
        if (!_careless && (!GroundAt(pos + new Vector3(dir.X, 0, dir.Y) * CasualLookAhead) || !GroundAt(pos)))
        {
            var home = -Flat(pos);
            if (home.LengthSquared() > 1e-4f) dir = Vector2.Normalize(home);
        }
        else if (_mode == CasualMode.Fight && dist < _releaseAt && _pressed && _pressFrames > 6)
        {
            // Near enough as far as the eye can tell: let go to swing.
            Release();
            return;
        }

        Drag(dir);
    }

    private void Plan(GameManager gm, PlayerCtrl me, double now)
    {
        _lag = LagFrames(_rng.Range(ReactMin, ReactMax));
        _planAt = now + _rng.Range(PlanMin, PlanMax);
        _careless = _rng.Value < 0.03f;
        _aimOff = _rng.Range(-1f, 1f) * 14f * (MathF.PI / 180f);

        Vector2 self = Flat(me.Node.Position);
        // Out there a knock throws one into the water: stay in the middle and take on those who pass through,
        // unless feeling bold, or when only a few are left and they have to be fetched.
        Vector2 mid = Middle(gm, out float spawnRadius);
        int others = gm.GetPlayerCount() - 1;
        bool bold = others <= 2 || _rng.Value < BoldChance;
        _bold = bold;
        float reach = bold ? float.MaxValue : spawnRadius * ComfortRadius;
        int best = -1;
        float bestScore = float.MaxValue;
        foreach (var p in gm.Players)
        {
            int id = p.Owner.Id;
            if (p == me || p.IsDie()) continue;
            if (!Seen(id, _lag, out var at, out bool hit) || hit || KnockedLately(id)) continue;
            float d = Vector2.Distance(Flat(at), self);
            // Nobody runs across the whole island for a swing.
            if (d > EngageRange && !(bold && others <= 2)) continue;
            if (Vector2.Distance(Flat(at), mid) > reach) continue;
            // Not always the very nearest: a person picks one of the close ones.
            float score = d * _rng.Range(0.75f, 1.35f);
            // One looking straight at the bot is a fight it would rather not start.
            var toMe = self - Flat(at);
            if (toMe.LengthSquared() > 1e-4f && Vector2.Dot(Facing(id, _lag), Vector2.Normalize(toMe)) > 0.5f) score *= 2.5f;
            if (score < bestScore) { bestScore = score; best = id; }
        }

        float roll = _rng.Value;
        if (best >= 0 && roll < FightP)
        {
            if (_mode != CasualMode.Fight || best != _targetId) _releaseAt = _rng.Range(1.3f, 3.2f);
            _mode = CasualMode.Fight;
            _targetId = best;
            return;
        }
        _targetId = -1;
        if (roll < WanderP && PickWanderPoint(gm, _rng.Range(WanderIn, 1f)))
        {
            _mode = CasualMode.Wander;
            return;
        }
        _mode = CasualMode.Stand;
        _planAt = now + _rng.Range(0.4f, 1.0f);
    }

    // Somewhere a person would stroll to: on the way from a spawn point to the middle, where a knock does
    // not throw one into the water (the computer fighters gather at the spawn points to swing).
    private bool PickWanderPoint(GameManager gm, float towardsMiddle)
    {
        var spawns = gm.GetRespawn();
        if (spawns == null || spawns.Count == 0) return false;
        var m = Middle(gm, out _);
        var mid = new Vector3(m.X, 0, m.Y);
        for (int tries = 0; tries < 4; tries++)
        {
            var s = spawns[_rng.Range(0, spawns.Count)];
            s = new Vector3(s.X, 0, s.Z);
            s = Vector3.Lerp(s, mid, towardsMiddle) + new Vector3(0, spawns[0].Y, 0);
            var p = new Vector3(s.X + _rng.Range(-1f, 1f), s.Y, s.Z + _rng.Range(-1f, 1f));
            if (!GroundAt(p)) continue;
            _wanderTo = Flat(p);
            return true;
        }
        return false;
    }

    // Someone awake stands within arm's reach (as seen): the way from them, leaning towards the middle.
    private bool Crowded(GameManager gm, PlayerCtrl me, Vector2 self, out Vector2 away, out int nearest)
    {
        away = default;
        nearest = -1;
        float nearestLen = float.MaxValue;
        bool any = false;
        foreach (var p in gm.Players)
        {
            if (p == me || p.IsDie()) continue;
            if (!Seen(p.Owner.Id, _lag, out var at, out bool hit) || hit) continue;
            var d = self - Flat(at);
            float len = d.Length();
            if (len > KeepClear) continue;
            // Only someone coming this way looks like trouble; the one the bot is after is dealt with by swinging.
            if (p.Owner.Id == _targetId && _mode == CasualMode.Fight) continue;
            if (len > 1e-3f && Vector2.Dot(Facing(p.Owner.Id, _lag), d / len) < 0.5f) continue;
            away += len > 1e-3f ? d / (len * len) : new Vector2(1, 0);
            if (len < nearestLen) { nearestLen = len; nearest = p.Owner.Id; }
            any = true;
        }
        if (!any) return false;
        var home = Middle(gm, out _) - self;
        if (home.LengthSquared() > 1e-4f) away = Vector2.Normalize(away) + 0.6f * Vector2.Normalize(home);
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : new Vector2(0, 1);
        return true;
    }

    // The middle of the spawn points (the middle of the island) and their mean distance from it.
    private static Vector2 Middle(GameManager gm, out float radius)
    {
        var spawns = gm.GetRespawn();
        radius = 4f;
        if (spawns == null || spawns.Count == 0) return Vector2.Zero;
        var mid = Vector2.Zero;
        foreach (var sp in spawns) mid += Flat(sp);
        mid /= spawns.Count;
        float r = 0;
        foreach (var sp in spawns) r += Vector2.Distance(Flat(sp), mid);
        radius = Math.Max(1f, r / spawns.Count);
        return mid;
    }

    private void Remember(GameManager gm)
    {
        int slot = _seenFrames % History;
        int n = 0;
        foreach (var p in gm.Players)
        {
            if (n == MaxSeen) break;
            if (p.IsDie()) continue;
            _seenId[slot, n] = p.Owner.Id;
            _seenPos[slot, n] = p.Node.Position;
            _seenHit[slot, n] = p.IsHit();
            var f = Flat(p.Node.Forward);
            _seenFacing[slot, n] = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.Zero;
            n++;
        }
        _seenCount[slot] = n;
        _seenFrames++;
    }

    // How fighter <paramref name="id"/> looked <paramref name="framesAgo"/> frames ago (the oldest remembered at most).
    private bool Seen(int id, int framesAgo, out Vector3 position, out bool hit)
    {
        position = default;
        hit = false;
        if (_seenFrames == 0) return false;
        framesAgo = Math.Min(framesAgo, Math.Min(_seenFrames, History) - 1);
        int slot = (_seenFrames - 1 - framesAgo) % History;
        for (int i = 0; i < _seenCount[slot]; i++)
        {
            if (_seenId[slot, i] != id) continue;
            position = _seenPos[slot, i];
            hit = _seenHit[slot, i];
            return true;
        }
        return false;
    }

    // Which way fighter <paramref name="id"/> faced <paramref name="framesAgo"/> frames ago.
    private Vector2 Facing(int id, int framesAgo)
    {
        if (_seenFrames == 0) return Vector2.Zero;
        framesAgo = Math.Min(framesAgo, Math.Min(_seenFrames, History) - 1);
        int slot = (_seenFrames - 1 - framesAgo) % History;
        for (int i = 0; i < _seenCount[slot]; i++)
            if (_seenId[slot, i] == id) return _seenFacing[slot, i];
        return Vector2.Zero;
    }

    // Knocked at any moment of the last second before what the bot sees now.
    private bool KnockedLately(int id)
    {
        int span = (int)(LeaveAloneAfterHit / _host.FrameTime);
        int oldest = Math.Min(_lag + span, Math.Min(_seenFrames, History) - 1);
        for (int ago = _lag; ago <= oldest; ago++)
            if (Seen(id, ago, out _, out bool hit) && hit) return true;
        return false;
    }
}
