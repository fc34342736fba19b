/*
 * Builds the party scoreboard once, as a hidden panel on its own canvas, and hands every part that
 * changes later to a ScoreboardCtrl. Build lays out a card with a title, a row per possible
 * player, three buttons and a hint line, while ScoreButton gives the buttons their common form.
 * Names, knock-outs, title and hint start as empty text, so the board shows nothing useful until
 * they are filled through the controller's references.
 */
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
/// The party's scoreboard between rounds: a row per player with wins and knock-outs, and the buttons on.
/// </summary>
public static class ScoreboardContent
{
    internal static void Build(Scene scene, PartyLink link, IPartyRound round, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "PartyScore", CanvasOrder.Scoreboard);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        // The controller sits on the canvas object and not on the panel, so switching the panel
        // off leaves the controller's own object active.
        var board = canvas.Owner.AddComponent<ScoreboardCtrl>();
        board.Round = round;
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

        // Slots count from 0 but player numbers from 1, so slot 0 takes the colour and shape of
        // player 1. The controller's arrays are only filled here and must already hold MaxPlayers
        // entries.
        for (int i = 0; i < PartyRules.MaxPlayers; i++)
        {
            int number = i + 1;
            // Rows are 150 high at a step of 170, which leaves 20 units between them: the tops lie
            // at -230, -400, -570 and so on.
            var row = UiKit.Rect(card, "Row" + number, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230 - i * 170), new Vector2(920, 150));
            UiKit.AddImage(row, Art.Band, new Color(1f, 1f, 1f, 0.08f)).RaycastTarget = false;
            var shape = UiKit.Rect(row, "Shape", new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(70, 0), new Vector2(96, 96));
            ShapeIcon(shape, number);
            var name = UiKit.Label(row, "Name", "", 64, PartyRules.PlayerColor(number), TextAlign.Left, 7);
            name.Rect.Stretch(140, 0, 420, 0);
            board.Names[i] = name;
            for (int k = 0; k < PartyRules.WinsToTakeParty; k++)
            {
                // The first pip's left edge is at -398, just clear of the name, which ends at
                // -420. More wins push pips right, towards the knock-out text.
                var pip = UiKit.Rect(row, "Win" + (k + 1), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-370 + k * 70, 0), new Vector2(56, 56));
                var img = UiKit.AddImage(pip, Art.Pip, Color.White);
                img.RaycastTarget = false;
                // All rows share one flat array, row by row: if three wins took the party, the
                // second player's second pip would be 1 * 3 + 1 = 4.
                board.Pips[i * PartyRules.WinsToTakeParty + k] = img;
            }
            var kos = UiKit.Label(row, "KnockOuts", "", 56, Color.White, TextAlign.Right, 6);
            kos.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(180, 80));
            board.KnockOuts[i] = kos;
            board.Rows[i] = row.Owner;
        }

        // This button lies across the places of the next two, so it can't be shown together with
        // them.
        board.NextButton = ScoreButton(card, "NextButton", UiStyle.GreenButton, new Vector2(0, 110), new Vector2(520, 150), "Next round");
        board.AgainButton = ScoreButton(card, "AgainButton", UiStyle.GreenButton, new Vector2(-230, 110), new Vector2(420, 150), "Again");
        board.TitleButton = ScoreButton(card, "TitleButton", UiStyle.SlateButton, new Vector2(230, 110), new Vector2(420, 150), "Title");
        board.ChosenSprite = UiStyle.GreenButton;
        board.OtherSprite = UiStyle.SlateButton;
        var hint = UiKit.Label(panel, "Hint", "", 46, Color.White, TextAlign.Center, 6);
        // Across the window less a margin, so a narrow window shrinks the line instead of cutting it off.
        hint.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -560), new Vector2(1400, 70));
        // Must follow Place, whose fixed width it replaces: with anchors on both window edges, -60
        // means 30 units free at each side.
        hint.Rect.AnchorMin = new Vector2(0, 0.5f); hint.Rect.AnchorMax = new Vector2(1, 0.5f); hint.Rect.SizeDelta = new Vector2(-60, 70);
        board.Hint = hint;
        // Landscape: the card smaller in the middle, the hint under it.
        UiKit.Landscape(card, UiPlace.At(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 50), new Vector2(1000, 1100)), scale: 0.8f);
        // The scaled card is 880 high and ends at -390, so the hint's top at -455 stays clear of
        // it.
        UiKit.Landscape(hint.Rect, new UiPlace(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, -490), new Vector2(-60, 70)));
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
