namespace Splashbrawl.Platform.Input;

/// <summary>
/// Key codes the game names. They are raylib's (and GLFW's) codes, which stand for physical positions on a US
/// layout: <see cref="W"/> is the key at W's place whatever the keyboard prints on it.
/// </summary>
public static class KeyCode
{
    /// <summary>Space bar.</summary>
    public const int Space = 32;
    /// <summary>Letter keys (A = 65 … Z = 90).</summary>
    public const int A = 65, D = 68, F = 70, P = 80, Q = 81, S = 83, V = 86, W = 87;
    /// <summary>Escape: the back key.</summary>
    public const int Escape = 256;
    /// <summary>Enter (main block).</summary>
    public const int Enter = 257;
    /// <summary>Tab.</summary>
    public const int Tab = 258;
    /// <summary>Backspace.</summary>
    public const int Backspace = 259;
    /// <summary>Delete (forward).</summary>
    public const int Delete = 261;
    /// <summary>Home and End.</summary>
    public const int Home = 268, End = 269;
    /// <summary>Arrow keys.</summary>
    public const int Right = 262, Left = 263, Down = 264, Up = 265;
    /// <summary>Function keys.</summary>
    public const int F11 = 300, F12 = 301;
    /// <summary>Enter on the number pad.</summary>
    public const int KeypadEnter = 335;
    /// <summary>Modifier keys.</summary>
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346;
    /// <summary>One past the highest code.</summary>
    public const int Count = 512;

    /// <summary>A short printable name of a code on a US layout ("W", "Space", "Up"); "?" for codes it does not know.</summary>
    public static string Name(int key)
    {
        if (key >= 'A' && key <= 'Z' || key >= '0' && key <= '9') return s_single[key];
        return key switch
        {
            Space => "Space", Escape => "Esc", Enter => "Enter", Tab => "Tab", Backspace => "Backspace",
            Right => "Right", Left => "Left", Down => "Down", Up => "Up", KeypadEnter => "Enter",
            LeftShift or RightShift => "Shift", LeftControl or RightControl => "Ctrl", LeftAlt or RightAlt => "Alt",
            _ when key >= 290 && key <= 314 => s_function[key - 289],
            _ when key >= 33 && key < 128 => s_single[key],
            _ => "?",
        };
    }

    private static readonly string[] s_single = MakeSingles();
    private static readonly string[] s_function = MakeFunctions();

    private static string[] MakeSingles()
    {
        var a = new string[128];
        for (int i = 0; i < a.Length; i++) a[i] = ((char)i).ToString();
        return a;
    }

    private static string[] MakeFunctions()
    {
        var a = new string[27];
        for (int i = 1; i < a.Length; i++) a[i] = "F" + i;
        return a;
    }
}
