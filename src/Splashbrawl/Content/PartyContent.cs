using System.Numerics;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// Party mode's content. On the title load: the "PARTY" button and the join screen. On a round's load (a party is
/// under way): the single-player screens, the player's bodies, the title camera and the follow switched off; the
/// match camera on a rig the shared camera moves; the stage drawn at random; the round's display (markers,
/// banners, the pad notice) and the scoreboard.
/// </summary>
public static class PartyContent
{
    /// <summary>Drawing order of the party's canvases (over the title and the result screen).</summary>
    public const int JoinOrder = 25, HudOrder = 15, ScoreOrder = 35;

    /// <summary>Where the "PARTY" button sits on the title: fourth in the top row of round buttons, after the switches and the gear, short of the money's coin (centre, from the top-left).</summary>
    public static readonly Vector2 PartyButtonCenter = new(590, -110);

    /// <summary>The "PARTY" button's size: that of its neighbours in the row.</summary>
    public static readonly Vector2 PartyButtonSize = new(140, 140);

    /// <summary>What the party builder made (tests and tools look things up through it).</summary>
    public sealed class Result
    {
        /// <summary>The title's "PARTY" button (title load).</summary>
        public Button? PartyButton;
        /// <summary>The join screen (title load).</summary>
        public JoinScreenCtrl? Join;
        /// <summary>The round (round load).</summary>
        public PartyManager? Manager;
        /// <summary>The shared camera (round load).</summary>
        public PartyCamera? Camera;
        /// <summary>The round's display (round load).</summary>
        public PartyHudCtrl? Hud;
        /// <summary>The scoreboard (round load).</summary>
        public ScoreboardCtrl? Scoreboard;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    private static class Art
    {
        public static readonly Color Ink = Color.FromHex(0x1D2340);
        public static readonly Sprite Round = Sprites.RoundedPanel("party-round", Color.FromHex(0xFF5FA2), 60, 14, Color.FromHex(0xC23A78));
        public static readonly Color RoundInk = Color.FromHex(0xA82E66);
        public static readonly Sprite Players = MakePlayers();
        public static readonly Sprite Slate = Sprites.RoundedPanel("party-slate", Color.FromHex(0x7D8BA8), 40, 14);
        public static readonly Sprite Green = Sprites.RoundedPanel("party-green", Color.FromHex(0x4CD964), 48, 16);
        public static readonly Sprite Blue = Sprites.RoundedPanel("party-blue", Color.FromHex(0x3FA9F5), 48, 16);
        public static readonly Sprite Card = Sprites.RoundedPanel("party-card", new Color(0.10f, 0.14f, 0.32f, 0.82f), 40, 0);
        public static readonly Sprite Band = Sprites.RoundedRect("party-band", Color.White, 34);
        public static readonly Sprite Dim = Sprites.RoundedRect("party-dim", Color.White, 1);
        public static readonly Sprite Pip = Sprites.Circle("party-pip", 64);
        public static readonly Sprite[] Rims = { Shape(PartyShape.Circle, 0), Shape(PartyShape.Triangle, 0), Shape(PartyShape.Square, 0), Shape(PartyShape.Diamond, 0) };
        public static readonly Sprite[] Fills = { Shape(PartyShape.Circle, 1), Shape(PartyShape.Triangle, 1), Shape(PartyShape.Square, 1), Shape(PartyShape.Diamond, 1) };

        // Two players, one behind the other's shoulder, with a gap cut round the one in front so they read apart.
        private static Sprite MakePlayers()
        {
            var s = new Sprite("party-players", 128, 128);
            var w = Color.White;
            s.Circle(new Vector2(88, 94), 17, w);
            s.Polygon(w, Dome(new Vector2(88, 40), 30));
            s.Circle(new Vector2(46, 76), 26, w, erase: true);
            s.Add(new SpriteShape { Kind = ShapeKind.Polygon, Points = Dome(new Vector2(46, 10), 44), Erase = true });
            s.Circle(new Vector2(46, 76), 20, w);
            s.Polygon(w, Dome(new Vector2(46, 10), 37));
            return s;
        }

        // A half disc standing on its flat side: a player's shoulders.
        private static Vector2[] Dome(Vector2 baseCenter, float radius)
        {
            var points = new Vector2[17];
            for (int i = 0; i < points.Length; i++)
            {
                float a = MathF.PI * i / (points.Length - 1);
                points[i] = baseCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
            return points;
        }

        // The whole shape (the rim, drawn dark) or its inside (the fill, in the player's colour), both white to be tinted.
        private static Sprite Shape(PartyShape shape, int inner)
        {
            var s = new Sprite("party-" + shape + (inner == 1 ? "-fill" : "-rim"), 128, 128);
            var c = new Vector2(64, 64);
            var w = Color.White;
            switch (shape)
            {
                case PartyShape.Circle:
                    s.Circle(c, inner == 1 ? 47 : 60, w);
                    break;
                case PartyShape.Triangle:
                    // Pointing down at the head.
                    if (inner == 1) s.Polygon(w, new Vector2(64, 26), new Vector2(107, 104), new Vector2(21, 104));
                    else s.Polygon(w, new Vector2(64, 2), new Vector2(126, 118), new Vector2(2, 118));
                    break;
                case PartyShape.Square:
                    if (inner == 1) s.RoundedRect(new Vector2(19, 19), new Vector2(109, 109), 8, w);
                    else s.RoundedRect(new Vector2(6, 6), new Vector2(122, 122), 14, w);
                    break;
                default:
                    if (inner == 1) s.Polygon(w, new Vector2(64, 18), new Vector2(110, 64), new Vector2(64, 110), new Vector2(18, 64));
                    else s.Polygon(w, new Vector2(64, 0), new Vector2(128, 64), new Vector2(64, 128), new Vector2(0, 64));
                    break;
            }
            return s;
        }
    }

    /// <summary>A player's shape in its colour with a dark rim, filling <paramref name="rect"/>; returns (rim, fill).</summary>
    public static (Image Rim, Image Fill) ShapeIcon(UiRect rect, int number, bool shadow = false)
    {
        int k = (int)PartyRules.PlayerShape(number);
        var rim = UiKit.AddImage(rect, Art.Rims[k], Art.Ink, shadow);
        rim.RaycastTarget = false;
        var fillRect = UiKit.Fill(rect, "Fill");
        var fill = UiKit.AddImage(fillRect, Art.Fills[k], PartyRules.PlayerColor(number));
        fill.RaycastTarget = false;
        return (rim, fill);
    }

    /// <summary>Builds the party's part of the scene for the state in <paramref name="link"/>.</summary>
    public static Result Build(GameSceneParts parts, PartyLink link)
    {
        parts.Scene.GetSystem<PartyInput>().Link = link;
        if (link.Devices.Count == 0) HostPartyDevice.AddAll(parts.Scene.Host, link.Devices);
        var result = new Result();
        if (link.Session == null) BuildTitle(parts, link, result);
        else BuildRound(parts, link, link.Session, result);
        Last = result;
        return result;
    }

    // ---- title: the button and the join screen ---------------------------------------------------------

    private static void BuildTitle(GameSceneParts parts, PartyLink link, Result result)
    {
        var screens = parts.Screens;
        var titleRoot = screens.Title.Owner.GetComponent<UiRect>()!;
        // A round button like its neighbours, pink for play rather than blue for settings, with the two players
        // and a caption, so it still reads as the way into party mode.
        var rect = UiKit.Rect(titleRoot, "PartyButton", new Vector2(0, 1), new Vector2(0.5f), PartyButtonCenter, PartyButtonSize);
        UiKit.AddImage(rect, Art.Round, Color.White, shadow: true);
        var button = rect.Owner.AddComponent<Button>();
        button.Owner.AddComponent<Button_SoundPlay>();
        var icon = UiKit.Rect(rect, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 24), new Vector2(76, 76));
        UiKit.AddImage(icon, Art.Players, Color.White).RaycastTarget = false;
        var caption = UiKit.Label(rect, "Label", "PARTY", 38, Color.White, TextAlign.Center, 5);
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(128, 48));
        caption.OutlineColor = Art.RoundInk;
        result.PartyButton = button;

        var canvas = ScreenContent.NewCanvas(parts.Scene, "PartyJoin", JoinOrder);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        var join = canvas.Owner.AddComponent<JoinScreenCtrl>();
        join.Link = link;
        join.View = parts.Cameras.Title;
        join.HideWhenOpen.Add(screens.Title.Owner);
        join.HideWhenOpen.Add(screens.Money.Owner);
        join.HideWhenOpen.Add(parts.Fighters.Linker);
        result.Join = join;
        button.OnClick.AddPersistent(join, j => j.Open());

        var title = UiKit.Label(root, "Title", "PARTY", 170, Color.FromHex(0xFFC531), TextAlign.Center, 14);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 200));
        title.Shadow = true; title.ShadowOffset = new Vector2(0, -12);

        for (int i = 0; i < PartyRules.MaxPlayers; i++) BuildCard(root, join, i);

        var hint = UiKit.Label(root, "Keys", "W A S D + Space (Q back)    Arrows + Enter (Backspace back)    Pad: A joins, B leaves",
            54, Color.White, TextAlign.Center, 6);
        // Across the screen less a margin: on a narrow window the lines shrink instead of running off the edges.
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(2400, 72));
        hint.Rect.AnchorMin = new Vector2(0, 0); hint.Rect.AnchorMax = new Vector2(1, 0); hint.Rect.SizeDelta = new Vector2(-60, 72);
        var rule = UiKit.Label(root, "Rule", "Left / Right: fighter    Confirm again: Ready    Everyone ready: go!", 54, Color.White, TextAlign.Center, 6);
        rule.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 272), new Vector2(2400, 72));
        rule.Rect.AnchorMin = new Vector2(0, 0); rule.Rect.AnchorMax = new Vector2(1, 0); rule.Rect.SizeDelta = new Vector2(-60, 72);

        var back = UiKit.Button(root, "BackButton", Art.Slate, new Vector2(0, 0), new Vector2(230, 100), new Vector2(360, 130), label: "Back", fontSize: 64);
        back.Owner.AddComponent<Button_SoundPlay>();
        // Every key set's and pad's confirm is a player's join press here, never a press of a focused button.
        back.Focusable = false;
        join.BackButton = back;
        var fill = UiKit.Button(root, "FillButton", Art.Blue, new Vector2(1, 0), new Vector2(-330, 100), new Vector2(560, 130), label: JoinScreenCtrl.FillOnText, fontSize: 56);
        fill.Owner.AddComponent<Button_SoundPlay>();
        fill.Focusable = false;
        join.FillButton = fill;
        join.FillText = fill.Owner.GetComponentInChildren<Text>();
    }

    private static void BuildCard(UiRect root, JoinScreenCtrl join, int i)
    {
        int number = i + 1;
        var card = UiKit.Rect(root, "Slot" + number, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(270 + i * 180, 360), new Vector2(420, 500));
        UiKit.AddImage(card, Art.Card, Color.White, shadow: true).RaycastTarget = false;
        join.Cards[i] = card;

        var band = UiKit.Rect(card, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0, 120));
        band.AnchorMin = new Vector2(0, 1); band.AnchorMax = new Vector2(1, 1);
        band.SizeDelta = new Vector2(-28, 120);
        var bandImage = UiKit.AddImage(band, Art.Band, PartyRules.PlayerColor(number));
        bandImage.RaycastTarget = false;
        join.Headers[i] = bandImage;
        var shape = UiKit.Rect(band, "Shape", new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(70, 0), new Vector2(92, 92));
        var icon = ShapeIcon(shape, number);
        icon.Fill.Color = Color.White;
        var label = UiKit.Label(band, "Label", PartyRules.Label(number), 84, Color.White, TextAlign.Center, 8);
        label.Rect.Stretch(110, 0, 20, 0);

        // The lines span the card less a margin, so they shrink with a card made narrow by a narrow window.
        var device = UiKit.Label(card, "Device", "", 46, Color.FromHex(0xBFD4FF), TextAlign.Center, 4);
        SpanCard(device.Rect, -150, 60, top: true);
        join.DeviceNames[i] = device;
        var skin = UiKit.Label(card, "Skin", "", 64, Color.White, TextAlign.Center, 6);
        SpanCard(skin.Rect, -230, 84, top: true);
        join.SkinNames[i] = skin;
        var status = UiKit.Label(card, "Status", JoinScreenCtrl.JoinText, 58, Color.White, TextAlign.Center, 6);
        SpanCard(status.Rect, 40, 130, top: false);
        status.WordWrap = true;
        join.Statuses[i] = status;
    }

    private static void SpanCard(UiRect r, float y, float height, bool top)
    {
        float a = top ? 1f : 0f;
        r.AnchorMin = new Vector2(0, a);
        r.AnchorMax = new Vector2(1, a);
        r.Pivot = new Vector2(0.5f, a);
        r.AnchoredPosition = new Vector2(0, y);
        r.SizeDelta = new Vector2(-24, height);
    }

    // ---- a round --------------------------------------------------------------------------------------------

    private static void BuildRound(GameSceneParts parts, PartyLink link, PartySession session, Result result)
    {
        var scene = parts.Scene;
        var screens = parts.Screens;
        var cameras = parts.Cameras;
        // Single play's screens, bodies and camera work stay out of a party round; they keep their state for the title.
        screens.Title.Owner.SetActive(false);
        screens.Hud.Owner.SetActive(false);
        screens.End.Owner.SetActive(false);
        screens.Money.Owner.SetActive(false);
        parts.Fighters.Linker.SetActive(false);
        cameras.Title.Owner.SetActive(false);
        cameras.Mover.Owner.SetActive(false);

        // Every layout with every stage and water colour, drawn on the seeded random.
        int stage = scene.Host.Random.Range(0, PartyRules.StageChoices);
        session.BeginRound(stage);
        parts.Stage.Manager.UseStage(stage);

        // The match camera keeps its pitch and lens on a rig the shared camera moves; the hit shake moves the
        // camera's own offset on the rig, so the two never fight.
        var view = cameras.Game;
        var rig = scene.Create("PartyCameraRig");
        rig.Node.Position = view.Node.Position;
        float pitch = view.Node.EulerAngles.X;
        view.Owner.SetParent(rig, false);
        view.Node.LocalPosition = Vector3.Zero;
        view.Node.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        view.Owner.SetActive(true);
        var camera = rig.AddComponent<PartyCamera>();
        camera.View = view;
        camera.LayoutRadius = StageContent.LargestRadius;
        result.Camera = camera;

        var managerObject = scene.Create("Party");
        var manager = managerObject.AddComponent<PartyManager>();
        manager.Link = link;
        manager.Camera = camera;
        manager.SinkTo = StageContent.WaterTriggerTop - 1.3f;
        result.Manager = manager;
        scene.GetSystem<PartyInput>().Manager = manager;

        BuildHud(scene, manager, view, result);
        BuildScoreboard(scene, link, manager, result);
    }

    private static void BuildHud(Scene scene, PartyManager manager, Camera view, Result result)
    {
        var canvas = ScreenContent.NewCanvas(scene, "PartyHud", HudOrder);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        var hud = canvas.Owner.AddComponent<PartyHudCtrl>();
        hud.Manager = manager;
        hud.View = view;
        hud.Ink = Art.Ink;
        hud.HighContrastLight = MarkerContent.HighContrastLight;
        hud.HighContrastDark = MarkerContent.HighContrastDark;
        hud.ColourSafeLight = MarkerContent.ColourSafeLight;
        hud.ColourSafeDark = MarkerContent.ColourSafeDark;
        hud.ColourSafeFills = new Color[PartyRules.MaxPlayers];
        for (int i = 0; i < PartyRules.MaxPlayers; i++)
            hud.ColourSafeFills[i] = MarkerContent.PartyColour(GameOptions.MarkerColourSafe, i + 1, PartyRules.PlayerColor(i + 1));
        result.Hud = hud;
        scene.GetSystem<PartyInput>().Hud = hud;

        for (int i = 0; i < PartyRules.MaxPlayers; i++)
        {
            int number = i + 1;
            var marker = UiKit.Rect(root, "Marker" + number, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120, 200));
            var shape = UiKit.Rect(marker, "Shape", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(84, 84));
            var (rim, fill) = ShapeIcon(shape, number, shadow: true);
            var label = UiKit.Label(marker, "Label", PartyRules.Label(number), 72, PartyRules.PlayerColor(number), TextAlign.Center, 9);
            label.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(160, 90));
            label.OutlineColor = Art.Ink;
            hud.Markers[i] = marker;
            hud.Rims[i] = rim;
            hud.Fills[i] = fill;
            hud.Labels[i] = label;
            marker.Owner.SetActive(false);
        }

        var banner = UiKit.Label(root, "Banner", "", 190, Color.FromHex(0xFFC531), TextAlign.Center, 16);
        // High up, clear of the players the camera keeps in the middle.
        banner.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -200), new Vector2(1400, 240));
        banner.Shadow = true; banner.ShadowOffset = new Vector2(0, -14);
        hud.Banner = banner;

        var sudden = UiKit.Label(root, "SuddenDeath", PartyHudCtrl.SuddenDeathText, 120, Color.FromHex(0xFF4D5E), TextAlign.Center, 12);
        sudden.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -120), new Vector2(1200, 160));
        sudden.OutlineColor = Color.White;
        sudden.Shadow = true; sudden.ShadowOffset = new Vector2(0, -10);
        hud.SuddenDeath = sudden;

        hud.Pause = PauseContent.Last;
    }

    private static void BuildScoreboard(Scene scene, PartyLink link, PartyManager manager, Result result)
    {
        var canvas = ScreenContent.NewCanvas(scene, "PartyScore", ScoreOrder);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        var board = canvas.Owner.AddComponent<ScoreboardCtrl>();
        board.Manager = manager;
        board.Link = link;
        result.Scoreboard = board;

        var panel = UiKit.Fill(root, "Panel");
        UiKit.AddImage(panel, Art.Dim, new Color(0.05f, 0.07f, 0.16f, 0.55f));
        board.Panel = panel.Owner;

        var card = UiKit.Rect(panel, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 60), new Vector2(1000, 1100));
        UiKit.AddImage(card, Art.Card, Color.White, shadow: true).RaycastTarget = false;
        var title = UiKit.Label(card, "Title", "", 104, Color.White, TextAlign.Center, 10);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(940, 150));
        board.Title = title;

        for (int i = 0; i < PartyRules.MaxPlayers; i++)
        {
            int number = i + 1;
            var row = UiKit.Rect(card, "Row" + number, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230 - i * 170), new Vector2(920, 150));
            UiKit.AddImage(row, Art.Band, new Color(1f, 1f, 1f, 0.08f)).RaycastTarget = false;
            var shape = UiKit.Rect(row, "Shape", new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(70, 0), new Vector2(96, 96));
            ShapeIcon(shape, number);
            var name = UiKit.Label(row, "Name", "", 64, PartyRules.PlayerColor(number), TextAlign.Left, 7);
            name.Rect.Stretch(140, 0, 420, 0);
            board.Names[i] = name;
            for (int k = 0; k < PartyRules.WinsToTakeParty; k++)
            {
                var pip = UiKit.Rect(row, "Win" + (k + 1), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-370 + k * 70, 0), new Vector2(56, 56));
                var img = UiKit.AddImage(pip, Art.Pip, Color.White);
                img.RaycastTarget = false;
                board.Pips[i * PartyRules.WinsToTakeParty + k] = img;
            }
            var kos = UiKit.Label(row, "KnockOuts", "", 56, Color.White, TextAlign.Right, 6);
            kos.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(180, 80));
            board.KnockOuts[i] = kos;
            board.Rows[i] = row.Owner;
        }

        board.NextButton = ScoreButton(card, "NextButton", Art.Green, new Vector2(0, 110), new Vector2(520, 150), "Next round");
        board.AgainButton = ScoreButton(card, "AgainButton", Art.Green, new Vector2(-230, 110), new Vector2(420, 150), "Again");
        board.TitleButton = ScoreButton(card, "TitleButton", Art.Slate, new Vector2(230, 110), new Vector2(420, 150), "Title");
        var hint = UiKit.Label(panel, "Hint", "", 46, Color.White, TextAlign.Center, 6);
        hint.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -560), new Vector2(1400, 70));
        board.Hint = hint;
        panel.Owner.SetActive(false);
    }

    private static Button ScoreButton(UiRect card, string name, Sprite sprite, Vector2 bottomOffset, Vector2 size, string text)
    {
        var b = UiKit.Button(card, name, sprite, new Vector2(0.5f, 0), bottomOffset, size, label: text, fontSize: 72);
        b.Owner.AddComponent<Button_SoundPlay>();
        // The players' devices move the scoreboard's own focus (and a device not yet in the party joins with confirm).
        b.Focusable = false;
        return b;
    }
}
