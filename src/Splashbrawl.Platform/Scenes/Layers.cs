namespace Splashbrawl.Platform.Scenes;

/// <summary>Named layers (numbers 0–31) and layer masks.</summary>
public static class Layers
{
    /// <summary>Layer 0.</summary>
    public const int Default = 0;
    /// <summary>Layer of objects the camera ignores for picking.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Layer of the water volume.</summary>
    public const int Water = 4;
    /// <summary>Layer of interface objects.</summary>
    public const int UI = 5;
    /// <summary>Layer of the island's walkable pieces.</summary>
    public const int Floor = 8;
    /// <summary>Layer of the fighters' bodies.</summary>
    public const int Fighter = 9;
    /// <summary>Layer of weapon hitboxes.</summary>
    public const int Weapon = 10;
    /// <summary>Layer of off-screen preview bodies (skin and weapon cards).</summary>
    public const int Preview = 11;
    /// <summary>Layer of effects.</summary>
    public const int Effect = 12;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default"; n[1] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast"; n[Water] = "Water";
        n[UI] = "UI"; n[Floor] = "Floor"; n[Fighter] = "Fighter"; n[Weapon] = "Weapon"; n[Preview] = "Preview";
        n[Effect] = "Effect";
        return n;
    }

    /// <summary>Layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer number, or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>A mask of the named layers (unknown names are ignored).</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>A mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Every layer.</summary>
    public const int All = ~0;
}
