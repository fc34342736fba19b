using System.Numerics;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Content;

/// <summary>
/// The join screen's online entries: "Host online" and "Join online" under the title (landscape: in the top
/// corners beside it), the box with the room code and address while hosting, and the "Join online" panel (the
/// parties on this network, the field for a code or an address, this computer's players, how joining goes).
/// </summary>
public static class PartyOnlineContent
{
    /// <summary>Landscape: the scale of the panel's card.</summary>
    public const float WideScale = 0.66f;

    private static readonly Color FieldInk = Color.FromHex(0x141B38);

    internal static void Build(GameSceneParts parts, PartyLink link, UiRect root, JoinScreenCtrl join, Text title)
    {
        var hostButton = EntryButton(root, "HostOnlineButton", HostOnlineCtrl.HostText, UiStyle.OrangeButton, left: true);
        var joinButton = EntryButton(root, "JoinOnlineButton", "Join online", UiStyle.GreenButton, left: false);

        // The code and address a friend needs, on a dark band over the island.
        var info = UiKit.Rect(root, "OnlineInfo", new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 990), new Vector2(1000, 170));
        UiKit.AddImage(info, UiStyle.DarkCard, new Color(1, 1, 1, 0.88f), shadow: true).RaycastTarget = false;
        // Landscape: the fighters stand right under the title, so the box takes the title's place (the title hides
        // meanwhile), between the two entries.
        // It and the entries keep to a low band there, over the fighters' heads.
        UiKit.Landscape(info, new UiPlace(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-860, 104)));
        var code = UiStyle.Label(UiKit.Rect(info, "Code", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(960, 84)), "", 70, UiStyle.Gold, 7);
        code.Rect.AnchorMin = new Vector2(0, 1); code.Rect.AnchorMax = new Vector2(1, 1); code.Rect.SizeDelta = new Vector2(-40, 84);
        UiKit.Landscape(code.Rect, new UiPlace(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-30, 50)), landscapeFontSize: 44);
        var address = UiStyle.Label(UiKit.Rect(info, "Address", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(960, 66)), "", 54, Color.White, 5);
        address.Rect.AnchorMin = new Vector2(0, 0); address.Rect.AnchorMax = new Vector2(1, 0); address.Rect.SizeDelta = new Vector2(-40, 66);
        UiKit.Landscape(address.Rect, new UiPlace(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-30, 44)), landscapeFontSize: 38);
        info.Owner.SetActive(false);

        var hosting = root.Owner.AddComponent<HostOnlineCtrl>();
        hosting.Link = link;
        hosting.HostButton = hostButton;
        hosting.HostLabel = hostButton.Owner.GetComponentInChildren<Text>();
        hosting.Info = info.Owner;
        hosting.CodeLine = code;
        hosting.AddressLine = address;
        hosting.Title = title.Owner;

        var panel = BuildPanel(parts, link);
        join.HostOnline = hosting;
        join.JoinOnline = panel;
        join.HostOnlineButton = hostButton;
        join.JoinOnlineButton = joinButton;
        join.HostGlyph = Glyph(hostButton);
        join.JoinGlyph = Glyph(joinButton);
        joinButton.OnClick.AddPersistent(join, j => j.OpenJoinOnline());
    }

    // Two buttons under the title in portrait; in landscape the top corners beside it.
    private static Button EntryButton(UiRect root, string name, string label, Sprite sprite, bool left)
    {
        float side = left ? 1 : -1;
        var anchor = new Vector2(left ? 0 : 1, 1);
        var b = UiKit.Button(root, name, sprite, anchor, new Vector2(side * 285, -330), new Vector2(500, 124), label: label, fontSize: 62);
        b.Owner.AddComponent<Button_SoundPlay>();
        // Every key set's and pad's confirm is a join press on this screen: keys and pads reach it by a button of its own.
        b.Focusable = false;
        foreach (var t in b.Owner.GetComponentsInChildren<Text>(true)) t.OutlineColor = UiStyle.Ink;
        UiKit.Landscape(b.Owner.GetComponent<UiRect>()!, UiPlace.At(anchor, new Vector2(0.5f), new Vector2(side * 215, -80), new Vector2(390, 96)));
        return b;
    }

    // The key or pad button that presses it, on its top-left corner.
    private static UiRect Glyph(Button b)
    {
        var r = UiKit.Rect(b.Owner.GetComponent<UiRect>()!, "Glyph", new Vector2(0, 1), new Vector2(0.5f), new Vector2(22, -6), new Vector2(72, 72));
        UiKit.AddImage(r, UiStyle.Circle, UiStyle.Ink, shadow: true).RaycastTarget = false;
        UiStyle.Label(r.Owner, "Letter", "", 42, Color.White, 4).Rect.Stretch(6, 6, 6, 4);
        return r;
    }

    private static JoinOnlineCtrl BuildPanel(GameSceneParts parts, PartyLink link)
    {
        var canvas = UiKit.NewCanvas(parts.Scene, "JoinOnline", CanvasOrder.JoinOnline);
        var root = canvas.Rect;
        var ctrl = canvas.Owner.AddComponent<JoinOnlineCtrl>();
        ctrl.Link = link;

        var screen = UiKit.Fill(root, "Screen");
        var veil = UiKit.AddImage(screen, null, new Color(0.02f, 0.04f, 0.12f, 0.6f));
        veil.RaycastTarget = true;
        float over = (1f / WideScale - 1f) / 2f + 0.01f;
        UiKit.Landscape(screen, new UiPlace(new Vector2(-over), new Vector2(1f + over), new Vector2(0.5f), Vector2.Zero, Vector2.Zero), scale: WideScale);
        var card = UiKit.Rect(screen, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(980, 1500));
        UiKit.AddImage(card, UiStyle.DarkCard, new Color(1, 1, 1, 0.95f), shadow: true).RaycastTarget = false;
        var title = UiStyle.Label(UiKit.Rect(card, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 130)), "JOIN ONLINE", 110, UiStyle.Gold, 10);
        title.Shadow = true;

        // The list, the field and the players.
        var form = UiKit.Fill(card, "Form");
        ctrl.Form = form.Owner;
        Line(form, "ListTitle", "Parties on this network (players, ping)", -190, 60, UiStyle.Cream);
        for (int i = 0; i < JoinOnlineCtrl.MaxRows; i++) Row(form, ctrl, i);
        ctrl.ListLine = Line(form, "ListLine", JoinOnlineCtrl.SearchingText, -380, 54, Color.White);
        ctrl.ListLine.WordWrap = true;
        ctrl.ListLine.Rect.SizeDelta = new Vector2(-80, 130);

        Line(form, "FieldTitle", "Room code or address", -870, 60, UiStyle.Cream);
        var fieldRect = UiKit.Rect(form, "Field", new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -990), new Vector2(880, 130));
        UiKit.AddImage(fieldRect, UiStyle.Pill, FieldInk);
        var field = fieldRect.Owner.AddComponent<TextField>();
        var fieldText = UiKit.AddText(UiKit.Fill(fieldRect, "Text", 40, 0, 40, 0), "", 66, Color.White, TextAlign.Center, 0);
        field.Display = fieldText;
        field.Placeholder = "ABCDEF or 192.168.1.20";
        field.MaxLength = 64;
        field.Accepts = c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-';
        // The field comes first: typing starts at once, the arrows and the pad reach the list.
        field.Button.FocusPriority = 5;
        ctrl.Field = field;

        var joinButton = UiKit.Button(form, "JoinButton", UiStyle.GreenButton, new Vector2(0.5f, 1), new Vector2(210, -1150), new Vector2(420, 130), label: "Join", fontSize: 72);
        joinButton.Owner.AddComponent<Button_SoundPlay>();
        ctrl.JoinButton = joinButton;
        var back = UiKit.Button(form, "BackButton", UiStyle.SlateButton, new Vector2(0.5f, 1), new Vector2(-230, -1150), new Vector2(340, 130), label: "Back", fontSize: 72);
        back.Owner.AddComponent<Button_SoundPlay>();
        ctrl.BackButton = back;
        ctrl.ProblemLine = Line(form, "Problem", "", -1262, 50, Color.FromHex(0xFF8A8A));
        // Who plays from here: a row of its own, so a second player's confirm has a place that starts nothing.
        var players = UiKit.Button(form, "PlayersButton", UiStyle.SegmentOff, new Vector2(0.5f, 1), new Vector2(0, -1385), new Vector2(880, 150));
        players.Owner.AddComponent<Button_SoundPlay>();
        ctrl.PlayersButton = players;
        ctrl.PlayersLine = UiStyle.Label(UiKit.Fill(players.Owner.GetComponent<UiRect>()!, "Text", 30, 12, 30, 6), "", 50, Color.White, 5);
        ctrl.PlayersLine.WordWrap = true;

        // How joining goes, and why it did not.
        var progress = UiKit.Fill(card, "Progress");
        ctrl.Progress = progress.Owner;
        var line = Line(progress, "Line", "", -560, 70, Color.White);
        line.WordWrap = true;
        line.Rect.SizeDelta = new Vector2(-80, 300);
        ctrl.ProgressLine = line;
        var retry = UiKit.Button(progress, "RetryButton", UiStyle.GreenButton, new Vector2(0.5f, 1), new Vector2(0, -900), new Vector2(520, 140), label: "Try again", fontSize: 72);
        retry.Owner.AddComponent<Button_SoundPlay>();
        retry.FocusPriority = 5;
        ctrl.RetryButton = retry;
        var cancel = UiKit.Button(progress, "CancelButton", UiStyle.SlateButton, new Vector2(0.5f, 1), new Vector2(0, -1070), new Vector2(520, 140), label: "Cancel", fontSize: 72);
        cancel.Owner.AddComponent<Button_SoundPlay>();
        ctrl.CancelButton = cancel;
        progress.Owner.SetActive(false);
        foreach (var t in card.Owner.GetComponentsInChildren<Text>(true)) t.OutlineColor = UiStyle.Ink;
        return ctrl;
    }

    private static Text Line(UiRect parent, string name, string value, float y, float size, Color color)
    {
        var r = UiKit.Rect(parent, name, new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, y), new Vector2(900, size * 1.4f));
        r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.SizeDelta = new Vector2(-60, size * 1.4f);
        return UiStyle.Label(r, value, size, color, size / 10f);
    }

    // A party found: its name at the left, players and ping at the right.
    private static void Row(UiRect form, JoinOnlineCtrl ctrl, int i)
    {
        var b = UiKit.Button(form, "Party" + (i + 1), UiStyle.BlueButton, new Vector2(0.5f, 1), new Vector2(0, -300 - i * 140), new Vector2(880, 124));
        b.Owner.AddComponent<Button_SoundPlay>();
        var r = b.Owner.GetComponent<UiRect>()!;
        // A name takes up to 24 letters: most of the row, so it stays above the smallest text size in landscape.
        var name = UiKit.AddText(UiKit.Fill(r, "Name", 36, 10, 250, 0), "", 56, Color.White, TextAlign.Left, 5);
        var info = UiKit.AddText(UiKit.Fill(r, "Info", 640, 10, 30, 0), "", 48, Color.White, TextAlign.Right, 5);
        ctrl.Rows[i] = b;
        ctrl.RowNames[i] = name;
        ctrl.RowInfos[i] = info;
        b.Owner.SetActive(false);
    }
}
