namespace Splashbrawl.Platform.Input;

/// <summary>One set of keys: four directions, confirm and back, as key codes (<see cref="KeyCode"/>).</summary>
public sealed class KeySet
{
    /// <summary>Key codes by role.</summary>
    public int Up, Down, Left, Right, Confirm, Back;

    /// <summary>A set with the given keys.</summary>
    public KeySet(int up, int down, int left, int right, int confirm, int back)
    {
        Up = up; Down = down; Left = left; Right = right; Confirm = confirm; Back = back;
    }

    /// <summary>True while any of the four direction keys is held.</summary>
    public bool AnyDirectionHeld(KeyboardState k) => k.IsHeld(Up) || k.IsHeld(Down) || k.IsHeld(Left) || k.IsHeld(Right);

    /// <summary>True when any of the four direction keys went down this frame.</summary>
    public bool AnyDirectionWentDown(KeyboardState k) => k.WentDown(Up) || k.WentDown(Down) || k.WentDown(Left) || k.WentDown(Right);
}

/// <summary>
/// The keys the game listens to: two sets (set 1 W, S, A, D, Space, Q; set 2 the arrows, Enter, Backspace) and
/// the pause key. The table is mutable so a player's own choice can replace any entry.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Set 1: W, S, A, D; Space confirms, Q goes back.</summary>
    public KeySet Set1 { get; } = new(KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Q);

    /// <summary>Set 2: the arrows; Enter confirms, Backspace goes back.</summary>
    public KeySet Set2 { get; } = new(KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right, KeyCode.Enter, KeyCode.Backspace);

    /// <summary>Pauses and resumes the game.</summary>
    public int Pause { get; set; } = KeyCode.P;

    /// <summary>Set 1 (index 0) or set 2 (index 1).</summary>
    public KeySet this[int index] => index == 0 ? Set1 : Set2;

    /// <summary>Bumped by <see cref="MarkChanged"/>, so texts that name the keys know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the readers that a key of the table was replaced.</summary>
    public void MarkChanged() => Version++;
}
