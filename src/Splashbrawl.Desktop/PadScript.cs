using System.Globalization;
using System.Numerics;
using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop;

/// <summary>
/// A gamepad for scripted runs, driven through SDL's real gamepad path: the left stick held at a position and
/// buttons held over ranges of frames; it is plugged in from the first frame unless told otherwise, and can be
/// pulled out and plugged in again at given frames.
/// </summary>
public sealed class PadScript
{
    private readonly List<(int First, int Last, Vector2 Stick)> _sticks = new();
    private readonly List<(int First, int Last, GamepadButton Button)> _buttons = new();
    private readonly SortedDictionary<int, bool> _plug = new();

    /// <summary>Nothing scripted yet.</summary>
    public bool IsEmpty => _sticks.Count == 0 && _buttons.Count == 0 && _plug.Count == 0;

    /// <summary>Parses "X,Y@F1-F2" (stick x right, y up); false when malformed.</summary>
    public bool TryAddStick(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || !TryRange(at[1], out int f1, out int f2)) return false;
        var v = at[0].Split(',');
        if (v.Length != 2 || !float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(v[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        _sticks.Add((f1, f2, new Vector2(x, y)));
        return true;
    }

    /// <summary>Parses "NAME@F1-F2" with a <see cref="GamepadButton"/> name (south, start, dpadleft, …); false when malformed.</summary>
    public bool TryAddButton(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2 || !TryRange(at[1], out int f1, out int f2)) return false;
        if (!Enum.TryParse(at[0], ignoreCase: true, out GamepadButton b) || !Enum.IsDefined(b)) return false;
        _buttons.Add((f1, f2, b));
        return true;
    }

    /// <summary>The pad is pulled out (false) or plugged in (true) at <paramref name="frame"/>.</summary>
    public void AddPlug(int frame, bool plugged) => _plug[frame] = plugged;

    private static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        var r = text.Split('-');
        if (r.Length == 1 && int.TryParse(r[0], out first)) { last = first; return first >= 1; }
        return r.Length == 2 && int.TryParse(r[0], out first) && int.TryParse(r[1], out last) && first >= 1 && last >= first;
    }

    /// <summary>The pad at <paramref name="frame"/>: plugged in or not, its stick and its held buttons (bit per button).</summary>
    public void Sample(int frame, out bool plugged, out Vector2 stick, out int buttons)
    {
        plugged = true;
        foreach (var (f, p) in _plug) { if (f > frame) break; plugged = p; }
        stick = Vector2.Zero;
        buttons = 0;
        foreach (var s in _sticks) if (frame >= s.First && frame <= s.Last) stick = s.Stick;
        foreach (var b in _buttons) if (frame >= b.First && frame <= b.Last) buttons |= 1 << (int)b.Button;
    }
}
