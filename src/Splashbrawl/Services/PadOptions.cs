using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Services;

/// <summary>
/// The pad buttons as the player chose them, stored as SDL's button numbers ("OptPadConfirm", "OptPadBack",
/// "OptPadPause", "OptPadSwing"; defaults south, east, start, west) and applied to the host's pad table, for
/// single play and for every pad of a party. Each role takes a face or shoulder button, Start or Back, and a
/// button serves one role only; the D-pad and the stick always move in the menus.
/// </summary>
public static class PadOptions
{
    /// <summary>Number of roles: confirm, back, pause, swing.</summary>
    public const int Roles = 4;

    /// <summary>Role index of confirm.</summary>
    public const int Confirm = 0;

    /// <summary>Role index of back.</summary>
    public const int Back = 1;

    /// <summary>Role index of pause.</summary>
    public const int Pause = 2;

    /// <summary>Role index of swing.</summary>
    public const int Swing = 3;

    /// <summary>The roles' names, in role order.</summary>
    public static readonly string[] RoleNames = { "Confirm", "Back", "Pause", "Swing" };

    private static readonly GamepadButton[] s_defaults = { GamepadButton.South, GamepadButton.East, GamepadButton.Start, GamepadButton.West };

    /// <summary>The buttons a role may take, in the order the options screen names them.</summary>
    public static readonly GamepadButton[] Bindable =
    {
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North,
        GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Start, GamepadButton.Back,
    };

    /// <summary>The four stored buttons, in role order.</summary>
    public static readonly GameOption[] All = Make();

    private static GameOption[] Make()
    {
        var values = new int[Bindable.Length];
        for (int i = 0; i < values.Length; i++) values[i] = (int)Bindable[i];
        var a = new GameOption[Roles];
        for (int r = 0; r < Roles; r++) a[r] = GameOption.Choice("OptPad" + RoleNames[r], RoleNames[r], (int)s_defaults[r], values);
        return a;
    }

    /// <summary>The button a role has in the table.</summary>
    public static GamepadButton Get(PadBindings pads, int role) => role switch
    {
        Confirm => pads.Confirm, Back => pads.Back, Pause => pads.Pause, _ => pads.Swing,
    };

    private static void Put(PadBindings pads, int role, GamepadButton button)
    {
        switch (role)
        {
            case Confirm: pads.Confirm = button; break;
            case Back: pads.Back = button; break;
            case Pause: pads.Pause = button; break;
            default: pads.Swing = button; break;
        }
    }

    /// <summary>Why <paramref name="button"/> can never take a role, or null when it can.</summary>
    public static string? Reserved(GamepadButton button)
    {
        if (Array.IndexOf(Bindable, button) >= 0) return null;
        return button switch
        {
            GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight => "The D-pad moves in the menus",
            GamepadButton.Guide => "The home button belongs to the system",
            GamepadButton.LeftStick or GamepadButton.RightStick => "A stick press cannot be used",
            _ => "That button cannot be used",
        };
    }

    /// <summary>Sets the host's pad table from the store. A stored set that is unusable (one button in two roles) falls back to the defaults.</summary>
    public static void Apply(Prefs prefs, PadBindings pads)
    {
        Span<int> b = stackalloc int[Roles];
        for (int i = 0; i < Roles; i++) b[i] = All[i].Read(prefs);
        for (int i = 0; i < Roles; i++)
        {
            bool clash = false;
            for (int j = 0; j < i && !clash; j++) clash = b[j] == b[i];
            if (!clash) continue;
            // A hand-edited save would leave a role without a button: the set starts again as built.
            for (int k = 0; k < Roles; k++) b[k] = All[k].Default;
            break;
        }
        for (int i = 0; i < Roles; i++) Put(pads, i, (GamepadButton)b[i]);
        pads.MarkChanged();
    }

    /// <summary>
    /// Binds <paramref name="button"/> to a role and stores it; null when done, else the line saying why not
    /// (a button that cannot be used, or the role it has already).
    /// </summary>
    public static string? TryBind(Prefs prefs, PadBindings pads, int role, GamepadButton button)
    {
        var why = Reserved(button);
        if (why != null) return why;
        for (int r = 0; r < Roles; r++)
            if (r != role && Get(pads, r) == button) return Label(button) + " is already " + RoleNames[r];
        Put(pads, role, button);
        pads.MarkChanged();
        All[role].Write(prefs, (int)button);
        return null;
    }

    /// <summary>Sets every role back to its default and stores it.</summary>
    public static void ResetToDefaults(Prefs prefs, PadBindings pads)
    {
        foreach (var o in All) o.Write(prefs, o.Default);
        Apply(prefs, pads);
    }

    /// <summary>A button's name as the options screen writes it, by the common pad's letters ("A" is the south button, "View" the one left of the middle).</summary>
    public static string Label(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Back => "View",
        GamepadButton.Guide => "Home",
        GamepadButton.LeftStick => "Left stick",
        GamepadButton.RightStick => "Right stick",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => "Button",
    };
}
