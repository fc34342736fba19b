using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Content;

/// <summary>
/// The palette of the stage and its effects: bright, saturated toy colours that read against blue water.
/// Every stage colour is chosen to sit well on every water colour, since the two lists cycle independently.
/// </summary>
public static class SceneLook
{
    /// <summary>Island colours, one per full cycle of layouts.</summary>
    public static readonly Color[] StageColors =
    {
        Color.FromHex(0x8CD65A), // meadow green
        Color.FromHex(0xFFCF6E), // beach sand
        Color.FromHex(0xFF8F7A), // coral
        Color.FromHex(0xC3A3F7), // lilac
    };

    /// <summary>Water colours, one per full cycle of layouts.</summary>
    public static readonly Color[] WaterColors =
    {
        Color.FromHex(0x36BEEB), // lagoon turquoise
        Color.FromHex(0x3F86E8), // open-sea blue
        Color.FromHex(0x27BFB0), // tropical teal
    };

    /// <summary>Vertex shade of a piece's walkable top (the stage colour multiplies it).</summary>
    public static readonly Color PieceTop = Color.White;

    /// <summary>Vertex shade of the bevel round a piece's top.</summary>
    public static readonly Color PieceRim = new(0.80f, 0.79f, 0.82f);

    /// <summary>Vertex shade of the short lip under the bevel, where the grass turns into the side.</summary>
    public static readonly Color PieceLip = new(0.62f, 0.60f, 0.62f);

    /// <summary>
    /// What each stage colour's islands are made of under and around the top, so the four colours read as four
    /// places: a meadow on brown earth with golden sand, dunes on sandstone cliffs, a coral isle on dark basalt
    /// with black sand, and a lilac isle on slate with crystals.
    /// </summary>
    public static readonly IslandTheme[] Themes =
    {
        new(Side: Color.FromHex(0x9A6440), Beach: Color.FromHex(0xF6D98E), Rock: Color.FromHex(0x9EA4AE), Accent: Color.FromHex(0xFFFFFF), Leaf: Color.FromHex(0x3DAE4C)),
        new(Side: Color.FromHex(0xD67E3C), Beach: Color.FromHex(0xFFF4DA), Rock: Color.FromHex(0xC0643A), Accent: Color.FromHex(0xFF7E9B), Leaf: Color.FromHex(0x49BE58)),
        new(Side: Color.FromHex(0x5A4858), Beach: Color.FromHex(0x6F6674), Rock: Color.FromHex(0x3F3742), Accent: Color.FromHex(0xFFE45C), Leaf: Color.FromHex(0x2FAA70)),
        new(Side: Color.FromHex(0x5C6BA0), Beach: Color.FromHex(0xF4E9FF), Rock: Color.FromHex(0x93A4E0), Accent: Color.FromHex(0x7FF2FF), Leaf: Color.FromHex(0x7B62DA)),
    };

    /// <summary>Bark and planks.</summary>
    public static readonly Color Wood = Color.FromHex(0x8A5A34);

    /// <summary>Clear colour behind everything (a soft sky).</summary>
    public static readonly Color Sky = Color.FromHex(0x9ADCF8);

    /// <summary>Warm sunlight.</summary>
    public static readonly Color Sun = new(1f, 0.95f, 0.84f);

    /// <summary>Confetti colours of each celebration burst, by kind (blue, green-yellow, orange-green, purple, rainbow, red).</summary>
    public static readonly Color[][] Confetti =
    {
        new[] { Color.FromHex(0x2F8BFF), Color.FromHex(0x6FD3FF), Color.FromHex(0xFFFFFF), Color.FromHex(0x1F5FD6) },
        new[] { Color.FromHex(0x8EE04A), Color.FromHex(0xFFE23D), Color.FromHex(0xD4F56A), Color.FromHex(0xFFFFFF) },
        new[] { Color.FromHex(0xFF9A2E), Color.FromHex(0x5ED35A), Color.FromHex(0xFFD15C), Color.FromHex(0xFFFFFF) },
        new[] { Color.FromHex(0xA45CFF), Color.FromHex(0xE08CFF), Color.FromHex(0x6B3BE0), Color.FromHex(0xFFFFFF) },
        new[] { Color.FromHex(0xFF4B4B), Color.FromHex(0xFFA53D), Color.FromHex(0xFFE53D), Color.FromHex(0x4CD964), Color.FromHex(0x3DA9FF), Color.FromHex(0xA66BFF) },
        new[] { Color.FromHex(0xFF3B3B), Color.FromHex(0xFF7A7A), Color.FromHex(0xC81E2B), Color.FromHex(0xFFFFFF) },
    };
}

/// <summary>The colours of one kind of island: its side, beach, rocks, small accents (flowers, shells, crystals) and leaves.</summary>
public readonly record struct IslandTheme(Color Side, Color Beach, Color Rock, Color Accent, Color Leaf);
