namespace Splashbrawl.Platform.Input;

/// <summary>
/// The keyboard as of this frame, per key code (<see cref="KeyCode"/>): held, went down, went up. The host sets
/// each key's raw state (and reports a press and release that both fell inside one frame as a tap); the frame
/// turns that into edges once at its start. A tap counts as held for the frame it came in and as released the
/// next, so a quick press is never lost; a key let go and pressed again within one frame goes down again.
/// The characters typed within a frame (as the keyboard's layout makes them, a paste among them) come with it.
/// </summary>
public sealed class KeyboardState
{
    private readonly bool[] _raw = new bool[KeyCode.Count];
    private readonly bool[] _tapped = new bool[KeyCode.Count];
    private readonly bool[] _held = new bool[KeyCode.Count];
    private readonly bool[] _down = new bool[KeyCode.Count];
    private readonly bool[] _up = new bool[KeyCode.Count];
    private readonly char[] _typedFeed = new char[MaxTyped];
    private readonly char[] _typed = new char[MaxTyped];
    private int _typedFeedCount, _typedCount;

    /// <summary>Most characters one frame takes (a longer paste is cut there).</summary>
    public const int MaxTyped = 128;

    /// <summary>The characters typed this frame, in order (no control characters).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>
    /// True while a text field has the keys: the printable keys type into it, so the pause key and the menus'
    /// key sets leave them alone. The interface sets it.
    /// </summary>
    public bool TextEntry { get; set; }

    /// <summary>True while either Control key is held.</summary>
    public bool ControlHeld => _held[KeyCode.LeftControl] || _held[KeyCode.RightControl];

    /// <summary>True when at least one key went down this frame.</summary>
    public bool AnyWentDown { get; private set; }

    /// <summary>True while the key is held (including the frame it went down).</summary>
    public bool IsHeld(int key) => (uint)key < KeyCode.Count && _held[key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WentDown(int key) => (uint)key < KeyCode.Count && _down[key];

    /// <summary>True in the frame the key was released.</summary>
    public bool WentUp(int key) => (uint)key < KeyCode.Count && _up[key];

    /// <summary>True while either Alt key is held.</summary>
    public bool AltHeld => _held[KeyCode.LeftAlt] || _held[KeyCode.RightAlt];

    /// <summary>True while either Shift key is held.</summary>
    public bool ShiftHeld => _held[KeyCode.LeftShift] || _held[KeyCode.RightShift];

    /// <summary>Host feed: the key's raw state now.</summary>
    public void SetRaw(int key, bool held)
    {
        if ((uint)key < KeyCode.Count) _raw[key] = held;
    }

    /// <summary>Host feed: the key's raw state now.</summary>
    public bool GetRaw(int key) => (uint)key < KeyCode.Count && _raw[key];

    /// <summary>
    /// Host feed: the key was pressed within this frame, whatever its raw state says now (pressed and released
    /// again, or let go and pressed again while it counted as held): it goes down this frame.
    /// </summary>
    public void Tap(int key)
    {
        if ((uint)key < KeyCode.Count) _tapped[key] = true;
    }

    /// <summary>Host feed: <paramref name="c"/> was typed (control characters and what a frame cannot hold are dropped).</summary>
    public void Type(char c)
    {
        if (!char.IsControl(c) && !char.IsSurrogate(c) && _typedFeedCount < MaxTyped) _typedFeed[_typedFeedCount++] = c;
    }

    /// <summary>Host feed: each character of <paramref name="text"/> was typed (a paste).</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++) Type(text[i]);
    }

    /// <summary>Host feed: every key let go (the window lost the keyboard).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_tapped);
        _typedFeedCount = 0;
    }

    /// <summary>Turns the raw feed into this frame's edges; the host calls it once at the start of a frame.</summary>
    public void Commit()
    {
        bool any = false;
        for (int k = 0; k < KeyCode.Count; k++)
        {
            bool held = _raw[k] || _tapped[k];
            bool was = _held[k];
            _down[k] = held && (!was || _tapped[k]);
            _up[k] = !held && was;
            _held[k] = held;
            _tapped[k] = false;
            any |= _down[k];
        }
        AnyWentDown = any;
        Array.Copy(_typedFeed, _typed, _typedFeedCount);
        _typedCount = _typedFeedCount;
        _typedFeedCount = 0;
    }
}
