using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Services;

/// <summary>
/// The two key sets as the player chose them, stored one key code per role ("OptKey1Up" … "OptKey2Back") and
/// applied to the host's key table. A key may serve one role only; the keys the game keeps for itself (Escape,
/// the pause key, Tab, F11, F12, Alt of Alt+Enter) are never bound, and the arrows, which always move in menus,
/// are never confirm or back.
/// </summary>
public static class KeyOptions
{
    /// <summary>Number of roles in a set: up, down, left, right, confirm, back.</summary>
    public const int Roles = 6;

    /// <summary>The roles' names, in role order.</summary>
    public static readonly string[] RoleNames = { "Up", "Down", "Left", "Right", "Confirm", "Back" };

    private static readonly int[][] s_defaults =
    {
        new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Q },
        new[] { KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right, KeyCode.Enter, KeyCode.Backspace },
    };

    /// <summary>The twelve stored keys, set 1's roles then set 2's.</summary>
    public static readonly GameOption[] All = Make();

    private static GameOption[] Make()
    {
        var a = new GameOption[2 * Roles];
        for (int s = 0; s < 2; s++)
        for (int r = 0; r < Roles; r++)
            a[s * Roles + r] = GameOption.Range("OptKey" + (s + 1) + RoleNames[r], RoleNames[r], 1, KeyCode.Count - 1, s_defaults[s][r]);
        return a;
    }

    /// <summary>The stored key of <paramref name="set"/> (0 or 1) and <paramref name="role"/>.</summary>
    public static GameOption Of(int set, int role) => All[set * Roles + role];

    /// <summary>The key a set's role has in the table.</summary>
    public static int Get(KeySet set, int role) => role switch
    {
        0 => set.Up, 1 => set.Down, 2 => set.Left, 3 => set.Right, 4 => set.Confirm, _ => set.Back,
    };

    private static void Put(KeySet set, int role, int key)
    {
        switch (role)
        {
            case 0: set.Up = key; break;
            case 1: set.Down = key; break;
            case 2: set.Left = key; break;
            case 3: set.Right = key; break;
            case 4: set.Confirm = key; break;
            default: set.Back = key; break;
        }
    }

    /// <summary>Why <paramref name="key"/> can never be bound to <paramref name="role"/>, or null when it can.</summary>
    public static string? Reserved(int key, int role, KeyBindings bindings)
    {
        if (key == KeyCode.Escape) return "Escape goes back";
        if (key == bindings.Pause) return KeyCode.Name(key) + " pauses the game";
        if (key == KeyCode.Tab) return "Tab moves through the menus";
        if (key == KeyCode.F11) return "F11 switches fullscreen";
        if (key == KeyCode.F12) return "F12 saves a screenshot";
        if (key == KeyCode.LeftAlt || key == KeyCode.RightAlt) return "Alt+Enter switches fullscreen";
        if (role >= 4 && IsArrow(key)) return "The arrows move in the menus";
        if (key <= 0 || key >= KeyCode.Count) return "That key cannot be used";
        return null;
    }

    private static bool IsArrow(int key) => key == KeyCode.Up || key == KeyCode.Down || key == KeyCode.Left || key == KeyCode.Right;

    /// <summary>Sets the host's key table from the store. A stored set that is unusable (a key kept for the game, or one key in two roles) falls back to the defaults.</summary>
    public static void Apply(Prefs prefs, KeyBindings bindings)
    {
        Span<int> keys = stackalloc int[2 * Roles];
        for (int i = 0; i < keys.Length; i++) keys[i] = All[i].Read(prefs);
        for (int i = 0; i < keys.Length; i++)
        {
            bool clash = Reserved(keys[i], i % Roles, bindings) != null;
            for (int j = 0; j < i && !clash; j++) clash = keys[j] == keys[i];
            if (!clash) continue;
            // One bad entry (a hand-edited save) would leave a role without a key: the sets start again as built.
            for (int k = 0; k < keys.Length; k++) keys[k] = All[k].Default;
            break;
        }
        for (int i = 0; i < keys.Length; i++) Put(bindings[i / Roles], i % Roles, keys[i]);
        bindings.MarkChanged();
    }

    /// <summary>
    /// Binds <paramref name="key"/> to a set's role and stores it; null when done, else the line saying why not
    /// (kept for the game, or where the key is used already).
    /// </summary>
    public static string? TryBind(Prefs prefs, KeyBindings bindings, int set, int role, int key, KeyLabels? labels = null)
    {
        var why = Reserved(key, role, bindings);
        if (why != null) return why;
        for (int s = 0; s < 2; s++)
        for (int r = 0; r < Roles; r++)
        {
            if ((s != set || r != role) && Get(bindings[s], r) == key)
                return Label(key, labels) + " is already " + RoleNames[r] + " in set " + (s + 1);
        }
        Put(bindings[set], role, key);
        bindings.MarkChanged();
        Of(set, role).Write(prefs, key);
        return null;
    }

    /// <summary>Sets both sets back to their defaults and stores them.</summary>
    public static void ResetToDefaults(Prefs prefs, KeyBindings bindings)
    {
        foreach (var o in All) o.Write(prefs, o.Default);
        Apply(prefs, bindings);
    }

    /// <summary>
    /// A key's name as the options screen writes it ("W", "Space", "Up arrow"): as printed on the player's keyboard
    /// where <paramref name="labels"/> knows it (the key at W's place reads "Z" on an AZERTY keyboard).
    /// </summary>
    public static string Label(int key, KeyLabels? labels = null) => key switch
    {
        KeyCode.Up => "Up arrow",
        KeyCode.Down => "Down arrow",
        KeyCode.Left => "Left arrow",
        KeyCode.Right => "Right arrow",
        _ => (labels != null ? labels.Name(key) : KeyCode.Name(key)) is var n && n != "?" && n.Length > 0
            ? n : "Key " + key.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
