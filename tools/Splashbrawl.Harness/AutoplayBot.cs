using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Harness;

/// <summary>How one match went.</summary>
public readonly record struct MatchOutcome(bool Won, int Kills, double Seconds, int Frames, bool Error, string? Reason);

/// <summary>
/// A player made of injected pointer input: taps the start button where the layout put it, presses the
/// floating stick, drags towards an opponent (or back towards the middle when the ground ahead ends),
/// lets go near the opponent to swing, and taps the result screen's buttons. Plays on a <see cref="HeadlessHost"/>.
/// By default it plays like a casual player (see AutoplayBot.Casual.cs); with <see cref="FixedSkill"/> set it
/// plays the sharp way: every frame straight at the nearest fighter, swinging as soon as it is in reach.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>A match that has not ended after this many frames counts as an error.</summary>
    public const int FrameLimit = 60 * 240;

    private const float DragPixels = 160f;
    private const float SwingRange = 2.1f;
    private const float LookAhead = 1.6f;

    private readonly HeadlessHost _host;
    private readonly bool _revive;
    private readonly GameRandom _rng;
    private Vector2 _origin;
    private bool _pressed;
    private int _pressFrames;
    private int _waitFrames;
    // Each match the bot plays at its own skill: a clumsy bot aims worse and now and then dashes off wildly.
    private float _skill = 1f;
    private float _aimError;
    private int _aimFrames;
    private int _dashFrames;
    private Vector2 _dashDir;

    /// <summary>When set, every frame the pointer is held is written as a screenshot-verb tap (reference layout, origin top-left).</summary>
    public List<string>? Record { get; set; }

    /// <summary>When set, notable frames are written here ("start 132", "rating 260", "end 700 Victory", "payout 760").</summary>
    public List<string>? Events { get; set; }

    private int _knocked;

    /// <summary>
    /// When set, the sharp player at this skill from 0 (aims worse, now and then dashes off wildly) to 1
    /// (dead on) instead of the casual one.
    /// </summary>
    public float? FixedSkill { get; set; }

    /// <summary>Times the player's fighter went into the water without having been knocked first, over all matches.</summary>
    public int SelfFalls { get; private set; }

    private double _lastHitAt = -100;
    private bool _held;
    private bool _rating;
    private int _arrows;
    // A person reads the offer for a moment before taking it.
    private int _reviveSeen;
    private Vector2 _at;

    private void Down(Vector2 p) { _held = true; _at = Snap(p); _host.PointerDown(_at.X, _at.Y); }
    private void Move(Vector2 p) { _at = Snap(p); _host.PointerMove(_at.X, _at.Y); }

    // A recorded point is written in the script's whole units, which the window maps back to its own pixels: while
    // recording, the bot presses exactly there, so a landscape window (where a unit is not a pixel) replays the
    // same match instead of one a fraction of a pixel off that drifts apart after a while.
    private Vector2 Snap(Vector2 p)
    {
        var px = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        if (Record == null) return px;
        var s = ScriptPoint(px);
        _atScript = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
        return WindowPoint(_atScript);
    }

    private Vector2 _atScript;
    private void Up() { _held = false; _host.PointerUp(); }

    public AutoplayBot(HeadlessHost host, bool revive, int seed)
    {
        _host = host;
        _revive = revive;
        _rng = new GameRandom(seed ^ 0x5bd1e995);
    }

    /// <summary>Frames stepped by the bot so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>When above 0, the game is paused for <see cref="PauseFrames"/> frames about every this many frames
    /// (while the bot holds the pointer, so no press or release falls into the pause).</summary>
    public int PauseEvery { get; set; }

    /// <summary>Length of each inserted pause in frames.</summary>
    public int PauseFrames { get; set; } = 90;

    /// <summary>Pauses inserted so far.</summary>
    public int PausesInserted { get; private set; }

    private long _lastPause;

    /// <summary>
    /// Plays one match from the title screen: start tap, play, result screen, until the scene reloads.
    /// <paramref name="tripleReward"/> picks the tripled reward over collect after a win.
    /// </summary>
    public MatchOutcome PlayMatch(bool tripleReward, Action? perFrame = null)
    {
        int startLoads = _host.LoadCount;
        int startErrors = _host.ExceptionCount;
        int frames = 0;
        bool ended = false, won = false, started = false;
        int kills = 0;
        double startTime = 0, endTime = 0;
        bool revived = false;
        _pressed = false;
        _knocked = 0;
        _waitFrames = 0;
        _skill = FixedSkill ?? 0f;
        _dashFrames = 0;
        ResetCasual();

        // Title: let it settle for a moment, then tap the start button where it is drawn.
        for (int i = 0; i < 10; i++) { Step(perFrame); frames++; }
        if (Collect)
        {
            long before = FramesRun;
            var why = VisitCollections(perFrame);
            frames += (int)(FramesRun - before);
            if (why != null) return new MatchOutcome(false, 0, 0, frames, true, "collections: " + why);
        }
        var start = ScreenContent.Last?.StartButton;
        if (start == null) return new MatchOutcome(false, 0, 0, 0, true, "no start button");
        Tap(start);
        frames += 2;

        while (_host.LoadCount == startLoads)
        {
            if (frames > FrameLimit)
            {
                Release();
                var g = GameManager.Instance;
                var l = ScreenContent.Last;
                string state = $"started={started} ended={ended} hud={l?.Hud.Owner.ActiveInHierarchy} end={l?.End.Owner.ActiveInHierarchy} title={l?.Title.Owner.ActiveInHierarchy} fighters={g?.GetPlayerCount()} stick={l?.JoyStick.Enabled}";
                if (g != null) foreach (var f in g.Players) state += $" [{f.Owner.Name} mine={f.IsMine()} at={f.Node.Position} hit={f.IsHit()} atk={f.IsAttack()} ground={GroundAt(f.Node.Position)}]";
                return new MatchOutcome(false, kills, 0, frames, true, "match did not end within the frame limit: " + state);
            }
            var gm = GameManager.Instance;
            var end = ScreenContent.Last?.End;
            var hud = ScreenContent.Last?.Hud;
            var me = gm?.GetMyPlayer();
            if (gm == null || end == null || hud == null || me == null)
                return new MatchOutcome(false, kills, 0, frames, true, "scene parts missing");

            if (!started && ScreenContent.Last!.JoyStick.Enabled && hud.Owner.ActiveInHierarchy)
            {
                started = true;
                startTime = _host.Time.Now;
                Events?.Add($"start {_host.Time.FrameCount}");
            }

            if (me.IsHit()) _lastHitAt = _host.Time.Now;
            if (end.Owner.ActiveInHierarchy)
            {
                if (!ended)
                {
                    ended = true;
                    won = end.Result;
                    if (!won && _host.Time.Now - _lastHitAt > KnockBackTuning.RecoverDelay + 1f) SelfFalls++;
                    kills = me.GetKill();
                    endTime = _host.Time.Now;
                    Events?.Add($"end {_host.Time.FrameCount} {(won ? "Victory" : "Lose")}");
                    Release();
                }
                if (_waitFrames > 0) { _waitFrames--; }
                else if (Shown(end.Btt_Revive) && _revive && !revived && !won && ++_reviveSeen > 150)
                {
                    _reviveSeen = 0;
                    revived = true;
                    ended = false;
                    Events?.Add($"tap {_host.Time.FrameCount + 1} Btt_Revive");
                    Tap(end.Btt_Revive!);
                    frames += 2;
                    _waitFrames = 10;
                    continue;
                }
                else if (won && tripleReward && Shown(end.Btt_Reward))
                {
                    Events?.Add($"tap {_host.Time.FrameCount + 1} Btt_Reward");
                    Tap(end.Btt_Reward!);
                    frames += 2;
                    _waitFrames = 600;
                    continue;
                }
                else if (won && Ready(end.Btt_Collect))
                {
                    Events?.Add($"tap {_host.Time.FrameCount + 1} Btt_Collect");
                    Tap(end.Btt_Collect!);
                    frames += 2;
                    _waitFrames = 600;
                    continue;
                }
                else if (!won && Ready(end.Btt_Continue) && (!_revive || revived || !Shown(end.Btt_Revive)))
                {
                    Events?.Add($"tap {_host.Time.FrameCount + 1} Btt_Continue");
                    Tap(end.Btt_Continue!);
                    frames += 2;
                    _waitFrames = 600;
                    continue;
                }
            }
            else if (started && hud.Owner.ActiveInHierarchy)
            {
                bool rating = hud.Text_HitGuide != null && hud.Text_HitGuide.Enabled;
                if (rating && !_rating) Events?.Add($"rating {_host.Time.FrameCount} {hud.Text_HitGuide!.Value}");
                _rating = rating;
                int arrows = 0;
                if (Events != null && hud.Nav != null)
                    for (int i = 0; i < hud.Nav.ChildCount; i++) if (hud.Nav.GetChild(i).ActiveSelf) arrows++;
                if (arrows > 0 && _arrows == 0) Events?.Add($"arrows {_host.Time.FrameCount} {arrows}");
                _arrows = arrows;
                // Knock-outs, for screenshots of the splash (it is at its biggest about 0.35 s later).
                int knocked = gm.GetKillCount();
                if (knocked > _knocked) Events?.Add($"knockout {_host.Time.FrameCount} {knocked}");
                _knocked = knocked;
                if (FixedSkill != null) Steer(gm, me); else SteerCasual(gm, me);
            }

            Step(perFrame);
            frames++;
        }
        Release();
        bool error = _host.ExceptionCount != startErrors;
        return new MatchOutcome(won, kills, endTime - startTime, frames, error, error ? "exceptions in game callbacks" : (ended ? null : "scene reloaded before the match ended"));
    }

    private void Steer(GameManager gm, PlayerCtrl me)
    {
        var pos = me.Node.Position;
        PlayerCtrl? target = null;
        float best = float.MaxValue;
        foreach (var p in gm.Players)
        {
            if (p == me || p.IsDie()) continue;
            float d = Vector2.DistanceSquared(Flat(p.Node.Position), Flat(pos));
            if (d < best) { best = d; target = p; }
        }

        // Knocked back or swinging: the fighter ignores the stick; keep the finger up.
        if (me.IsAttack())
        {
            Release();
            return;
        }

        Vector2 dir;
        if (target == null) dir = -Flat(pos);
        else dir = Flat(target.Node.Position) - Flat(pos);
        float dist = dir.Length();
        if (dist > 1e-4f) dir /= dist; else dir = new Vector2(0, 1);

        if (--_aimFrames <= 0)
        {
            _aimFrames = 30;
            _aimError = _rng.Range(-1f, 1f) * (1f - _skill) * 70f * (MathF.PI / 180f);
        }
        dir = Rotate(dir, _aimError);

        if (_dashFrames <= 0 && _rng.Range(0f, 1f) < (1f - _skill) * 0.012f)
        {
            _dashFrames = 45;
            float a = _rng.Range(0f, MathF.PI * 2f);
            _dashDir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        if (_dashFrames > 0)
        {
            _dashFrames--;
            dir = _dashDir;
        }
        // Keep off the edge: no ground a little ahead means turn towards the middle.
        else if (!GroundAt(pos + new Vector3(dir.X, 0, dir.Y) * LookAhead) || !GroundAt(pos))
        {
            var home = -Flat(pos);
            if (home.LengthSquared() > 1e-4f) dir = Vector2.Normalize(home);
        }
        else if (target != null && dist < SwingRange && _pressed && _pressFrames > 6)
        {
            // Close to the opponent: let go to swing.
            Release();
            return;
        }

        Drag(dir);
    }

    // Presses somewhere in the lower middle of the screen on the first frame, then drags the finger along dir.
    private void Drag(Vector2 dir)
    {
        if (!_pressed)
        {
            _origin = new Vector2(540 + _rng.Range(-120, 120), 520 + _rng.Range(-80, 80)) * Scale;
            Down(_origin);
            _pressed = true;
            _pressFrames = 0;
        }
        else
        {
            Move(_origin + dir * DragPixels * Scale);
            _pressFrames++;
        }
    }

    private bool GroundAt(Vector3 p)
    {
        var world = _host.Scene.FindSystem<PhysicsWorld>();
        if (world == null) return true;
        return world.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, 8f, Layers.Mask(Layers.Floor), out _, hitTriggers: false);
    }

    private float Scale => _host.Scene.GetSystem<UiSystem>().ScaleFactor;

    private void Release()
    {
        if (_pressed) Up();
        _pressed = false;
    }

    private void Tap(Component b)
    {
        Release();
        var rect = b.Owner.GetComponent<UiRect>()!;
        Down(rect.ScreenPosition);
        Step(null);
        Up();
        Step(null);
    }

    // A window point (pixels, origin bottom-left) in the screenshot script's coordinates, the inverse of its
    // mapping: the 1080 x 1920 reference centred in a portrait window, the landscape canvas from the top-left corner.
    private Vector2 ScriptPoint(Vector2 p)
    {
        float w = _host.ScreenWidth, h = _host.ScreenHeight;
        if (w > h)
        {
            var wide = Splashbrawl.Content.UiStyle.LandscapeReference;
            float k = MathF.Min(w / wide.X, h / wide.Y);
            return new Vector2(p.X / k, (h - p.Y) / k);
        }
        float r = MathF.Min(w / 1080f, h / 1920f);
        return new Vector2((p.X - w / 2f) / r + 540f, (h - p.Y - h / 2f) / r + 960f);
    }

    // A script point where the window puts it (pixels, origin bottom-left): the window's own mapping, step for step.
    private Vector2 WindowPoint(Vector2 s)
    {
        float w = _host.ScreenWidth, h = _host.ScreenHeight;
        Vector2 topLeft;
        if (w > h)
        {
            var wide = Splashbrawl.Content.UiStyle.LandscapeReference;
            float k = MathF.Min(w / wide.X, h / wide.Y);
            topLeft = s * k;
        }
        else
        {
            float r = MathF.Min(w / 1080f, h / 1920f);
            topLeft = new Vector2((s.X - 540f) * r + w * 0.5f, (s.Y - 960f) * r + h * 0.5f);
        }
        return new Vector2(topLeft.X, h - topLeft.Y);
    }

    private void Step(Action? perFrame)
    {
        if (Record != null)
        {
            // The window replays with a real clock of exactly frame × frame time; keep the same one here.
            _host.AdvanceRealClock = false;
            _host.RealClock = (_host.Time.FrameCount + 1) * (double)_host.FrameTime;
        }
        if (Record != null && _held)
        {
            Record.Add($"--tap {(int)_atScript.X},{(int)_atScript.Y}@{_host.Time.FrameCount + 1}");
        }
        if (PauseEvery > 0 && _held && _host.Pointer.Held && FramesRun - _lastPause >= PauseEvery) InsertPause();
        if (perFrame != null) perFrame();
        else _host.Step();
        FramesRun++;
    }

    // Frames in which the game stands still under the pause screen; a pause never changes how a seed plays out.
    private void InsertPause()
    {
        _lastPause = FramesRun;
        PausesInserted++;
        _host.Pause.Pause(PauseCause.Player);
        for (int i = 0; i < PauseFrames; i++) _host.Step();
        _host.Pause.Resume();
    }

    private static bool Shown(Component? b) => b != null && b.Owner.ActiveInHierarchy;

    // Popped in: shown and at (almost) the full scale the window's shape gives it, so a tap lands on it.
    private static bool Ready(Component? b) => Shown(b) && b!.Node.LocalScale.X > 0.95f * Splashbrawl.Platform.Ui.ShapeLayout.RestScaleOf(b.Owner);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
