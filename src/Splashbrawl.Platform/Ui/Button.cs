using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>
/// A tappable control. A tap is the pointer going down on the button (its rectangle's top-most graphic that
/// catches presses lies within the button) and coming up over the same button without a drag of a scroll view in
/// between. While held it is drawn pressed: shrunk to <see cref="PressedScale"/> and darkened.
/// </summary>
public sealed class Button : Component
{
    [NoClone] private UiEvent _onClick = new();

    /// <summary>The tap event.</summary>
    public UiEvent OnClick => _onClick;

    /// <summary>When false taps are ignored and the button is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Scale of the pressed look (about the button's centre).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Brightness of the pressed look (1 unchanged).</summary>
    public float PressedShade { get; set; } = 0.85f;

    /// <summary>Brightness while not interactable.</summary>
    public float DisabledShade { get; set; } = 0.6f;

    /// <summary>True while the pointer (or a confirm key on the focused button) holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>When false the keys and pads skip the button (it still takes taps).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Where the focus goes when its screen gets it, or when the focused button hides: the shown button with the
    /// highest priority (ties: the first in reading order). A screen's main action has the highest.
    /// </summary>
    public int FocusPriority { get; set; }

    /// <summary>
    /// When set, left and right on the keys or pads adjust the focused button (−1 left, +1 right, a slider's
    /// step) instead of moving the focus.
    /// </summary>
    public Action<int>? OnAdjust { get; set; }

    /// <summary>
    /// True for a <see cref="TextField"/>'s button: while it has the focus the printable keys type, so only the
    /// arrows, Tab, Enter and Escape (and the pads) move, press and go back.
    /// </summary>
    public bool TakesText { get; internal set; }

    [NoClone] internal TextField? Field;

    /// <summary>True while the keys and pads point at this button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Number of taps it fired (diagnostics and tests).</summary>
    public int TapCount { get; private set; }

    /// <summary>Fires the tap as if the player tapped it (nothing when not interactable or hidden).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        TapCount++;
        _onClick.Invoke();
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        _onClick = ((Button)source)._onClick.CloneFor(map);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsFocused = false;
    }
}
