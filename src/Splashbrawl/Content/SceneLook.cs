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

    /// <summary>Vertex shade of a piece's sides: clearly darker, so the edge reads from the top-down camera.</summary>
    public static readonly Color PieceSide = new(0.58f, 0.55f, 0.60f);

    /// <summary>Vertex shade of the lip just below the top edge.</summary>
    public static readonly Color PieceRim = new(0.80f, 0.79f, 0.82f);

    /// <summary>Vertex shade of the foot that stands in the water.</summary>
    public static readonly Color PieceFoot = new(0.42f, 0.40f, 0.46f);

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
