using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// Menus without a mouse: the focus is one button of the top-most shown canvas that has buttons for it. The
/// directions of either key set, the D-pad and the left stick move it to the nearest button that way, Tab and
/// Shift+Tab walk the reading order (left and right adjust a button that takes them, a slider's row); a key set's confirm (not with Alt held), keypad Enter or the pad's south
/// button presses it, the back key (Escape), a key set's back or the pad's east button raises the canvas's back event. The focus starts
/// on the screen's main action (<see cref="Button.FocusPriority"/>) and goes back there when the focused button
/// hides; a screen that had the focus before another opened over it gets its button back when that one goes. The highlight shows from the first key or pad press and hides when the pointer goes down; a key press
/// while it is hidden only shows it. Nothing is read in the frame the game paused or resumed. While a text field
/// has the focus the key sets' keys are its typing: the arrows, Tab, Enter and Escape (and the pads) still work.
/// </summary>
internal sealed class FocusNavigator
{
    private const float StickPress = 0.5f;
    private readonly List<Button> _candidates = new();
    private readonly int[] _stickDir = { -1, -1, -1, -1 };
    private Canvas? _canvas;
    private Canvas? _lastCanvas;
    private readonly Dictionary<Canvas, Button> _lastFocus = new();
    private Button? _held;
    // A held left or right repeats on a button that takes them (a slider's row): after RepeatDelay, every RepeatStep.
    private const float RepeatDelay = 0.4f, RepeatStep = 0.1f;
    private int _repeatDir;
    private float _repeatHeld;

    public Button? Focused { get; private set; }
    public bool Visible { get; private set; }

    public void Focus(Button? b)
    {
        if (Focused == b) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = b;
        if (b != null) b.IsFocused = true;
    }

    public void PointerPressed(Button? pressed)
    {
        Visible = false;
        if (pressed != null && Qualifies(pressed)) Focus(pressed);
    }

    private static bool Qualifies(Button b) => b.Exists && b.Enabled && b.Interactable && b.Focusable && b.Owner.ActiveInHierarchy;

    /// <summary>Picks the focus canvas and its buttons from the last layout's focusable list, then reads the keys.</summary>
    public void Update(List<(Button Button, Canvas Canvas)> focusables, GameHost host, bool keysHeld = false)
    {
        _canvas = null;
        _candidates.Clear();
        for (int i = focusables.Count - 1; i >= 0; i--)
        {
            var (b, c) = focusables[i];
            if (!Qualifies(b) || !c.Exists || !c.IsActiveAndEnabled || !OnCanvas(b, c)) continue;
            _canvas ??= c;
            if (c == _canvas) _candidates.Add(b);
        }
        _candidates.Reverse();
        if (_canvas != _lastCanvas) ReturnTo(_canvas);
        if (Focused != null && (!Qualifies(Focused) || !_candidates.Contains(Focused))) Focus(null);
        if (Focused == null) Focus(Default());

        if (_held != null && (!_held.Exists || !ConfirmHeld(host)))
        {
            _held.IsPressed = false;
            _held = null;
        }
        if (host.Pause.ChangedThisFrame || keysHeld) { ReadStick(host); return; }

        // A text field with the focus takes the printable keys (the key sets' letters among them) as typing.
        bool typing = Focused is { TakesText: true };
        int dir = ReadDirection(host, typing);
        var k = host.Keyboard;
        bool tab = k.WentDown(KeyCode.Tab);
        if ((dir >= 0 || tab) && Focused != null)
        {
            // A field being typed in moves its cursor at once: the typing already shows where the keys are.
            if (!Visible && !typing) Visible = true;
            else if (tab) Focus(Step(k.ShiftHeld ? -1 : 1));
            else if (dir >= 2 && Focused.OnAdjust != null) Adjust(Focused, dir == 2 ? -1 : 1, host);
            else Focus(Nearest(dir) ?? Focused);
            Visible = true;
        }

        Repeat(host, dir, typing);

        if (ConfirmWentDown(host, typing) && Focused != null)
        {
            Visible = true;
            var b = Focused;
            b.IsPressed = true;
            _held = b;
            try { b.Click(); }
            catch (Exception e) when (host.ReportException(e)) { }
        }
        if (BackWentDown(host, typing) && _canvas != null && _canvas.OnBack.ListenerCount + _canvas.OnBack.PersistentCount > 0)
        {
            try { _canvas.OnBack.Invoke(); }
            catch (Exception e) when (host.ReportException(e)) { }
        }
    }

    // A screen that opened over another (the pause, a question) hands the focus back where it was on the one
    // below once it goes, not to that screen's first button.
    private void ReturnTo(Canvas? canvas)
    {
        if (_lastCanvas != null && _lastCanvas.Exists && Focused != null) _lastFocus[_lastCanvas] = Focused;
        _lastCanvas = canvas;
        if (canvas == null || !_lastFocus.TryGetValue(canvas, out var b)) return;
        if (Qualifies(b) && _candidates.Contains(b)) Focus(b);
    }

    private void Repeat(GameHost host, int pressed, bool typing)
    {
        int held = Focused?.OnAdjust != null && (Visible || typing) ? HeldHorizontal(host, typing) : 0;
        if (held == 0 || pressed >= 0 || held != _repeatDir)
        {
            _repeatDir = held;
            _repeatHeld = 0f;
            return;
        }
        float before = _repeatHeld;
        _repeatHeld += host.Time.UnscaledDeltaTime;
        int steps = Ticks(_repeatHeld) - Ticks(before);
        for (int i = 0; i < steps && Focused?.OnAdjust != null; i++) Adjust(Focused, held, host);
    }

    // Repeats due after holding for t seconds.
    private static int Ticks(float t) => t < RepeatDelay ? 0 : (int)((t - RepeatDelay) / RepeatStep) + 1;

    // −1 while only a left is held (either set, the arrows, a D-pad), +1 for a right, 0 otherwise.
    private static int HeldHorizontal(GameHost host, bool typing)
    {
        var k = host.Keyboard;
        var b = host.Bindings;
        bool left = k.IsHeld(KeyCode.Left) || !typing && (k.IsHeld(b.Set1.Left) || k.IsHeld(b.Set2.Left));
        bool right = k.IsHeld(KeyCode.Right) || !typing && (k.IsHeld(b.Set1.Right) || k.IsHeld(b.Set2.Right));
        for (int i = 0; i < Gamepads.Count; i++)
        {
            var p = host.Gamepads[i];
            if (!p.Connected) continue;
            left |= p.IsHeld(GamepadButton.DPadLeft);
            right |= p.IsHeld(GamepadButton.DPadRight);
        }
        return left == right ? 0 : left ? -1 : 1;
    }

    private static void Adjust(Button b, int by, GameHost host)
    {
        try { b.OnAdjust?.Invoke(by); }
        catch (Exception e) when (host.ReportException(e)) { }
    }

    private Button? Default()
    {
        Button? best = null;
        for (int pass = 0; pass < 2 && best == null; pass++)
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            // A card scrolled out of its row is a last resort.
            if (pass == 0 && !InsideClip(b)) continue;
            if (best == null || b.FocusPriority > best.FocusPriority || (b.FocusPriority == best.FocusPriority && ReadsBefore(b, best))) best = b;
        }
        return best;
    }

    // On the canvas, or in a row that is (a row's cards run past the edges; a panel parked beside the screen does not count).
    private static bool OnCanvas(Button b, Canvas c)
    {
        var size = c.Size;
        var p = Centre(b);
        if (p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y) return true;
        var scroll = ScrollOf(b);
        var view = scroll?.Owner.GetComponent<UiRect>();
        if (view == null) return false;
        var v = view.DrawnCenter;
        return v.X >= 0 && v.Y >= 0 && v.X <= size.X && v.Y <= size.Y;
    }

    private static bool InsideClip(Button b)
    {
        var r = b.Owner.GetComponent<UiRect>();
        return r == null || !r.HasClip || r.Clip.Contains(r.DrawnCenter);
    }

    private static ScrollView? ScrollOf(Button b)
    {
        for (var o = b.Owner.Parent; o != null; o = o.Parent)
        {
            var s = o.GetComponent<ScrollView>();
            if (s != null && s.Enabled) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static Vector2 Centre(Button b) => b.Owner.GetComponent<UiRect>()?.DrawnCenter ?? Vector2.Zero;

    // Top to bottom, then left to right (canvas y grows upwards).
    private static bool ReadsBefore(Button a, Button b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    private Button? Step(int by)
    {
        if (_candidates.Count == 0 || Focused == null) return Focused;
        // Reading order without sorting a list: the next (or previous) button after the focused one.
        Button? next = null, wrap = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == Focused) continue;
            bool after = by > 0 ? ReadsBefore(Focused, b) : ReadsBefore(b, Focused);
            if (after && (next == null || (by > 0 ? ReadsBefore(b, next) : ReadsBefore(next, b)))) next = b;
            if (wrap == null || (by > 0 ? ReadsBefore(b, wrap) : ReadsBefore(wrap, b))) wrap = b;
        }
        return next ?? wrap ?? Focused;
    }

    private static readonly Vector2[] s_dirs = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    private Button? Nearest(int dir)
    {
        if (Focused == null) return null;
        var from = Centre(Focused);
        var way = s_dirs[dir];
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (b == Focused) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // 0 up, 1 down, 2 left, 3 right; −1 none.
    private int ReadDirection(GameHost host, bool typing)
    {
        var k = host.Keyboard;
        var b = host.Bindings;
        // The arrows move in menus whatever the sets say.
        int dir = k.WentDown(KeyCode.Up) ? 0 : k.WentDown(KeyCode.Down) ? 1 : k.WentDown(KeyCode.Left) ? 2 : k.WentDown(KeyCode.Right) ? 3 : -1;
        for (int s = 0; s < 2 && dir < 0 && !typing; s++)
        {
            var set = b[s];
            if (k.WentDown(set.Up)) dir = 0;
            else if (k.WentDown(set.Down)) dir = 1;
            else if (k.WentDown(set.Left)) dir = 2;
            else if (k.WentDown(set.Right)) dir = 3;
        }
        var pads = host.Gamepads;
        for (int i = 0; i < Gamepads.Count && dir < 0; i++)
        {
            var p = pads[i];
            if (!p.Connected) continue;
            if (p.WentDown(GamepadButton.DPadUp)) dir = 0;
            else if (p.WentDown(GamepadButton.DPadDown)) dir = 1;
            else if (p.WentDown(GamepadButton.DPadLeft)) dir = 2;
            else if (p.WentDown(GamepadButton.DPadRight)) dir = 3;
        }
        int stick = ReadStick(host);
        return dir >= 0 ? dir : stick;
    }

    // A stick pushed past half way counts once, like a key; it must come back before it counts again.
    private int ReadStick(GameHost host)
    {
        int pressed = -1;
        for (int i = 0; i < Gamepads.Count; i++)
        {
            var s = host.Gamepads[i].LeftStick;
            int d = -1;
            if (s.Length() >= StickPress) d = MathF.Abs(s.Y) >= MathF.Abs(s.X) ? (s.Y > 0 ? 0 : 1) : (s.X < 0 ? 2 : 3);
            if (d >= 0 && d != _stickDir[i] && pressed < 0) pressed = d;
            _stickDir[i] = d;
        }
        return pressed;
    }

    private static bool ConfirmWentDown(GameHost host, bool typing)
    {
        var k = host.Keyboard;
        var b = host.Bindings;
        // Alt+Enter belongs to the window (fullscreen). A text field is sent with Enter, whatever the sets say.
        if (typing) { if (!k.AltHeld && (k.WentDown(KeyCode.Enter) || k.WentDown(KeyCode.KeypadEnter))) return true; }
        else if (!k.AltHeld && (k.WentDown(b.Set1.Confirm) || k.WentDown(b.Set2.Confirm) || k.WentDown(KeyCode.KeypadEnter))) return true;
        return host.Gamepads.AnyWentDown(host.PadBindings.Confirm);
    }

    private static bool ConfirmHeld(GameHost host)
    {
        var k = host.Keyboard;
        var b = host.Bindings;
        if (k.IsHeld(b.Set1.Confirm) || k.IsHeld(b.Set2.Confirm) || k.IsHeld(KeyCode.KeypadEnter)) return true;
        for (int i = 0; i < Gamepads.Count; i++) if (host.Gamepads[i].IsHeld(host.PadBindings.Confirm)) return true;
        return false;
    }

    private static bool BackWentDown(GameHost host, bool typing)
    {
        var k = host.Keyboard;
        var b = host.Bindings;
        // While typing, Backspace and Q are text: only Escape and a pad go back.
        if (typing) return host.Pointer.BackPressed || host.Gamepads.AnyWentDown(host.PadBindings.Back);
        return host.Pointer.BackPressed || k.WentDown(b.Set1.Back) || k.WentDown(b.Set2.Back) || host.Gamepads.AnyWentDown(host.PadBindings.Back);
    }

    public void Clear()
    {
        _lastFocus.Clear();
        _lastCanvas = null;
        Focus(null);
        _held = null;
        _canvas = null;
        _candidates.Clear();
    }
}
