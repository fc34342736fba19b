using System.Numerics;
using Splashbrawl.Collection;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Content;

/// <summary>
/// The skin and weapon collections on the title screen: one card layout both rows clone (a picture over a turning
/// sunburst, the state plate, the "SELECT" button), and per collection a panel of two parts: the main view at the
/// top, where the logo stands (the live picture over a slower sunburst, the name on a ribbon), and a cream shelf
/// above the tabs holding the row in a scroll view and a close button. The tabs open one panel at a time.
/// </summary>
public static class CollectionContent
{
    /// <summary>Card width and height.</summary>
    public static readonly Vector2 CardSize = new(250, 370);

    /// <summary>Space before the first card and between neighbours (equal, so the row's placement tracks the cards).</summary>
    public const int CardGap = 24;

    /// <summary>Width of the row's viewport.</summary>
    public const float ViewportWidth = 1000f;

    /// <summary>Where the shelf sits: its bottom edge above the tabs, in layout units.</summary>
    public const float ShelfBottom = 285f;

    /// <summary>Size of the shelf.</summary>
    public static readonly Vector2 ShelfSize = new(1040, 520);

    /// <summary>Landscape: the main view's bottom centre from the bottom-left corner, above the tabs.</summary>
    public static readonly Vector2 WideMainView = new(260, 230);

    /// <summary>Landscape: the shelf's bottom-right corner from the window's, above the tabs' height.</summary>
    public static readonly Vector2 WideShelf = new(-30, 230);

    /// <summary>Landscape: the scale of the main view and the shelf on the 1080-unit-tall canvas.</summary>
    public const float WideScale = 0.85f;

    /// <summary>Side of the main view's picture as shown (the weapon panel shows a half-size picture at scale 2).</summary>
    public const float MainPictureSide = 400f;

    /// <summary>What the collection builder made.</summary>
    public sealed class Result
    {
        /// <summary>The skin panel.</summary>
        public SkinViewCtrl Skins = null!;
        /// <summary>The weapon panel.</summary>
        public WeaponViewCtrl Weapons = null!;
        /// <summary>The tabs that open them.</summary>
        public CollectionTabsCtrl Tabs = null!;
        /// <summary>The card layout both rows clone.</summary>
        public SceneObject Card = null!;
        /// <summary>The skin row's scroll view.</summary>
        public ScrollView SkinScroll = null!;
        /// <summary>The weapon row's scroll view.</summary>
        public ScrollView WeaponScroll = null!;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    private static class Look
    {
        public static readonly Color Cream = UiStyle.Cream;
        public static readonly Color CreamLip = UiStyle.CreamLip;
        public static readonly Sprite Card = Sprites.RoundedPanel("card", Color.White, 34, 12, Color.FromHex(0xB8C4DC));
        public static readonly Sprite Frame = Sprites.RoundedRect("card-frame", Color.White, 28);
        public static readonly Sprite PlateOn = Sprites.RoundedRect("plate-on", Color.FromHex(0x34C759), 26);
        public static readonly Sprite PlateOff = Sprites.RoundedRect("plate-off", Color.FromHex(0x8F9BB6), 26);
        public static readonly Sprite SelectButton = Sprites.RoundedPanel("btn-select", Color.FromHex(0xFF9F1C), 30, 10);
        public static readonly Sprite Shelf = Sprites.RoundedPanel("shelf", Cream, 48, 16, CreamLip);
        public static readonly Sprite Well = Sprites.RoundedRect("shelf-well", Color.White, 34);
        public static readonly Sprite Rays = MakeRays();
        public static readonly Sprite Cross = MakeCross();
        public static readonly Sprite Check = MakeCheck();

        private static Sprite MakeCheck()
        {
            var s = new Sprite("check", 128, 128);
            s.Segment(new Vector2(22, 64), new Vector2(52, 34), 22, Color.White);
            s.Segment(new Vector2(52, 34), new Vector2(108, 96), 22, Color.White);
            return s;
        }

        // A sunburst of twelve soft rays (tint it with the image colour).
        private static Sprite MakeRays()
        {
            var s = new Sprite("rays", 256, 256);
            var c = new Vector2(128, 128);
            const int rays = 12;
            for (int i = 0; i < rays; i++)
            {
                float a = i * MathF.Tau / rays, half = MathF.Tau / rays * 0.27f;
                s.Polygon(Color.White, c, c + Dir(a - half) * 127f, c + Dir(a + half) * 127f);
            }
            s.Circle(c, 30, Color.White);
            return s;
        }

        private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

        private static Sprite MakeCross()
        {
            var s = new Sprite("cross", 128, 128);
            s.Segment(new Vector2(34, 34), new Vector2(94, 94), 20, Color.White);
            s.Segment(new Vector2(34, 94), new Vector2(94, 34), 20, Color.White);
            return s;
        }
    }

    private sealed class Panel
    {
        public SceneObject Root = null!;
        public SceneObject Content = null!;
        public TextureImage Picture = null!;
        public Text Name = null!;
        public Image Deco = null!;
        public Button Close = null!;
        public ScrollView Scroll = null!;
    }

    /// <summary>Builds the card layout, the two panels under the title and the tabs' controller.</summary>
    public static Result Build(GameSceneParts parts, ScreenContent.Result screens)
    {
        var title = screens.Title.Owner;
        var card = BuildCard(parts.Templates);
        var plates = new[] { Look.PlateOn, Look.PlateOff };
        var buttons = new[] { Look.SelectButton };

        var skin = BuildPanel(title, "SkinPanel", "Pick your fighter", MainPictureSide, Color.FromHex(0xFFE27A));
        var skins = skin.Root.AddComponent<SkinViewCtrl>();
        Wire(skins, skin, card, plates, buttons);

        var weapon = BuildPanel(title, "WeaponPanel", "Pick your weapon", MainPictureSide / 2f, Color.FromHex(0x9FE3FF));
        var weapons = weapon.Root.AddComponent<WeaponViewCtrl>();
        Wire(weapons, weapon, card, plates, buttons);

        var tabs = title.AddComponent<CollectionTabsCtrl>();
        tabs.SkinTab = screens.SkinTab;
        tabs.WeaponTab = screens.WeaponTab;
        tabs.SkinPanel = skins;
        tabs.WeaponPanel = weapons;
        tabs.SkinClose = skin.Close;
        tabs.WeaponClose = weapon.Close;
        tabs.HiddenWhileOpen = new[] { screens.Logo, screens.StartButton.Owner, screens.GrowButton.Owner };

        var result = new Result { Skins = skins, Weapons = weapons, Tabs = tabs, Card = card, SkinScroll = skin.Scroll, WeaponScroll = weapon.Scroll };
        Last = result;
        return result;
    }

    private static void Wire<TCard>(CollectionPanelCtrl<TCard> ctrl, Panel panel, SceneObject card, Sprite[] plates, Sprite[] buttons)
        where TCard : CollectionCardCtrl, new()
    {
        ctrl.StateSprites = plates;
        ctrl.ButtonSprites = buttons;
        ctrl.ViewObj = card;
        ctrl.Content = panel.Content;
        ctrl.ViewMainImage = panel.Picture;
        ctrl.ViewName = panel.Name;
        ctrl.DecoImage = panel.Deco;
    }

    // Child 0 the picture's frame (the sunburst first, then the picture), child 1 the plate, child 2 the button.
    private static SceneObject BuildCard(SceneObject templates)
    {
        var root = templates.CreateChild("CollectionCard");
        root.Layer = Layers.UI;
        var rect = root.AddComponent<UiRect>();
        rect.Place(new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, CardSize);
        var bg = root.AddComponent<Image>();
        bg.Sprite = Look.Card; bg.Shadow = true; bg.ShadowOffset = new Vector2(0, -8);
        root.AddComponent<Button>().PressedScale = 0.97f;
        root.AddComponent<Button_SoundPlay>();

        var frame = UiKit.Rect(root, "Frame", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(226, 226));
        var frameImage = frame.Owner.AddComponent<Image>();
        frameImage.Sprite = Look.Frame; frameImage.Color = Color.FromHex(0xBFE6FF); frameImage.RaycastTarget = false;
        var deco = UiKit.Icon(frame.Owner, "Deco", Look.Rays, Vector2.Zero, 250, new Color(1f, 1f, 1f, 0.55f));
        deco.PreserveAspect = false;
        var pictureRect = UiKit.Rect(frame.Owner, "Picture", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(226, 226));
        var picture = pictureRect.Owner.AddComponent<TextureImage>();
        picture.RaycastTarget = false;

        var plate = UiKit.Rect(root, "State", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(214, 52));
        var plateImage = plate.Owner.AddComponent<Image>();
        plateImage.Sprite = Look.PlateOff; plateImage.RaycastTarget = false;
        var row = UiKit.Rect(plate.Owner, "Row", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(214, 52));
        row.Stretch();
        UiKit.Icon(row.Owner, "Icon", UiArt.Coin, new Vector2(-80, 0), 40, Color.White);
        var text = UiStyle.Label(row.Owner, "Text", ShopSkinViewCtrl.OwnedText, 36, Color.White, 4);
        // Little inset, so "SELECTED" keeps a readable size on a 720-pixel screen.
        text.Rect.Stretch(6, 4, 6, 2);

        // Under the state button, so only the chosen card (which has none) shows it.
        UiKit.Icon(frame.Owner, "Chosen", Look.Check, new Vector2(0, -193), 64, Color.FromHex(0x34C759));

        var button = UiKit.Rect(root, "StateBtt", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(214, 72));
        var buttonImage = button.Owner.AddComponent<Image>();
        buttonImage.Sprite = Look.SelectButton; buttonImage.Shadow = true; buttonImage.ShadowOffset = new Vector2(0, -6);
        // The keys and pads walk the cards (a card's press chooses it too); its SELECT is for the pointer.
        button.Owner.AddComponent<Button>().Focusable = false;
        var label = UiStyle.Label(button.Owner, "Label", ShopSkinViewCtrl.SelectText, 42, Color.White, 5);
        label.Rect.Stretch(10, 10, 10, 0);
        return root;
    }

    private static Panel BuildPanel(SceneObject title, string name, string header, float pictureSide, Color glow)
    {
        var p = new Panel();
        var rootRect = UiKit.Rect(title, name, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        rootRect.Stretch();
        p.Root = rootRect.Owner;

        // The main view, where the logo stands while the panel is open.
        var main = UiKit.Rect(p.Root, "MainView", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(600, 500));
        p.Deco = UiKit.Icon(main.Owner, "Deco", Look.Rays, new Vector2(0, 45), 560, new Color(glow.R, glow.G, glow.B, 0.75f));
        p.Deco.PreserveAspect = false;
        UiKit.Icon(main.Owner, "Glow", UiStyle.Circle, new Vector2(0, 45), 360, new Color(1f, 1f, 1f, 0.45f));
        var picRect = UiKit.Rect(main.Owner, "Picture", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 45), new Vector2(pictureSide, pictureSide));
        p.Picture = picRect.Owner.AddComponent<TextureImage>();
        p.Picture.RaycastTarget = false;
        var tag = UiKit.Rect(main.Owner, "NameTag", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(500, 115));
        var ribbon = tag.Owner.AddComponent<Image>();
        ribbon.Sprite = UiArt.Ribbon; ribbon.Color = Color.FromHex(0x7B4BD6); ribbon.RaycastTarget = false; ribbon.Shadow = true;
        p.Name = UiStyle.Label(tag.Owner, "Name", "", 64, Color.White, 7);
        p.Name.Rect.Stretch(64, 6, 64, 34);
        // Landscape: the main view stands at the left above the tabs, the shelf at the right with the row.
        UiKit.Landscape(main, UiPlace.At(Vector2.Zero, new Vector2(0.5f, 0), WideMainView, new Vector2(600, 500)), scale: WideScale);

        // The shelf over the start and bonus buttons, just above the tabs (the open tab joins it).
        var shelf = UiKit.Rect(p.Root, "Shelf", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, ShelfBottom), ShelfSize);
        var shelfImage = shelf.Owner.AddComponent<Image>();
        shelfImage.Sprite = Look.Shelf; shelfImage.Shadow = true; shelfImage.ShadowOffset = new Vector2(0, -10);
        UiKit.Landscape(shelf, UiPlace.At(new Vector2(1, 0), new Vector2(1, 0), WideShelf, ShelfSize), scale: WideScale);
        var head = UiStyle.Label(shelf.Owner, "Header", header, 56, Color.FromHex(0x3B2F66), 0);
        head.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -18), new Vector2(800, 70));
        head.Alignment = TextAlign.Left;

        var close = UiKit.Rect(shelf.Owner, "Close", new Vector2(1, 1), new Vector2(0.5f), new Vector2(-62, -8), new Vector2(110, 110));
        var closeImage = close.Owner.AddComponent<Image>();
        closeImage.Sprite = UiStyle.Circle; closeImage.Color = UiStyle.Red; closeImage.Shadow = true;
        p.Close = close.Owner.AddComponent<Button>();
        close.Owner.AddComponent<Button_SoundPlay>();
        UiKit.Icon(close.Owner, "Cross", Look.Cross, Vector2.Zero, 70, Color.White);

        var view = UiKit.Rect(shelf.Owner, "Viewport", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ViewportWidth, 400));
        view.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(ViewportWidth, 400));
        var well = view.Owner.AddComponent<Image>();
        well.Sprite = Look.Well; well.Color = Color.FromHex(0xF3E2B0);
        p.Scroll = view.Owner.AddComponent<ScrollView>();
        // The row stands so that the chosen card is in the middle; its first and last card can come there too.
        float w = CardSize.X;
        p.Scroll.Overscroll = ViewportWidth / 2f - w / 2f - CardGap;
        float leftOffset = ViewportWidth / 2f - 1.5f * w + CardGap / 2f;
        var content = UiKit.Rect(view.Owner, "Content", new Vector2(leftOffset / ViewportWidth, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(w, CardSize.Y + 20));
        var row = content.Owner.AddComponent<HorizontalLayoutGroup>();
        row.PaddingLeft = CardGap;
        row.PaddingRight = CardGap;
        row.Spacing = CardGap;
        p.Scroll.Content = content;
        p.Content = content.Owner;
        return p;
    }
}
