using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Result = Splashbrawl.Content.ScreenContent.Result;

namespace Splashbrawl.Content;

/// <summary>
/// The title screen: the logo, the round switches, START with the GIANT bonus, the two collection tabs and the
/// hint that speaks the device in use.
/// </summary>
public static class TitleContent
{
    /// <summary>Where the title's pieces sit on the reference screen.</summary>
    public static class Places
    {
        /// <summary>The round buttons' centres, from the top-left corner: sound, vibration, options, party.</summary>
        public static readonly Vector2 Sound = new(110, -110), Vibration = new(270, -110), Options = new(430, -110), Party = new(590, -110);
        /// <summary>The round buttons' size.</summary>
        public static readonly Vector2 RoundSize = new(140, 140);
        /// <summary>The start button's centre (layout units from the bottom-left of the reference; kept centred on wider windows).</summary>
        public static readonly Vector2 Start = new(540, 470);
        /// <summary>The grow bonus's centre, above START.</summary>
        public static readonly Vector2 Grow = new(540, 720);
        /// <summary>The collection tabs' centres along the bottom.</summary>
        public static readonly Vector2 SkinTab = new(300, 180), WeaponTab = new(780, 180);
        /// <summary>The hint's centre above the bottom edge.</summary>
        public const float HintHeight = 620;
        /// <summary>The logo's centre below the top edge.</summary>
        public const float LogoDrop = 360;

        // Landscape: the round buttons keep the top-left corner and the money the top-right one; the logo stands
        // under the round buttons, the tabs along the bottom-left, and a column at the right edge holds GIANT at
        // the bottom, START over it and the hint above START. Centres from the corner named; everything clears the
        // fighter in the middle and each other down to a 4:3 window (1440 units wide).
        /// <summary>Landscape: the logo's centre from the top-left corner, and its scale.</summary>
        public static readonly Vector2 WideLogo = new(400, -390);
        /// <inheritdoc cref="WideLogo"/>
        public const float WideLogoScale = 0.65f;
        /// <summary>Landscape: START, GIANT and the hint, centres from the bottom-right corner.</summary>
        public static readonly Vector2 WideStart = new(-370, 350), WideGrow = new(-370, 130), WideHint = new(-400, 500);
        /// <summary>Landscape: the tabs' bottom centres from the bottom-left corner.</summary>
        public static readonly Vector2 WideSkinTab = new(230, 30), WideWeaponTab = new(650, 30);
    }

    internal static void BuildTitle(Scene scene, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "TitleScreen", CanvasOrder.Title);
        var root = canvas.Owner;
        var title = root.AddComponent<TitleUiCtrl>();
        result.Title = title;

        // Logo: two bold words, a little tilted, with a soft shadow.
        var logo = UiKit.Rect(root, "Logo", new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -Places.LogoDrop), new Vector2(960, 400));
        result.Logo = logo.Owner;
        UiKit.Landscape(logo, UiPlace.At(new Vector2(0, 1), new Vector2(0.5f), Places.WideLogo, new Vector2(960, 400)), scale: Places.WideLogoScale);
        logo.LocalAngle = 4f;
        var splash = UiStyle.Label(logo.Owner, "Splash", "SPLASH", 190, Color.FromHex(0x5CE1FF), 14);
        splash.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(960, 200));
        splash.Shadow = true; splash.ShadowOffset = new Vector2(0, -14); splash.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.45f);
        var brawl = UiStyle.Label(logo.Owner, "Brawl", "BRAWL!", 220, UiStyle.Gold, 16);
        brawl.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(30, 0), new Vector2(960, 230));
        brawl.Shadow = true; brawl.ShadowOffset = new Vector2(0, -14); brawl.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.45f);

        // Switches, top left: the icon is the first child, its off marker the icon's first child.
        title.SoundBtt = Switch(root, "SoundButton", Places.Sound, UiArt.Speaker);
        title.VibeBtt = Switch(root, "VibeButton", Places.Vibration, UiArt.Vibrate);

        // Start: the big pulsing button.
        var start = UiStyle.BigButton(root, "StartButton", Places.Start, new Vector2(640, 200), UiStyle.GreenButton, "START", 110);
        var play = UiKit.Icon(start.Owner, "Icon", UiArt.Play, new Vector2(-220, 8), 96, Color.White);
        play.Shadow = true;
        var startLabel = start.Owner.FindChild("Label")!.GetComponent<UiRect>()!;
        startLabel.Stretch(150, 14, 40, 0);
        start.Owner.AddComponent<StartButtonProd>();
        UiKit.Landscape(Rect(start), UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), Places.WideStart, new Vector2(640, 200)));
        start.OnClick.AddPersistent(() => Splashbrawl.Match.GameManager.Instance?.GameReady());
        start.FocusPriority = 10;
        result.StartButton = start;

        // Grow bonus: the fighter starts the next match at twice its size.
        var grow = UiStyle.BigButton(root, "GrowButton", Places.Grow, new Vector2(420, 150), UiStyle.OrangeButton, "GIANT", 72);
        grow.Owner.FindChild("Label")!.GetComponent<UiRect>()!.Stretch(130, 14, 30, 0);
        UiKit.Icon(grow.Owner, "Icon", UiArt.UpArrow, new Vector2(-140, 8), 84, Color.White).Shadow = true;
        var badge = UiKit.Rect(grow.Owner, "Badge", new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-20, -10), new Vector2(120, 70));
        badge.LocalAngle = -12f;
        var badgeBg = badge.Owner.AddComponent<Image>();
        badgeBg.Sprite = UiStyle.Pill; badgeBg.Color = UiStyle.Red; badgeBg.RaycastTarget = false;
        var x2 = UiStyle.Label(badge.Owner, "Text", "x2", 52, Color.White, 5);
        x2.Rect.Stretch();
        grow.Owner.AddComponent<BiggerCtrl>();
        result.GrowButton = grow;
        UiKit.Landscape(Rect(grow), UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), Places.WideGrow, new Vector2(420, 150)));

        // The two collection tabs along the bottom; the collection builder puts their panels above them.
        result.SkinTab = Tab(root, "SkinTab", Places.SkinTab, "SKINS", UiArt.Shirt, UiArt.ShirtInk);
        result.WeaponTab = Tab(root, "WeaponTab", Places.WeaponTab, "WEAPONS", UiArt.Sword, UiArt.SwordInk);
        UiKit.Landscape(Rect(result.SkinTab), UiPlace.At(Vector2.Zero, new Vector2(0.5f, 0), Places.WideSkinTab, new Vector2(400, 170)));
        UiKit.Landscape(Rect(result.WeaponTab), UiPlace.At(Vector2.Zero, new Vector2(0.5f, 0), Places.WideWeaponTab, new Vector2(400, 170)));

        var hint = UiStyle.Label(root, "Hint", "Drag to run  -  let go to swing!", 50, Color.White, 6);
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, Places.HintHeight), new Vector2(900, 70));
        hint.Weight = FontWeight.Bold;
        var titleHint = UiStyle.DeviceHint(hint, 50, "to run  -  let go to swing!", "to press");
        titleHint.PointerText = hint.Value;
        titleHint.KeysText = "{0} to run  -  let go to swing!";
        result.TitleHint = titleHint;
        UiKit.Landscape(hint.Rect, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), Places.WideHint, new Vector2(760, 70)));
    }

    private static Button Switch(SceneObject parent, string name, Vector2 topLeftOffset, Sprite icon)
    {
        var b = UiStyle.RoundIconButton(parent, name, topLeftOffset, icon, out var ic);
        var off = UiKit.Icon(ic.Owner, "Off", UiArt.OffMarker, Vector2.Zero, 110, Color.White);
        off.Owner.SetActive(false);
        return b;
    }

    private static Button_Choise Tab(SceneObject parent, string name, Vector2 center, string text, Sprite iconOff, Sprite iconOn)
    {
        var r = UiKit.Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), center - new Vector2(540, 80), new Vector2(400, 170));
        var bg = r.Owner.AddComponent<Image>();
        bg.Sprite = UiStyle.BlueTab; bg.Shadow = true;
        r.Owner.AddComponent<Button>();
        r.Owner.AddComponent<Button_SoundPlay>();
        var icon = UiKit.Icon(r.Owner, "Icon", iconOff, Vector2.Zero, 90, Color.White);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 8), new Vector2(90, 90));
        var label = UiStyle.Label(r.Owner, "Label", text, 64, Color.White, 6);
        label.Rect.Stretch(140, 14, 20, 0);
        var choise = r.Owner.AddComponent<Button_Choise>();
        choise.Image_BG = bg;
        choise.Image_Icon = icon;
        choise.Sprite_BG = new[] { UiStyle.WhiteTab, UiStyle.BlueTab };
        choise.Sprite_Icon = new[] { iconOn, iconOff };
        choise.OnAwake = false;
        return choise;
    }

    private static UiRect Rect(Component c) => c.Owner.GetComponent<UiRect>()!;
}
