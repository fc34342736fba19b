using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Platform.Ui;

/// <summary>Icons the sprite factory can draw.</summary>
public enum SpriteIcon
{
    /// <summary>A loudspeaker with sound waves.</summary>
    Speaker,
    /// <summary>A loudspeaker crossed out.</summary>
    SpeakerOff,
    /// <summary>A phone shaking.</summary>
    Vibration,
    /// <summary>A gold coin.</summary>
    Coin,
    /// <summary>An arrow pointing up.</summary>
    Arrow,
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>A padlock.</summary>
    Lock,
    /// <summary>A tick.</summary>
    Check,
    /// <summary>A play triangle.</summary>
    Play,
}

/// <summary>Ready-made sprite descriptions. Each call makes a new sprite: make them once and share them.</summary>
public static class Sprites
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A chunky rounded panel: <paramref name="color"/> on top of a darker lip of <paramref name="edge"/> units
    /// along the bottom, nine-sliced so it stretches to any size.
    /// </summary>
    public static Sprite RoundedPanel(string name, Color color, float radius = 36, float edge = 12, Color? edgeColor = null)
    {
        int r = (int)MathF.Ceiling(radius);
        int e = (int)MathF.Ceiling(edge);
        int w = r * 2 + 8, h = r * 2 + e + 8;
        var s = new Sprite(name, w, h);
        var lip = edgeColor ?? color.Scaled(0.72f);
        if (e > 0) s.RoundedRect(V(0, 0), V(w, h - e), radius, lip);
        s.RoundedRect(V(0, e), V(w, h), radius, color);
        s.Border = new Vector4(r + 2, r + e + 2, r + 2, r + 2);
        return s;
    }

    /// <summary>A plain rounded rectangle, nine-sliced.</summary>
    public static Sprite RoundedRect(string name, Color color, float radius = 24)
    {
        int r = (int)MathF.Ceiling(radius);
        int w = r * 2 + 8;
        var s = new Sprite(name, w, w).RoundedRect(V(0, 0), V(w, w), radius, color);
        s.Border = new Vector4(r + 2);
        return s;
    }

    /// <summary>A soft white disc (tint it with the image colour).</summary>
    public static Sprite Circle(string name = "circle", int size = 128)
        => new Sprite(name, size, size).Circle(V(size / 2f, size / 2f), size / 2f - 1, Color.White);

    /// <summary>A white ring of the given thickness (a fraction of the radius).</summary>
    public static Sprite Ring(string name = "ring", int size = 128, float thickness = 0.18f)
    {
        float r = size / 2f - 1;
        float t = r * thickness;
        return new Sprite(name, size, size).Ring(V(size / 2f, size / 2f), r - t / 2, t, Color.White);
    }

    /// <summary>An icon on a 128 × 128 sprite, painted in <paramref name="color"/> (coins keep their gold).</summary>
    public static Sprite Icon(SpriteIcon icon, Color? color = null)
    {
        var c = color ?? Color.White;
        var s = new Sprite(icon.ToString(), 128, 128);
        switch (icon)
        {
            case SpriteIcon.Speaker:
                Speaker(s, c);
                s.Ring(V(70, 64), 22, 9, c, -48, 48);
                s.Ring(V(70, 64), 40, 9, c, -48, 48);
                break;
            case SpriteIcon.SpeakerOff:
                Speaker(s, c);
                s.Segment(V(84, 46), V(114, 82), 11, c);
                s.Segment(V(84, 82), V(114, 46), 11, c);
                break;
            case SpriteIcon.Vibration:
                s.RoundedRect(V(40, 14), V(88, 114), 12, c);
                s.RoundedRect(V(48, 28), V(80, 100), 4, c, erase: true);
                s.Circle(V(64, 21), 3.5f, c, erase: true);
                s.Segment(V(26, 42), V(26, 86), 8, c);
                s.Segment(V(10, 52), V(10, 76), 8, c);
                s.Segment(V(102, 42), V(102, 86), 8, c);
                s.Segment(V(118, 52), V(118, 76), 8, c);
                break;
            case SpriteIcon.Coin:
                {
                    var gold = Color.FromHex(0xFFC531);
                    var deep = Color.FromHex(0xE08A12);
                    s.Circle(V(64, 60), 60, deep);
                    s.Circle(V(64, 68), 58, gold);
                    s.Ring(V(64, 68), 42, 7, deep);
                    s.RoundedRect(V(56, 44), V(72, 92), 8, deep);
                    s.Ring(V(64, 68), 52, 5, Color.FromHex(0xFFE58A), 100, 170);
                    break;
                }
            case SpriteIcon.Arrow:
                s.Polygon(c, V(64, 124), V(12, 62), V(44, 62), V(44, 8), V(84, 8), V(84, 62), V(116, 62));
                break;
            case SpriteIcon.Star:
                {
                    var pts = new Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        float a = MathF.PI / 2 + i * MathF.PI / 5;
                        float rr = i % 2 == 0 ? 60 : 25;
                        pts[i] = V(64 + MathF.Cos(a) * rr, 60 + MathF.Sin(a) * rr);
                    }
                    s.Polygon(c, pts);
                    break;
                }
            case SpriteIcon.Lock:
                s.Ring(V(64, 72), 28, 13, c, 0, 180);
                s.Segment(V(36, 72), V(36, 60), 13, c);
                s.Segment(V(92, 72), V(92, 60), 13, c);
                s.RoundedRect(V(22, 8), V(106, 72), 14, c);
                s.Circle(V(64, 46), 10, c, erase: true);
                s.RoundedRect(V(59, 20), V(69, 44), 4, c, erase: true);
                break;
            case SpriteIcon.Check:
                s.Segment(V(20, 66), V(50, 34), 20, c);
                s.Segment(V(50, 34), V(108, 98), 20, c);
                break;
            case SpriteIcon.Play:
                s.Polygon(c, V(34, 14), V(34, 114), V(114, 64));
                break;
        }
        return s;
    }

    private static void Speaker(Sprite s, Color c)
    {
        s.RoundedRect(V(12, 46), V(40, 82), 5, c);
        s.Polygon(c, V(34, 46), V(66, 18), V(66, 110), V(34, 82));
    }
}
