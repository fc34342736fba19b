using System.Numerics;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;
using static Splashbrawl.Content.PartyContent;

namespace Splashbrawl.Content;

/// <summary>
/// The party on the title: the "PARTY" round button and the join screen (four slots, the lines that say what
/// to press, Back, the computers' switch and the online entries).
/// </summary>
public static class PartyJoinContent
{
    internal static void Build(GameSceneParts parts, PartyLink link, Result result)
    {
        var screens = parts.Screens;
        var titleRoot = screens.Title.Owner.GetComponent<UiRect>()!;
        // A round button like its neighbours, pink for play rather than blue for settings, with the two players
        // and a caption, so it still reads as the way into party mode.
        var rect = UiKit.Rect(titleRoot, "PartyButton", new Vector2(0, 1), new Vector2(0.5f), TitleContent.Places.Party, TitleContent.Places.RoundSize);
        UiKit.AddImage(rect, Art.Round, Color.White, shadow: true);
        var button = rect.Owner.AddComponent<Button>();
        button.Owner.AddComponent<Button_SoundPlay>();
        var icon = UiKit.Rect(rect, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 24), new Vector2(76, 76));
        UiKit.AddImage(icon, Art.Players, Color.White).RaycastTarget = false;
        var caption = UiKit.Label(rect, "Label", "PARTY", 38, Color.White, TextAlign.Center, 5);
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(128, 48));
        caption.OutlineColor = Art.RoundInk;
        result.PartyButton = button;

        var canvas = UiKit.NewCanvas(parts.Scene, "PartyJoin", CanvasOrder.PartyJoin);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        var join = canvas.Owner.AddComponent<JoinScreenCtrl>();
        join.Link = link;
        join.View = parts.Cameras.Title;
        join.HideWhenOpen.Add(screens.Title.Owner);
        join.HideWhenOpen.Add(screens.Money.Owner);
        join.HideWhenOpen.Add(parts.Fighters.Linker);
        result.Join = join;
        button.OnClick.AddPersistent(join, j => j.Open());

        var title = UiKit.Label(root, "Title", "PARTY", 170, UiStyle.Gold, TextAlign.Center, 14);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 200));
        title.Shadow = true; title.ShadowOffset = new Vector2(0, -12);
        // Landscape: the title smaller at the top, the four slots in a row over the lines, the buttons in the bottom corners.
        // Narrower than in portrait: the online entries stand in the top corners beside it.
        UiKit.Landscape(title.Rect, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(640, 200)), scale: 0.75f);

        for (int i = 0; i < PartyRules.MaxPlayers; i++) BuildCard(root, join, i);

        // What each free device present presses to join, filled in by the screen from the keys and pads there.
        var hint = UiKit.Label(root, "Keys", "", 54, Color.White, TextAlign.Center, 6);
        join.DevicesLine = hint;
        // Across the screen less a margin: on a narrow window the lines shrink instead of running off the edges.
        hint.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(2400, 72));
        hint.Rect.AnchorMin = new Vector2(0, 0); hint.Rect.AnchorMax = new Vector2(1, 0); hint.Rect.SizeDelta = new Vector2(-60, 72);
        var rule = UiKit.Label(root, "Rule", "Left / Right: fighter    Confirm again: Ready    Everyone ready: go!", 54, Color.White, TextAlign.Center, 6);
        rule.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 272), new Vector2(2400, 72));
        rule.Rect.AnchorMin = new Vector2(0, 0); rule.Rect.AnchorMax = new Vector2(1, 0); rule.Rect.SizeDelta = new Vector2(-60, 72);
        UiKit.Landscape(hint.Rect, new UiPlace(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(-60, 72)));
        UiKit.Landscape(rule.Rect, new UiPlace(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(-60, 72)));

        var back = UiKit.Button(root, "BackButton", UiStyle.SlateButton, new Vector2(0, 0), new Vector2(230, 100), new Vector2(360, 130), label: "Back", fontSize: 64);
        back.Owner.AddComponent<Button_SoundPlay>();
        // Every key set's and pad's confirm is a player's join press here, never a press of a focused button.
        back.Focusable = false;
        join.BackButton = back;
        join.BackGlyph = PadGlyph(back.Owner.GetComponent<UiRect>()!);
        UiKit.Landscape(back.Owner.GetComponent<UiRect>()!, UiPlace.At(Vector2.Zero, new Vector2(0.5f), new Vector2(210, 80), new Vector2(360, 130)));
        var fill = UiKit.Button(root, "FillButton", UiStyle.BlueButton, new Vector2(1, 0), new Vector2(-330, 100), new Vector2(560, 130), label: JoinScreenCtrl.FillOnText, fontSize: 56);
        fill.Owner.AddComponent<Button_SoundPlay>();
        fill.Focusable = false;
        join.FillButton = fill;
        join.FillGlyph = PadGlyph(fill.Owner.GetComponent<UiRect>()!);
        UiKit.Landscape(fill.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), new Vector2(-310, 80), new Vector2(560, 130)));
        join.FillText = fill.Owner.GetComponentInChildren<Text>();
        PartyOnlineContent.Build(parts, link, root, join, title);
    }

    // A pad button's disc on a button's top-left corner, with the button's letter (shown while a pad is in use).
    private static UiRect PadGlyph(UiRect button)
    {
        var r = UiKit.Rect(button, "PadGlyph", new Vector2(0, 1), new Vector2(0.5f), new Vector2(24, -6), new Vector2(76, 76));
        var disc = UiKit.AddImage(r, UiStyle.Circle, UiStyle.Ink, shadow: true);
        disc.RaycastTarget = false;
        UiStyle.Label(r.Owner, "Letter", "", 44, Color.White, 4).Rect.Stretch(6, 6, 6, 4);
        r.Owner.SetActive(false);
        return r;
    }

    private static void BuildCard(UiRect root, JoinScreenCtrl join, int i)
    {
        int number = i + 1;
        var card = UiKit.Rect(root, "Slot" + number, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(270 + i * 180, 360), new Vector2(420, 500));
        UiKit.AddImage(card, Art.Card, Color.White, shadow: true).RaycastTarget = false;
        join.Cards[i] = card;
        UiKit.Landscape(card, UiPlace.At(Vector2.Zero, new Vector2(0.5f, 0), new Vector2(270 + i * 180, 330), new Vector2(420, 500)), scale: 0.72f);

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
}
