/*
 * Creates each interface icon once, when the class is initialised, and holds it in a static field
 * that the screen builders share. Some come straight from the platform's icon set; the others are
 * built by the private Make methods, which lay shapes on a blank sprite. Coordinates are in the
 * sprite's own units with y going up, and later shapes cover or erase earlier ones, so the order
 * of calls matters. Initialisers here read colours from UiStyle, so UiStyle's own initialisers
 * must not read UiArt back, or one side could see null.
 */
using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Content;

/// <summary>
/// The interface's pictures drawn from shapes: the coin, the switches' icons and their off marker, the tabs'
/// sword and shirt, the guide arrow, the ready hint's loop, the revive's heart, the title ribbon and the gear.
/// </summary>
public static class UiArt
{
    public static readonly Sprite Gear = MakeGear();
    public static readonly Sprite Coin = Sprites.Icon(SpriteIcon.Coin);
    public static readonly Sprite Speaker = Sprites.Icon(SpriteIcon.Speaker);
    public static readonly Sprite Vibrate = Sprites.Icon(SpriteIcon.Vibration);
    public static readonly Sprite Star = Sprites.Icon(SpriteIcon.Star);
    public static readonly Sprite Play = Sprites.Icon(SpriteIcon.Play);
    public static readonly Sprite UpArrow = Sprites.Icon(SpriteIcon.Arrow);
    public static readonly Sprite OffMarker = MakeOffMarker();
    public static readonly Sprite Sword = MakeSword(Color.White);
    /// <summary>
    /// The ink versions have the same shape in another colour; the title's tabs take them as the
    /// "on" icon and the white ones as "off".
    /// </summary>
    public static readonly Sprite SwordInk = MakeSword(UiStyle.PanelBlueLip);
    public static readonly Sprite Shirt = MakeShirt(Color.White);
    public static readonly Sprite ShirtInk = MakeShirt(Color.FromHex(0xE08A12));
    public static readonly Sprite GuideArrow = MakeGuideArrow();
    public static readonly Sprite InfinityLoop = MakeInfinity();
    public static readonly Sprite Heart = MakeHeart();
    public static readonly Sprite Ribbon = MakeRibbon();

    // A red "no" sign laid over a switch's icon while it is off.
    private static Sprite MakeOffMarker()
    {
        var s = new Sprite("off", 128, 128);
        s.Ring(new Vector2(64, 64), 52, 14, UiStyle.Red);
        // The slash ends about 51 units from the centre (36 across, 36 down), just within the
        // ring's radius of 52, so the two join.
        s.Segment(new Vector2(28, 100), new Vector2(100, 28), 14, UiStyle.Red);
        return s;
    }

    private static Sprite MakeSword(Color c)
    {
        var s = new Sprite("sword", 128, 128);
        s.Polygon(c, new Vector2(100, 112), new Vector2(112, 100), new Vector2(52, 40), new Vector2(40, 52));
        // The guard crosses the blade's diagonal at (44, 44), covering the joint between blade and
        // grip.
        s.Segment(new Vector2(28, 60), new Vector2(60, 28), 12, c);
        s.Segment(new Vector2(40, 40), new Vector2(18, 18), 14, c);
        return s;
    }

    private static Sprite MakeShirt(Color c)
    {
        var s = new Sprite("shirt", 128, 128);
        s.Polygon(c, new Vector2(40, 112), new Vector2(88, 112), new Vector2(122, 84), new Vector2(104, 60),
            new Vector2(92, 70), new Vector2(92, 14), new Vector2(36, 14), new Vector2(36, 70), new Vector2(24, 60), new Vector2(6, 84));
        // Centred on the top edge at y = 112, so only the lower half bites into the cloth, cutting
        // a neckline down to y = 98.
        s.Circle(new Vector2(64, 112), 14, c, erase: true);
        return s;
    }

    // Points down: a rotation of 0 shows an opponent towards the bottom of the screen.
    private static Sprite MakeGuideArrow()
    {
        var s = new Sprite("guide-arrow", 128, 128);
        // White goes first; the smaller red arrow over it leaves a rim, 8 units wide at the
        // shaft's sides (40 against 48).
        s.Polygon(Color.White, new Vector2(64, 2), new Vector2(124, 70), new Vector2(88, 70), new Vector2(88, 126), new Vector2(40, 126), new Vector2(40, 70), new Vector2(4, 70));
        s.Polygon(UiStyle.Red, new Vector2(64, 18), new Vector2(106, 62), new Vector2(80, 62), new Vector2(80, 116), new Vector2(48, 116), new Vector2(48, 62), new Vector2(22, 62));
        return s;
    }

    private static Sprite MakeInfinity()
    {
        var s = new Sprite("infinity", 256, 128);
        // The two loops mirror each other about the middle, x = 128, each centred 56 units from
        // it.
        s.Ring(new Vector2(72, 64), 46, 16, Color.White);
        s.Ring(new Vector2(184, 64), 46, 16, Color.White);
        return s;
    }

    private static Sprite MakeHeart()
    {
        var s = new Sprite("heart", 128, 128);
        s.Circle(new Vector2(42, 80), 30, Color.White);
        s.Circle(new Vector2(86, 80), 30, Color.White);
        // At y = 72 the left circle's edge is at x = 13.1, so a triangle starting at 14 continues
        // the curve without a step.
        s.Polygon(Color.White, new Vector2(14, 72), new Vector2(114, 72), new Vector2(64, 14));
        return s;
    }

    private static Sprite MakeRibbon()
    {
        var s = new Sprite("ribbon", 256, 96);
        // Notched tails hang lower than the band; a dark fold joins each tail to the band's end.
        var tail = Color.White.Scaled(0.78f);
        var fold = Color.White.Scaled(0.5f);
        s.Polygon(tail, new Vector2(0, 0), new Vector2(26, 38), new Vector2(0, 76), new Vector2(40, 76), new Vector2(40, 0));
        s.Polygon(tail, new Vector2(256, 0), new Vector2(230, 38), new Vector2(256, 76), new Vector2(216, 76), new Vector2(216, 0));
        s.Polygon(fold, new Vector2(30, 22), new Vector2(40, 0), new Vector2(58, 22));
        s.Polygon(fold, new Vector2(226, 22), new Vector2(216, 0), new Vector2(198, 22));
        // Drawn last to hide the tails' inner ends and the folds' top edges, which reach y = 22, 2
        // units above the band's bottom.
        s.RoundedRect(new Vector2(30, 20), new Vector2(226, 96), 14, Color.White);
        return s;
    }

    // Eight square teeth round a wheel with a hole through it.
    private static Sprite MakeGear()
    {
        var s = new Sprite("gear", 128, 128);
        var c = new Vector2(64, 64);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The unit vector across the tooth; d points outwards along it.
            var n = new Vector2(-d.Y, d.X);
            // Tapers from 22 wide at radius 36 to 18 at radius 60. The root corners lie about 37.6
            // from the centre, so the wheel of radius 44 covers them.
            s.Polygon(Color.White, c + d * 36 + n * 11, c + d * 60 + n * 9, c + d * 60 - n * 9, c + d * 36 - n * 11);
        }
        s.Circle(c, 44, Color.White);
        // Must follow the wheel, which would otherwise fill the hole again.
        s.Circle(c, 18, Color.White, erase: true);
        return s;
    }
}
