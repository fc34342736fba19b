using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The screens on the 1080 × 1920 portrait layout: the title (logo, start, switches, grow bonus, the two
/// collection tabs), the match display (stage bar, ready hint, guide, hit rating, arrows, stick), the result
/// screen (title, offers, countdown, coins), the money counter and the frame-time overlay. Chunky rounded
/// buttons with a darker lip and a drop shadow, bold outlined text, icons drawn from shapes.
/// </summary>
public static class ScreenContent
{
    /// <summary>Drawing order of the canvases (higher on top).</summary>
    public const int HudOrder = 10, TitleOrder = 20, ResultOrder = 30, MoneyOrder = 40;

    /// <summary>Where the start button sits on the reference screen (centre, layout units from the bottom-left; kept centred on wider windows).</summary>
    public static readonly Vector2 StartButtonCenter = new(540, 470);

    /// <summary>Where the main offer sits on the result screen (triple reward or revive).</summary>
    public static readonly Vector2 OfferCenter = new(540, 560);

    /// <summary>Where the second button sits on the result screen (collect or continue).</summary>
    public static readonly Vector2 SecondCenter = new(540, 320);

    /// <summary>What the screen builder made (tests and tools look things up through it).</summary>
    public sealed class Result
    {
        /// <summary>The title screen.</summary>
        public TitleUiCtrl Title = null!;
        /// <summary>The start button.</summary>
        public Button StartButton = null!;
        /// <summary>The result screen's replay card.</summary>
        public ReplayCardCtrl ReplayCard = null!;
        /// <summary>The grow bonus button.</summary>
        public Button GrowButton = null!;
        /// <summary>The skin collection tab.</summary>
        public Button_Choise SkinTab = null!;
        /// <summary>The weapon collection tab.</summary>
        public Button_Choise WeaponTab = null!;
        /// <summary>The match display.</summary>
        public GameUiCtrl Hud = null!;
        /// <summary>The stick.</summary>
        public JoyStickCtrl JoyStick = null!;
        /// <summary>The result screen.</summary>
        public GameEndUiCtrl End = null!;
        /// <summary>The money counter.</summary>
        public MoneyCtrl Money = null!;
        /// <summary>The title's hint that speaks the device in use.</summary>
        public DeviceHintCtrl TitleHint = null!;
        /// <summary>The ready-phase hint that speaks the device in use.</summary>
        public DeviceHintCtrl ReadyHint = null!;
        /// <summary>The frame-time overlay.</summary>
        public Frame Frame = null!;
        /// <summary>The title's logo.</summary>
        public SceneObject Logo = null!;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    // Sprites are painted once by the window and kept by identity, so they are made once per process.
    internal static class Art
    {
        public static readonly Color Ink = Color.FromHex(0x1D2340);
        public static readonly Color Green = Color.FromHex(0x4CD964);
        public static readonly Color Orange = Color.FromHex(0xFF9F1C);
        public static readonly Color Blue = Color.FromHex(0x3FA9F5);
        public static readonly Color Purple = Color.FromHex(0xA66BFF);
        public static readonly Color Slate = Color.FromHex(0x7D8BA8);
        public static readonly Color Gold = Color.FromHex(0xFFC531);
        public static readonly Color Red = Color.FromHex(0xFF4D5E);

        public static readonly Sprite GreenButton = Sprites.RoundedPanel("btn-green", Green, 48, 16);
        public static readonly Sprite OrangeButton = Sprites.RoundedPanel("btn-orange", Orange, 48, 16);
        public static readonly Sprite BlueButton = Sprites.RoundedPanel("btn-blue", Blue, 48, 16);
        public static readonly Sprite PurpleButton = Sprites.RoundedPanel("btn-purple", Purple, 48, 16);
        public static readonly Sprite SlateButton = Sprites.RoundedPanel("btn-slate", Slate, 40, 14);
        public static readonly Sprite WhiteTab = Sprites.RoundedPanel("tab-on", Color.FromHex(0xFFF6D8), 40, 14, Color.FromHex(0xE0B84A));
        public static readonly Sprite BlueTab = Sprites.RoundedPanel("tab-off", Color.FromHex(0x3B82E0), 40, 14, Color.FromHex(0x2457A6));
        public static readonly Sprite RoundButton = Sprites.RoundedPanel("btn-round", Color.FromHex(0x3B82E0), 60, 14, Color.FromHex(0x2457A6));
        public static readonly Sprite Pill = Sprites.RoundedRect("pill", Color.White, 40);
        public static readonly Sprite Track = Sprites.RoundedRect("track", Color.White, 22);
        public static readonly Sprite Circle = Sprites.Circle("disc", 128);
        public static readonly Sprite Ring = Sprites.Ring("ring", 256, 0.1f);
        public static readonly Sprite Coin = Sprites.Icon(SpriteIcon.Coin);
        public static readonly Sprite Speaker = Sprites.Icon(SpriteIcon.Speaker);
        public static readonly Sprite Vibrate = Sprites.Icon(SpriteIcon.Vibration);
        public static readonly Sprite Star = Sprites.Icon(SpriteIcon.Star);
        public static readonly Sprite Play = Sprites.Icon(SpriteIcon.Play);
        public static readonly Sprite UpArrow = Sprites.Icon(SpriteIcon.Arrow);
        public static readonly Sprite OffMarker = MakeOffMarker();
        public static readonly Sprite Sword = MakeSword(Color.White);
        public static readonly Sprite SwordInk = MakeSword(Color.FromHex(0x2457A6));
        public static readonly Sprite Shirt = MakeShirt(Color.White);
        public static readonly Sprite ShirtInk = MakeShirt(Color.FromHex(0xE08A12));
        public static readonly Sprite GuideArrow = MakeGuideArrow();
        public static readonly Sprite InfinityLoop = MakeInfinity();
        public static readonly Sprite Heart = MakeHeart();
        public static readonly Sprite Ribbon = MakeRibbon();
        public static readonly Sprite CardFrame = Sprites.RoundedPanel("replay-frame", Color.FromHex(0xFFF6D8), 40, 14, Color.FromHex(0xE0B84A));
        public static readonly Sprite CardInset = Sprites.RoundedRect("replay-inset", Color.White, 22);

        // A red "no" sign laid over a switch's icon while it is off.
        private static Sprite MakeOffMarker()
        {
            var s = new Sprite("off", 128, 128);
            s.Ring(new Vector2(64, 64), 52, 14, Red);
            s.Segment(new Vector2(28, 100), new Vector2(100, 28), 14, Red);
            return s;
        }

        private static Sprite MakeSword(Color c)
        {
            var s = new Sprite("sword", 128, 128);
            s.Polygon(c, new Vector2(100, 112), new Vector2(112, 100), new Vector2(52, 40), new Vector2(40, 52));
            s.Segment(new Vector2(28, 60), new Vector2(60, 28), 12, c);
            s.Segment(new Vector2(40, 40), new Vector2(18, 18), 14, c);
            return s;
        }

        private static Sprite MakeShirt(Color c)
        {
            var s = new Sprite("shirt", 128, 128);
            s.Polygon(c, new Vector2(40, 112), new Vector2(88, 112), new Vector2(122, 84), new Vector2(104, 60),
                new Vector2(92, 70), new Vector2(92, 14), new Vector2(36, 14), new Vector2(36, 70), new Vector2(24, 60), new Vector2(6, 84));
            s.Circle(new Vector2(64, 112), 14, c, erase: true);
            return s;
        }

        // Points down: a rotation of 0 shows an opponent towards the bottom of the screen.
        private static Sprite MakeGuideArrow()
        {
            var s = new Sprite("guide-arrow", 128, 128);
            s.Polygon(Color.White, new Vector2(64, 2), new Vector2(124, 70), new Vector2(88, 70), new Vector2(88, 126), new Vector2(40, 126), new Vector2(40, 70), new Vector2(4, 70));
            s.Polygon(Red, new Vector2(64, 18), new Vector2(106, 62), new Vector2(80, 62), new Vector2(80, 116), new Vector2(48, 116), new Vector2(48, 62), new Vector2(22, 62));
            return s;
        }

        private static Sprite MakeInfinity()
        {
            var s = new Sprite("infinity", 256, 128);
            s.Ring(new Vector2(72, 64), 46, 16, Color.White);
            s.Ring(new Vector2(184, 64), 46, 16, Color.White);
            return s;
        }

        private static Sprite MakeHeart()
        {
            var s = new Sprite("heart", 128, 128);
            s.Circle(new Vector2(42, 80), 30, Color.White);
            s.Circle(new Vector2(86, 80), 30, Color.White);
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
            s.RoundedRect(new Vector2(30, 20), new Vector2(226, 96), 14, Color.White);
            return s;
        }
    }

    /// <summary>Builds the four canvases and the overlay.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var result = new Result();
        BuildHud(scene, parts.Templates, result);
        BuildTitle(scene, result);
        BuildResult(scene, parts.Templates, result);
        BuildMoney(scene, result);
        BuildOverlay(scene, result);
        Last = result;
        return result;
    }

    // ---- title ------------------------------------------------------------------------------------------

    private static void BuildTitle(Scene scene, Result result)
    {
        var canvas = NewCanvas(scene, "TitleScreen", TitleOrder);
        var root = canvas.Owner;
        var title = root.AddComponent<TitleUiCtrl>();
        result.Title = title;

        // Logo: two bold words, a little tilted, with a soft shadow.
        var logo = Rect(root, "Logo", new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(960, 400));
        result.Logo = logo.Owner;
        logo.LocalAngle = 4f;
        var splash = Label(logo.Owner, "Splash", "SPLASH", 190, Color.FromHex(0x5CE1FF), 14);
        splash.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(960, 200));
        splash.Shadow = true; splash.ShadowOffset = new Vector2(0, -14); splash.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.45f);
        var brawl = Label(logo.Owner, "Brawl", "BRAWL!", 220, Art.Gold, 16);
        brawl.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(30, 0), new Vector2(960, 230));
        brawl.Shadow = true; brawl.ShadowOffset = new Vector2(0, -14); brawl.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.45f);

        // Switches, top left: the icon is the first child, its off marker the icon's first child.
        title.SoundBtt = Switch(root, "SoundButton", new Vector2(110, -110), Art.Speaker);
        title.VibeBtt = Switch(root, "VibeButton", new Vector2(270, -110), Art.Vibrate);

        // Start: the big pulsing button.
        var start = BigButton(root, "StartButton", StartButtonCenter, new Vector2(640, 200), Art.GreenButton, "START", 110);
        var play = Icon(start.Owner, "Icon", Art.Play, new Vector2(-220, 8), 96, Color.White);
        play.Shadow = true;
        var startLabel = start.Owner.FindChild("Label")!.GetComponent<UiRect>()!;
        startLabel.Stretch(150, 14, 40, 0);
        start.Owner.AddComponent<StartButtonProd>();
        start.OnClick.AddPersistent(() => Splashbrawl.Match.GameManager.Instance?.GameReady());
        start.FocusPriority = 10;
        result.StartButton = start;

        // Grow bonus: the fighter starts the next match at twice its size.
        var grow = BigButton(root, "GrowButton", new Vector2(540, 720), new Vector2(420, 150), Art.OrangeButton, "GIANT", 72);
        grow.Owner.FindChild("Label")!.GetComponent<UiRect>()!.Stretch(130, 14, 30, 0);
        Icon(grow.Owner, "Icon", Art.UpArrow, new Vector2(-140, 8), 84, Color.White).Shadow = true;
        var badge = Rect(grow.Owner, "Badge", new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-20, -10), new Vector2(120, 70));
        badge.LocalAngle = -12f;
        var badgeBg = badge.Owner.AddComponent<Image>();
        badgeBg.Sprite = Art.Pill; badgeBg.Color = Art.Red; badgeBg.RaycastTarget = false;
        var x2 = Label(badge.Owner, "Text", "x2", 52, Color.White, 5);
        x2.Rect.Stretch();
        grow.Owner.AddComponent<BiggerCtrl>();
        result.GrowButton = grow;

        // The two collection tabs along the bottom; the collection builder puts their panels above them.
        result.SkinTab = Tab(root, "SkinTab", new Vector2(300, 180), "SKINS", Art.Shirt, Art.ShirtInk);
        result.WeaponTab = Tab(root, "WeaponTab", new Vector2(780, 180), "WEAPONS", Art.Sword, Art.SwordInk);

        var hint = Label(root, "Hint", "Drag to run  -  let go to swing!", 50, Color.White, 6);
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 620), new Vector2(900, 70));
        hint.Weight = FontWeight.Bold;
        var titleHint = DeviceHint(hint, 50, "to run  -  let go to swing!", "to press");
        titleHint.PointerText = hint.Value;
        titleHint.KeysText = "{0} to run  -  let go to swing!";
        result.TitleHint = titleHint;
    }

    private static Button Switch(SceneObject parent, string name, Vector2 topLeftOffset, Sprite icon)
    {
        var b = RoundButton(parent, name, topLeftOffset, icon, out var ic);
        var off = Icon(ic.Owner, "Off", Art.OffMarker, Vector2.Zero, 110, Color.White);
        off.Owner.SetActive(false);
        return b;
    }

    // One of the round blue buttons in the title's top row, its icon a little above the middle.
    internal static Button RoundButton(SceneObject parent, string name, Vector2 topLeftOffset, Sprite icon, out Image iconImage)
    {
        var r = Rect(parent, name, new Vector2(0, 1), new Vector2(0.5f, 0.5f), topLeftOffset, new Vector2(140, 140));
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = Art.RoundButton; bg.Shadow = true;
        var b = r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        iconImage = Icon(r.Owner, "Icon", icon, new Vector2(0, 8), 92, Color.White);
        return b;
    }

    private static Button_Choise Tab(SceneObject parent, string name, Vector2 center, string text, Sprite iconOff, Sprite iconOn)
    {
        var r = Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), center - new Vector2(540, 80), new Vector2(400, 170));
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = Art.BlueTab; bg.Shadow = true;
        r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        var icon = Icon(r.Owner, "Icon", iconOff, Vector2.Zero, 90, Color.White);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 8), new Vector2(90, 90));
        var label = Label(r.Owner, "Label", text, 64, Color.White, 6);
        label.Rect.Stretch(140, 14, 20, 0);
        var choise = r.Owner.AddComponent<Button_Choise>();
        choise.Image_BG = bg;
        choise.Image_Icon = icon;
        choise.Sprite_BG = new[] { Art.WhiteTab, Art.BlueTab };
        choise.Sprite_Icon = new[] { iconOn, iconOff };
        choise.OnAwake = false;
        return choise;
    }

    // ---- match display ------------------------------------------------------------------------------------

    private static void BuildHud(Scene scene, SceneObject templates, Result result)
    {
        var canvas = NewCanvas(scene, "GameUI", HudOrder);
        var root = canvas.Owner;
        var hud = root.AddComponent<GameUiCtrl>();
        result.Hud = hud;

        // Arrows live in a layout covering the screen (1080 × 1920 on the reference screen), anchored at its top-left.
        var nav = Rect(root, "Nav", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        nav.Stretch();
        hud.Nav = nav.Owner;

        // Stage bar, top centre: current stage, the knock-out bar, next stage.
        var bar = Rect(root, "StageBar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(820, 140));
        hud.Text_Current = StageBadge(bar.Owner, "Current", new Vector2(0, 0.5f), new Vector2(70, 0), Art.Gold);
        hud.Text_Next = StageBadge(bar.Owner, "Next", new Vector2(1, 0.5f), new Vector2(-70, 0), Color.FromHex(0xB9C4DA));
        var group = Rect(bar.Owner, "Progress", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(520, 56));
        hud.StageSlider = TrackBar(group, "Slider", 8, new Color(0.11f, 0.14f, 0.28f, 0.6f), Art.Green, 0);

        // Ready hint: an infinity loop with a finger running along it.
        var inf = Rect(root, "Infinity", new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 520), new Vector2(520, 360));
        var loop = Icon(inf.Owner, "Loop", Art.InfinityLoop, new Vector2(0, 40), 0, new Color(1, 1, 1, 0.85f));
        loop.Rect.SizeDelta = new Vector2(440, 220);
        var finger = Icon(inf.Owner, "Finger", Art.Circle, new Vector2(-110, 40), 84, Art.Gold);
        finger.Shadow = true;
        // The finger sweeps from loop to loop, the way a drag steers.
        var fingerRect = finger.Rect;
        Tweening.Loop(fingerRect.TweenAnchoredPosition(new Vector2(110, 40), 0.7f).SetEase(Ease.InOutQuad),
                      fingerRect.TweenAnchoredPosition(new Vector2(-110, 40), 0.7f).SetEase(Ease.InOutQuad));
        var readyText = Label(inf.Owner, "Text", "Drag to run, let go to swing", 52, Color.White, 6);
        readyText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(900, 80));
        result.ReadyHint = DeviceHint(readyText, 52, "to run, let go to swing", "");
        hud.Infinity = inf.Owner;

        // Under the stage bar, so the opening blows on the island stay in sight while it grows.
        var guide = Label(root, "Guide", "Knock them all\ninto the water!", 104, Color.White, 10);
        guide.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(960, 260));
        guide.Shadow = true; guide.ShadowOffset = new Vector2(0, -10);
        hud.Text_Guide = guide;


        // Guide arrow template: top-left anchored so its anchored position reads x 0…1080, y 0…−1920.
        var arrowObj = templates.CreateChild("NavArrow");
        var arrowRect = arrowObj.AddComponent<UiRect>();
        arrowRect.Place(new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        var arrowImage = arrowObj.AddComponent<Image>();
        arrowImage.Sprite = Art.GuideArrow; arrowImage.RaycastTarget = false; arrowImage.Shadow = true;
        hud.NavRsc = arrowObj;

        // The stick: a ring with its knob as first child; shown only while pressed.
        var ring = Rect(root, "JoyStick", Vector2.Zero, new Vector2(0.5f), new Vector2(540, 500), new Vector2(300, 300));
        var ringImage = ring.Owner.AddComponent<Image>();
        ringImage.Sprite = Art.Ring; ringImage.Color = new Color(1, 1, 1, 0.75f); ringImage.RaycastTarget = false;
        var knob = ring.CreateChild("Knob");
        knob.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140));
        var knobImage = knob.Owner.AddComponent<Image>();
        knobImage.Sprite = Art.Circle; knobImage.Color = new Color(1, 1, 1, 0.9f); knobImage.RaycastTarget = false; knobImage.Shadow = true;
        result.JoyStick = ring.Owner.AddComponent<JoyStickCtrl>();
        // After the stick, so a rating is never drawn under it; just under the stage bar, above the ground 6 units
        // in front of the player and the fighters standing there, so it never hides the blow it rates.
        var rating = Label(root, "HitGuide", GameUiCtrl.PerfectText, 150, Color.White, 14);
        rating.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -430), new Vector2(900, 180));
        rating.Shadow = true; rating.ShadowOffset = new Vector2(0, -12);
        rating.OutlineColor = Color.White;
        hud.Text_HitGuide = rating;
    }

    private static Text StageBadge(SceneObject bar, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var r = Rect(bar, name, anchor, new Vector2(0.5f), offset, new Vector2(130, 130));
        var disc = r.Owner.AddComponent<Image>();
        disc.Sprite = Art.Circle; disc.Color = color; disc.Shadow = true; disc.RaycastTarget = false;
        var t = Label(r.Owner, "Text", "1", 80, Color.White, 7);
        t.Rect.Stretch(10, 10, 10, 10);
        return t;
    }

    // ---- result screen ------------------------------------------------------------------------------------

    /// <summary>
    /// The place kept free on the result screen for a card of its own (the knock-out replay): the left 40 % of
    /// the width (3 % to 43 %), from 860 to 1380 layout units above the bottom, in portrait and landscape alike.
    /// It lies above the buttons and the countdown bar (they end at 700), below the title (from 1490) and left of
    /// the coins' path from the middle of the screen to the money counter at the top right.
    /// </summary>
    public static readonly (Vector2 AnchorMin, Vector2 AnchorMax, float Bottom, float Top) CardPlace =
        (new Vector2(0.03f, 0f), new Vector2(0.43f, 0f), 860f, 1380f);

    /// <summary>
    /// Where the payout shows the counting money, in the middle of the screen under the winner's feet, where the
    /// spent buttons were; the coins leave from its coin on the right, clear of the card's place.
    /// </summary>
    public static readonly Vector2 PayoutCenter = new(540, 660);

    private static void BuildResult(Scene scene, SceneObject templates, Result result)
    {
        var canvas = NewCanvas(scene, "GameEndUI", ResultOrder);
        var root = canvas.Owner;

        // A dim over the whole match, so the result's controls stand out while the island still shows.
        var dim = Rect(root, "Dim", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        var dimImage = dim.Owner.AddComponent<Image>();
        dimImage.Sprite = Art.Track; dimImage.Color = new Color(0.04f, 0.07f, 0.2f, 0.3f); dimImage.RaycastTarget = false;
        // The result title must be the screen's first text. High up, so a loss never hides the island's middle.
        var titleRect = Rect(root, "ResultTitle", new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -300), new Vector2(1000, 260));
        var ribbon = Rect(titleRect.Owner, "Ribbon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(1000, 230));
        var ribbonImage = ribbon.Owner.AddComponent<Image>();
        ribbonImage.Sprite = Art.Ribbon; ribbonImage.Color = new Color(1f, 0.35f, 0.42f, 1f); ribbonImage.RaycastTarget = false; ribbonImage.Shadow = true;
        var titleLabel = Label(titleRect.Owner, "Text", GameEndUiCtrl.VictoryText, 210, Art.Gold, 16);
        titleLabel.Rect.Stretch();
        titleLabel.Shadow = true; titleLabel.ShadowOffset = new Vector2(0, -16);

        var end = root.AddComponent<GameEndUiCtrl>();
        result.End = end;

        // After a win: three times the reward (main offer: "×3", a coin and the amount) and collect.
        var reward = BigButton(root, "RewardButton", OfferCenter, new Vector2(700, 210), Art.OrangeButton, "", 96);
        var times = Label(reward.Owner, "Times", "\u00D73", 140, Color.White, 10);
        times.Rect.Stretch(40, 14, 420, 0);
        var rewardLabel = reward.Owner.FindChild("Label")!.GetComponent<Text>()!;
        rewardLabel.Rect.Stretch(380, 14, 40, 0);
        rewardLabel.Alignment = TextAlign.Left;
        rewardLabel.FontSize = 120;
        Icon(reward.Owner, "Coin", Art.Coin, new Vector2(-20, 8), 124, Color.White).Shadow = true;
        reward.FocusPriority = 10;
        end.Btt_Reward = reward;
        end.Text_AdsReward = rewardLabel;

        var collect = BigButton(root, "CollectButton", SecondCenter, new Vector2(620, 180), Art.GreenButton, "Collect", 88);
        collect.FocusPriority = 5;
        end.Btt_Collect = collect;
        end.Text_Reward = collect.Owner.FindChild("Label")!.GetComponent<Text>();

        // After a loss: revive (with its countdown bar) and continue.
        var revive = BigButton(root, "ReviveButton", OfferCenter, new Vector2(700, 250), Art.PurpleButton, "REVIVE", 104);
        revive.Owner.FindChild("Label")!.GetComponent<UiRect>()!.Stretch(190, 76, 40, 0);
        Icon(revive.Owner, "Heart", Art.Heart, new Vector2(-220, 36), 116, Art.Red).Shadow = true;
        var timer = Rect(revive.Owner, "Countdown", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(580, 48));
        TrackBar(timer, "Bar", 6, new Color(0.1f, 0.06f, 0.25f, 0.55f), Art.Gold, 1);
        revive.FocusPriority = 10;
        end.Btt_Revive = revive;

        var cont = BigButton(root, "ContinueButton", SecondCenter, new Vector2(580, 170), Art.BlueButton, "Continue", 84);
        cont.FocusPriority = 5;
        end.Btt_Continue = cont;

        // The payout: the counting money with its coin in the middle of the screen, where the coins leave from.
        var banner = Rect(root, "Payout", new Vector2(0.5f, 0), new Vector2(0.5f), PayoutCenter - new Vector2(540, 0), new Vector2(600, 200));
        var bannerBg = banner.Owner.AddComponent<Image>();
        bannerBg.Sprite = Art.Pill; bannerBg.Color = new Color(0.08f, 0.12f, 0.3f, 0.72f); bannerBg.RaycastTarget = false; bannerBg.Shadow = true;
        var bannerCoin = Icon(banner.Owner, "Coin", Art.Coin, new Vector2(190, 4), 170, Color.White);
        bannerCoin.Shadow = true;
        var bannerText = Label(banner.Owner, "Amount", "0", 130, Color.White, 9);
        bannerText.Rect.Stretch(40, 10, 200, 10);
        bannerText.Alignment = TextAlign.Right;
        banner.Owner.SetActive(false);

        var from = Rect(root, "MoneyCreatePos", new Vector2(0.5f, 0), new Vector2(0.5f), PayoutCenter + new Vector2(190 - 540, 4), new Vector2(10, 10));
        end.MoneyCreatePos = from.Owner;

        var payout = root.AddComponent<PayoutCtrl>();
        payout.End = end;
        payout.Banner = banner.Owner;
        payout.Amount = bannerText;
        payout.Offers = new[] { reward, collect };

        BuildReplayCard(root, result);

        var coinObj = templates.CreateChild("FlyingCoin");
        var coinRect = coinObj.AddComponent<UiRect>();
        coinRect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        var coinImage = coinObj.AddComponent<Image>();
        coinImage.Sprite = Art.Coin; coinImage.RaycastTarget = false; coinImage.Shadow = true;
        end.MoneyRsc = coinObj;
    }

    /// <summary>Layout size the replay card is built at (it is fitted into <see cref="CardPlace"/> when shown).</summary>
    public static readonly Vector2 ReplayCardSize = new(432, 346);

    // A framed picture in the title's style with a red "REPLAY" tag on its top-left corner, in the place the
    // screen keeps for it. The card controller sits on an object that is always shown with the screen; its frame
    // appears once there is a moment.
    private static void BuildReplayCard(SceneObject root, Result result)
    {
        var holder = Rect(root, "ReplayCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, CardPlace.Top), ReplayCardSize);
        var card = holder.Owner.AddComponent<ReplayCardCtrl>();
        var frame = Rect(holder.Owner, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        frame.Stretch();
        var frameImage = frame.Owner.AddComponent<Image>();
        frameImage.Sprite = Art.CardFrame; frameImage.RaycastTarget = false; frameImage.Shadow = true; frameImage.ShadowOffset = new Vector2(0, -12);
        var inset = Rect(frame.Owner, "Inset", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        inset.Stretch(14, 24, 14, 14);
        var insetImage = inset.Owner.AddComponent<Image>();
        insetImage.Sprite = Art.CardInset; insetImage.Color = Art.Ink; insetImage.RaycastTarget = false;
        var picture = Rect(inset.Owner, "Picture", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        picture.Stretch(6, 6, 6, 6);
        var image = picture.Owner.AddComponent<TextureImage>();
        image.RaycastTarget = false;
        var tag = Rect(frame.Owner, "Tag", new Vector2(0, 1), new Vector2(0.5f), new Vector2(92, -4), new Vector2(196, 72));
        tag.LocalAngle = 6f;
        var tagImage = tag.Owner.AddComponent<Image>();
        tagImage.Sprite = Art.Pill; tagImage.Color = Art.Red; tagImage.RaycastTarget = false; tagImage.Shadow = true;
        var label = Label(tag.Owner, "Text", "REPLAY", 46, Color.White, 5);
        label.Rect.Stretch(10, 6, 10, 2);
        frame.Owner.SetActive(false);
        card.Card = frame.Owner;
        card.Picture = image;
        card.PlaceFrom = CardPlace.AnchorMin.X;
        card.PlaceTo = CardPlace.AnchorMax.X;
        card.PlaceBottom = CardPlace.Bottom;
        card.PlaceTop = CardPlace.Top;
        card.PictureInset = new Vector2(40, 50);
        result.ReplayCard = card;
    }

    // ---- money --------------------------------------------------------------------------------------------

    private static void BuildMoney(Scene scene, Result result)
    {
        var canvas = NewCanvas(scene, "MoneyUI", MoneyOrder);
        var root = canvas.Owner;
        var pill = Rect(root, "Money", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(330, 110));
        var bg = pill.Owner.AddComponent<Image>();
        bg.Sprite = Art.Pill; bg.Color = new Color(0.08f, 0.12f, 0.3f, 0.5f); bg.RaycastTarget = false;
        var coin = Icon(pill.Owner, "Coin", Art.Coin, Vector2.Zero, 120, Color.White);
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(20, 4), new Vector2(120, 120));
        coin.Shadow = true;
        var text = Label(pill.Owner, "Text", "0", 72, Color.White, 6);
        text.Rect.Stretch(90, 6, 24, 6);
        text.Alignment = TextAlign.Right;
        var money = root.AddComponent<MoneyCtrl>();
        money.Text_Money = text;
        money.Image_Money = coin;
        result.Money = money;
    }

    // ---- overlay ------------------------------------------------------------------------------------------

    private static void BuildOverlay(Scene scene, Result result)
    {
        var overlay = scene.Create("Diagnostics");
        overlay.AddComponent<LogManager>();
        result.Frame = overlay.CreateChild("Frame").AddComponent<Frame>();
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    // Every screen's canvas: an object on the "UI" layer with a centred rectangle and a canvas drawn at its order.
    internal static Canvas NewCanvas(Scene scene, string name, int order)
    {
        var o = scene.Create(name);
        o.Layer = Layers.UI;
        // The rectangle first: children placed while the scene is built measure against it.
        o.AddComponent<UiRect>().Pivot = new Vector2(0.5f);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = order;
        return c;
    }

    internal static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.Layer = Layers.UI;
        var r = o.AddComponent<UiRect>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    internal static Text Label(SceneObject parent, string name, string value, float size, Color color, float outline)
    {
        var o = parent.CreateChild(name);
        o.Layer = Layers.UI;
        var r = o.AddComponent<UiRect>();
        r.Stretch();
        return Label(r, value, size, color, outline);
    }

    // The game's bold label in the ink outline, on a rectangle already made.
    internal static Text Label(UiRect rect, string value, float size, Color color, float outline)
    {
        var t = rect.Owner.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Weight = FontWeight.Bold;
        t.OutlineWidth = outline;
        t.OutlineColor = Art.Ink;
        return t;
    }

    // A rounded track on the rect with a 0–1 slider inset inside it, its fill in fillColor.
    private static Slider TrackBar(UiRect track, string name, float inset, Color trackColor, Color fillColor, float value)
    {
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Sprite = Art.Track; trackImage.Color = trackColor; trackImage.RaycastTarget = false;
        var sliderRect = track.CreateChild(name);
        sliderRect.Stretch(inset, inset, inset, inset);
        var slider = sliderRect.Owner.AddComponent<Slider>();
        var fill = sliderRect.CreateChild("Fill");
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.Sprite = Art.Track; fillImage.Color = fillColor; fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        slider.MinValue = 0; slider.MaxValue = 1; slider.Value = value;
        return slider;
    }

    internal static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 offset, float size, Color color)
    {
        var r = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), offset, new Vector2(size, size));
        var img = r.Owner.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    // The device-speaking hint on a sentence: for a pad, a stick glyph, a text, and a face button with its text.
    private static DeviceHintCtrl DeviceHint(Text sentence, float size, string padLead, string padTail)
    {
        var o = sentence.Owner;
        var h = o.AddComponent<DeviceHintCtrl>();
        h.Text_Hint = sentence;
        h.PadLead = padLead;
        h.PadTail = padTail;
        float g = size * 1.25f;
        var stick = Rect(o, "Stick", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(g, g));
        var well = stick.Owner.AddComponent<Image>();
        well.Sprite = Art.Circle; well.Color = Color.FromHex(0x2B3350); well.RaycastTarget = false; well.Shadow = true;
        var cap = Icon(stick.Owner, "Cap", Art.Circle, new Vector2(0, g * 0.06f), g * 0.62f, Color.FromHex(0xC9D2E6));
        cap.Shadow = true;
        h.Glyph_Stick = stick;
        h.Text_Lead = HintText(o, "Lead", size);
        var button = Rect(o, "FaceButton", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(g, g));
        var disc = button.Owner.AddComponent<Image>();
        disc.Sprite = Art.Circle; disc.Color = Color.FromHex(0x3DBE4A); disc.RaycastTarget = false; disc.Shadow = true;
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

    internal static Button BigButton(SceneObject parent, string name, Vector2 center, Vector2 size, Sprite sprite, string text, float fontSize)
    {
        var r = Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f), center - new Vector2(540, 0), size);
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = sprite; bg.Shadow = true; bg.ShadowOffset = new Vector2(0, -12);
        var b = r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        var label = Label(r.Owner, "Label", text, fontSize, Color.White, 8);
        label.Rect.Stretch(30, 14, 30, 0);
        return b;
    }
}
