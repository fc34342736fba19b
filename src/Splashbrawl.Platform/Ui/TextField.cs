using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A one-line text box on the <see cref="Button"/> of its object. While that button has the focus (moved there by
/// the keys or pads, or tapped), typed characters go in at the cursor; Backspace and Delete take one out (held,
/// they repeat); left and right, Home and End move the cursor; Control+V pastes (the window types the clipboard).
/// Pressing the button (Enter) is the field's submit. Only characters <see cref="Accepts"/> takes go in, at most
/// <see cref="MaxLength"/> of them. <see cref="Display"/> shows the value with a blinking cursor, or the
/// <see cref="Placeholder"/> while empty and not edited.
/// </summary>
public sealed class TextField : Component
{
    private string _value = "";
    private int _cursor;
    [NoClone] private Button? _button;
    [NoClone] private float _repeatHeld, _blink;
    [NoClone] private int _repeatKey;
    [NoClone] private string? _shownValue;
    [NoClone] private int _shownCursor = -1;
    [NoClone] private bool _shownCaret, _shownEditing;
    [NoClone] private readonly System.Text.StringBuilder _shown = new();

    // A held Backspace or Delete repeats after this long, then every step.
    private const float RepeatDelay = 0.4f, RepeatStep = 0.05f;

    /// <summary>The text that shows the value (a child's or the object's own).</summary>
    public Text? Display { get; set; }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the field is empty and not being edited.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The colour of the value.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>The colour of the placeholder.</summary>
    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>Most characters the value holds.</summary>
    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters go in (null: every printable one).</summary>
    public Func<char, bool>? Accepts { get; set; }

    /// <summary>Raised after the value changed by typing, deleting or <see cref="Value"/>.</summary>
    public event Action? Changed;

    /// <summary>The text typed so far; setting it puts the cursor at its end (cut to <see cref="MaxLength"/>, characters not taken left out).</summary>
    public string Value
    {
        get => _value;
        set
        {
            _shown.Clear();
            foreach (char c in value ?? "") if (_shown.Length < MaxLength && Takes(c)) _shown.Append(c);
            var v = _shown.ToString();
            _shownValue = null;
            _cursor = v.Length;
            if (v == _value) return;
            _value = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Where the cursor stands: characters before it (0 to the value's length).</summary>
    public int Cursor
    {
        get => _cursor;
        set => _cursor = Math.Clamp(value, 0, _value.Length);
    }

    /// <summary>The button that carries the field (made when the object had none).</summary>
    public Button Button => _button ??= Bind();

    /// <summary>True while the keys type into the field (its button has the focus).</summary>
    public bool Editing => _button != null && _button.IsFocused;

    /// <inheritdoc />
    protected internal override void Awake() => _button ??= Bind();

    private Button Bind()
    {
        var b = Owner.GetComponent<Button>() ?? Owner.AddComponent<Button>();
        b.TakesText = true;
        // Left and right reach the field as the focus's adjust, held ones repeating like a slider's.
        b.OnAdjust = by => Cursor = _cursor + by;
        b.Field = this;
        return b;
    }

    private bool Takes(char c) => !char.IsControl(c) && (Accepts == null || Accepts(c));

    /// <summary>One frame of the keyboard while the field has the focus: typed characters, deletions, Home and End.</summary>
    internal void TakeKeys(KeyboardState k, float unscaledSeconds)
    {
        _blink += unscaledSeconds;
        var typed = k.Typed;
        bool changed = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (_value.Length >= MaxLength || !Takes(c)) continue;
            _value = _value.Insert(_cursor, c.ToString());
            _cursor++;
            changed = true;
        }
        if (k.WentDown(KeyCode.Home)) _cursor = 0;
        if (k.WentDown(KeyCode.End)) _cursor = _value.Length;
        changed |= Delete(k, KeyCode.Backspace, unscaledSeconds) | Delete(k, KeyCode.Delete, unscaledSeconds);
        if (typed.Length > 0 || changed) _blink = 0f;
        if (changed) Changed?.Invoke();
    }

    // A press takes one character out; held past the delay, one more every step.
    private bool Delete(KeyboardState k, int key, float dt)
    {
        int times = 0;
        if (k.WentDown(key)) { times = 1; _repeatKey = key; _repeatHeld = 0f; }
        else if (_repeatKey == key && k.IsHeld(key))
        {
            float before = _repeatHeld;
            _repeatHeld += dt;
            times = Ticks(_repeatHeld) - Ticks(before);
        }
        else if (_repeatKey == key) _repeatKey = 0;
        bool any = false;
        for (int i = 0; i < times; i++)
        {
            if (key == KeyCode.Backspace && _cursor > 0) { _value = _value.Remove(--_cursor, 1); any = true; }
            else if (key == KeyCode.Delete && _cursor < _value.Length) { _value = _value.Remove(_cursor, 1); any = true; }
        }
        return any;
    }

    private static int Ticks(float t) => t < RepeatDelay ? 0 : (int)((t - RepeatDelay) / RepeatStep) + 1;

    /// <summary>Shows the value with the cursor (blinking while edited) or the placeholder; the interface calls it at each layout.</summary>
    internal void Refresh()
    {
        var d = Display;
        if (d == null) return;
        bool editing = Editing;
        bool caret = editing && _blink % 1f < 0.6f;
        if (ReferenceEquals(_shownValue, _value) && _shownCursor == _cursor && _shownCaret == caret && _shownEditing == editing) return;
        _shownValue = _value;
        _shownCursor = _cursor;
        _shownCaret = caret;
        _shownEditing = editing;
        if (_value.Length == 0 && !editing)
        {
            d.Value = Placeholder;
            d.Color = PlaceholderColor;
            return;
        }
        d.Color = TextColor;
        if (!editing) { d.Value = _value; return; }
        // The cursor is a bar between characters; a space keeps the text still while it blinks off.
        _shown.Clear();
        _shown.Append(_value, 0, _cursor).Append(caret ? '|' : ' ').Append(_value, _cursor, _value.Length - _cursor);
        d.Value = _shown.ToString();
    }
}
