using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Content;

/// <summary>
/// The game's interface look in one place: the palette, the sizes texts come in, the painted looks of buttons,
/// switches, tabs and panels, and the styled pieces every screen builder makes from them (bold text in the ink
/// outline, the chunky button with its lip and drop shadow, the round button, the tab). Sprites are painted once
/// by the window and kept by identity, so they are made once per process.
/// </summary>
public static class UiStyle
{
    /// <summary>
    /// The layout size of a window wider than tall: 1080 units high (a 1920 × 1080 screen draws a unit a pixel) and
    /// at least 1440 wide, the width every landscape arrangement fits (a 4:3 window); wider windows add width.
    /// </summary>
    public static readonly Vector2 LandscapeReference = new(1440, 1080);

    /// <summary>
    /// The least drawn size of a text in a landscape window, in pixels: the face's capitals are 0.58 of it and its
    /// lower case 0.41 (raylib sizes a face by its full height), so 22 px gives capitals of 12.7 px and lower case
    /// of 9.1 px, what a handheld's screen asks for.
    /// </summary>
    public const float MinTextPixels = 22f;

    // ---- palette ------------------------------------------------------------------------------------------

    /// <summary>The outline and dark ink of every text.</summary>
    public static readonly Color Ink = Color.FromHex(0x1D2340);
    /// <summary>Go: start, collect, close, on.</summary>
    public static readonly Color Green = Color.FromHex(0x4CD964);
    /// <summary>Offers and the bonus.</summary>
    public static readonly Color Orange = Color.FromHex(0xFF9F1C);
    /// <summary>Plain actions: continue, fill.</summary>
    public static readonly Color Blue = Color.FromHex(0x3FA9F5);
    /// <summary>The revive.</summary>
    public static readonly Color Purple = Color.FromHex(0xA66BFF);
    /// <summary>Quiet actions: reset, quit, back.</summary>
    public static readonly Color Slate = Color.FromHex(0x7D8BA8);
    /// <summary>Titles, the stage, values.</summary>
    public static readonly Color Gold = Color.FromHex(0xFFC531);
    /// <summary>Warnings, badges, the close cross.</summary>
    public static readonly Color Red = Color.FromHex(0xFF4D5E);
    /// <summary>The settings blue of round buttons, tabs and panels, and its darker lip.</summary>
    public static readonly Color PanelBlue = Color.FromHex(0x3B82E0), PanelBlueLip = Color.FromHex(0x2457A6);
    /// <summary>The cream of the open tab, the card frame and the shelf, and its lip.</summary>
    public static readonly Color Cream = Color.FromHex(0xFFF6D8), CreamLip = Color.FromHex(0xE0B84A);
    /// <summary>An unchosen segment and its lip.</summary>
    public static readonly Color SegmentBlue = Color.FromHex(0x2A5BB0), SegmentBlueLip = Color.FromHex(0x1E4387);

    // ---- text sizes (layout units) ------------------------------------------------------------------------

    /// <summary>The sizes texts come in.</summary>
    public static class Size
    {
        /// <summary>A screen's heading ("OPTIONS").</summary>
        public const float Heading = 112;
        /// <summary>A big button's word.</summary>
        public const float Button = 72;
        /// <summary>A row's label and value, a hint's sentence.</summary>
        public const float Body = 50;
        /// <summary>A segment's one-line word.</summary>
        public const float Segment = 46;
        /// <summary>A segment's two-line words, a note.</summary>
        public const float Small = 36;
    }

    // ---- looks ----------------------------------------------------------------------------------------------

    /// <summary>The chunky buttons, by colour.</summary>
    public static readonly Sprite GreenButton = Sprites.RoundedPanel("btn-green", Green, 48, 16);
    /// <inheritdoc cref="GreenButton"/>
    public static readonly Sprite OrangeButton = Sprites.RoundedPanel("btn-orange", Orange, 48, 16);
    /// <inheritdoc cref="GreenButton"/>
    public static readonly Sprite BlueButton = Sprites.RoundedPanel("btn-blue", Blue, 48, 16);
    /// <inheritdoc cref="GreenButton"/>
    public static readonly Sprite PurpleButton = Sprites.RoundedPanel("btn-purple", Purple, 48, 16);
    /// <summary>The quieter, flatter buttons.</summary>
    public static readonly Sprite SlateButton = Sprites.RoundedPanel("btn-slate", Slate, 40, 14);
    /// <inheritdoc cref="SlateButton"/>
    public static readonly Sprite RedButton = Sprites.RoundedPanel("btn-red", Red, 40, 14);
    /// <summary>A panel's own green button (a little less round than the big ones).</summary>
    public static readonly Sprite PanelGreenButton = Sprites.RoundedPanel("options-close", Green, 44, 16);
    /// <summary>The round buttons of the title's top row.</summary>
    public static readonly Sprite RoundButton = Sprites.RoundedPanel("btn-round", PanelBlue, 60, 14, PanelBlueLip);
    /// <summary>A tab, open and shut.</summary>
    public static readonly Sprite WhiteTab = Sprites.RoundedPanel("tab-on", Cream, 40, 14, CreamLip);
    /// <inheritdoc cref="WhiteTab"/>
    public static readonly Sprite BlueTab = Sprites.RoundedPanel("tab-off", PanelBlue, 40, 14, PanelBlueLip);
    /// <summary>A switch's segment, chosen and not.</summary>
    public static readonly Sprite SegmentOn = Sprites.RoundedPanel("options-on", Green, 30, 10);
    /// <inheritdoc cref="SegmentOn"/>
    public static readonly Sprite SegmentOff = Sprites.RoundedPanel("options-off", SegmentBlue, 30, 10, SegmentBlueLip);
    /// <summary>The big blue panel behind a settings screen.</summary>
    public static readonly Sprite Panel = Sprites.RoundedPanel("options-panel", PanelBlue, 56, 18, PanelBlueLip);
    /// <summary>A row's band inside a panel.</summary>
    public static readonly Sprite Band = Sprites.RoundedRect("options-band", Color.White, 30);
    /// <summary>The band's tint: a darker blue seen through.</summary>
    public static readonly Color BandTint = new(0.08f, 0.16f, 0.42f, 0.28f);
    /// <summary>A framed card (the replay's frame).</summary>
    public static readonly Sprite CardFrame = Sprites.RoundedPanel("replay-frame", Cream, 40, 14, CreamLip);
    /// <summary>A card's inner well.</summary>
    public static readonly Sprite CardInset = Sprites.RoundedRect("replay-inset", Color.White, 22);
    /// <summary>A dark card over the match (the pause's).</summary>
    public static readonly Sprite DarkCard = Sprites.RoundedRect("pause-card", Color.FromHex(0x24305E), 56);
    /// <summary>A pill (money, badges, the payout, tags).</summary>
    public static readonly Sprite Pill = Sprites.RoundedRect("pill", Color.White, 40);
    /// <summary>A bar's track and fill.</summary>
    public static readonly Sprite Track = Sprites.RoundedRect("track", Color.White, 22);
    /// <summary>A slider's knob.</summary>
    public static readonly Sprite Knob = Sprites.Circle("options-knob", 128);
    /// <summary>A plain disc.</summary>
    public static readonly Sprite Circle = Sprites.Circle("disc", 128);
    /// <summary>A thin ring.</summary>
    public static readonly Sprite Ring = Sprites.Ring("ring", 256, 0.1f);
    /// <summary>The colour a screen's dim backdrop takes over the match.</summary>
    public static readonly Color Backdrop = new(0.04f, 0.07f, 0.2f, 0.62f);

    // ---- styled pieces --------------------------------------------------------------------------------------

    /// <summary>A child filling <paramref name="parent"/> with the game's bold text in the ink outline.</summary>
    public static Text Label(SceneObject parent, string name, string value, float size, Color color, float outline)
        => Label(UiKit.Fill(parent, name), value, size, color, outline);

    /// <summary>The game's bold text in the ink outline, on a rectangle already made.</summary>
    public static Text Label(UiRect rect, string value, float size, Color color, float outline)
    {
        var t = rect.Owner.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Weight = FontWeight.Bold;
        t.OutlineWidth = outline;
        t.OutlineColor = Ink;
        return t;
    }

    /// <summary>
    /// The chunky button centred at <paramref name="center"/> (from the bottom centre): a sprite with its drop
    /// shadow, a click sound and a white label inset from its edges.
    /// </summary>
    public static Button BigButton(SceneObject parent, string name, Vector2 center, Vector2 size, Sprite sprite, string text, float fontSize)
    {
        var r = UiKit.Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f), center - new Vector2(540, 0), size);
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = sprite; bg.Shadow = true; bg.ShadowOffset = new Vector2(0, -12);
        var b = r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        var label = Label(r.Owner, "Label", text, fontSize, Color.White, 8);
        label.Rect.Stretch(30, 14, 30, 0);
        return b;
    }

    /// <summary>
    /// A panel's button standing on <paramref name="offset"/> from the panel's bottom centre: the sprite with its
    /// shadow and a label kept clear of the lip.
    /// </summary>
    public static Button PanelButton(UiRect panel, string name, Vector2 offset, Vector2 size, Sprite sprite, string text, float fontSize)
    {
        var r = UiKit.Rect(panel, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), offset, size);
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = sprite; bg.Shadow = true; bg.ShadowOffset = new Vector2(0, -12);
        var b = r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        var box = UiKit.Fill(r, "Label", 26, 18, 26, 4);
        Label(box, text, fontSize, Color.White, 7);
        return b;
    }

    /// <summary>
    /// One of the round blue buttons, placed from the parent's top-left corner, its icon a little above the middle.
    /// </summary>
    public static Button RoundIconButton(SceneObject parent, string name, Vector2 topLeftOffset, Sprite icon, out Image iconImage)
    {
        var r = UiKit.Rect(parent, name, new Vector2(0, 1), new Vector2(0.5f, 0.5f), topLeftOffset, new Vector2(140, 140));
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = RoundButton; bg.Shadow = true;
        var b = r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        iconImage = UiKit.Icon(r.Owner, "Icon", icon, new Vector2(0, 8), 92, Color.White);
        return b;
    }

    /// <summary>A row's band inside a panel: <paramref name="r"/> gets the tinted band that lets presses through.</summary>
    public static void AddBand(UiRect r)
    {
        var band = r.Owner.AddComponent<Image>();
        band.Sprite = Band; band.Color = BandTint; band.RaycastTarget = false;
    }

    /// <summary>A rounded bar on <paramref name="track"/>: the track in <paramref name="trackColor"/>, its fill in <paramref name="fillColor"/>.</summary>
    public static Slider TrackBar(UiRect track, string name, float inset, Color trackColor, Color fillColor, float value)
        => UiKit.Track(track, name, Track, inset, trackColor, fillColor, value);

    /// <summary>The device-speaking hint on a sentence: for a pad, a stick glyph, a text, and a face button with its text.</summary>
    public static DeviceHintCtrl DeviceHint(Text sentence, float size, string padLead, string padTail)
    {
        var o = sentence.Owner;
        var h = o.AddComponent<DeviceHintCtrl>();
        h.Text_Hint = sentence;
        h.PadLead = padLead;
        h.PadTail = padTail;
        float g = size * 1.25f;
        var stick = UiKit.Rect(o, "Stick", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(g, g));
        var well = stick.Owner.AddComponent<Image>();
        well.Sprite = Circle; well.Color = Color.FromHex(0x2B3350); well.RaycastTarget = false; well.Shadow = true;
        var cap = UiKit.Icon(stick.Owner, "Cap", Circle, new Vector2(0, g * 0.06f), g * 0.62f, Color.FromHex(0xC9D2E6));
        cap.Shadow = true;
        h.Glyph_Stick = stick;
        h.Text_Lead = HintText(o, "Lead", size);
        var button = UiKit.Rect(o, "FaceButton", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(g, g));
        var disc = button.Owner.AddComponent<Image>();
        disc.Sprite = Circle; disc.Color = Color.FromHex(0x3DBE4A); disc.RaycastTarget = false; disc.Shadow = true;
        Label(button.Owner, "Letter", "A", size * 0.85f, Color.White, 4).Rect.Stretch(4, 4, 4, 2);
        h.Glyph_Button = button;
        h.Text_Tail = HintText(o, "Tail", size);
        stick.Owner.SetActive(false);
        h.Text_Lead.Owner.SetActive(false);
        button.Owner.SetActive(false);
        h.Text_Tail.Owner.SetActive(false);
        return h;
    }

    private static Text HintText(SceneObject parent, string name, float size)
    {
        var t = Label(parent, name, "", size, Color.White, 6);
        t.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, size * 1.4f));
        t.AutoShrink = false;
        return t;
    }
}
