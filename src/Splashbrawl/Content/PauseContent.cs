using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Content;

/// <summary>
/// The pause screen on the 1080 × 1920 layout, drawn over every other screen: a dark veil that catches every
/// press, "Paused", the reason's line, and the column of entries (Resume, Quit to title in a match, Quit) with the
/// question in the same place.
/// </summary>
public static class PauseContent
{
    /// <summary>Landscape: the scale of the card, its title and its entries.</summary>
    public const float WideScale = 0.72f;

    /// <summary>The pause screen of the last build (tests look its buttons up through it).</summary>
    public static PauseUiCtrl? Last { get; private set; }

    /// <summary>Builds the pause screen into <paramref name="scene"/>.</summary>
    public static PauseUiCtrl Build(Scene scene)
    {
        var canvas = UiKit.NewCanvas(scene, "PauseUI", CanvasOrder.Pause);
        var o = canvas.Owner;
        var root = canvas.Rect;

        var screen = UiKit.Fill(root, "Screen");
        screen.Owner.Layer = Layers.UI;
        var veil = UiKit.AddImage(screen, null, new Color(0.02f, 0.04f, 0.12f, 0.7f));
        veil.RaycastTarget = true;
        // A landscape window shows the screen smaller about its middle, so a long column of entries fits its height;
        // the veil reaches past the window's edges by as much, so it still covers the whole window.
        float over = (1f / WideScale - 1f) / 2f + 0.01f;
        UiKit.Landscape(screen, new UiPlace(new Vector2(-over), new Vector2(1f + over), new Vector2(0.5f), Vector2.Zero, Vector2.Zero), scale: WideScale);
        var card = UiKit.Rect(screen, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 90), new Vector2(880, 860));
        UiKit.AddImage(card, UiStyle.DarkCard, new Color(1, 1, 1, 0.92f), shadow: true).RaycastTarget = false;

        var title = UiKit.Rect(screen, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 360), new Vector2(900, 220));
        Style(UiKit.AddText(title, "Paused", 180, UiStyle.Gold, TextAlign.Center, 14));
        var message = UiKit.Rect(screen, "Message", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 210), new Vector2(960, 90));
        var messageText = UiKit.AddText(message, "", 60, Color.White, TextAlign.Center, 6);
        Style(messageText);

        var entries = UiKit.Rect(screen, "Entries", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(600, 10));
        var resume = Entry(entries, "ResumeButton", "Resume", UiStyle.GreenButton, 0);
        resume.FocusPriority = 10;
        var leave = Entry(entries, "LeaveButton", PauseUiCtrl.LeaveLabel, UiStyle.SlateButton, 1);
        leave.Owner.SetActive(false);
        var quit = Entry(entries, "QuitButton", "Quit", UiStyle.SlateButton, 1);

        var confirm = UiKit.Rect(screen, "Confirm", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(600, 10));
        var ask = UiKit.Rect(confirm, "Question", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 130), new Vector2(960, 110));
        var question = UiKit.AddText(ask, PauseUiCtrl.QuitQuestion, 80, Color.White, TextAlign.Center, 8);
        Style(question);
        var yes = Entry(confirm, "QuitYesButton", "Quit", UiStyle.RedButton, 0);
        yes.Owner.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -40);
        var no = Entry(confirm, "QuitNoButton", "Back", UiStyle.SlateButton, 1);
        no.Owner.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -40 - PauseUiCtrl.EntryStep);
        // A stray press never ends the game: the question starts on Back.
        no.FocusPriority = 10;
        confirm.Owner.SetActive(false);
        screen.Owner.SetActive(false);

        var ctrl = o.AddComponent<PauseUiCtrl>();
        ctrl.Screen = screen.Owner;
        ctrl.Text_Message = messageText;
        ctrl.Entries = entries;
        ctrl.Card = card;
        ctrl.Btt_Resume = resume;
        ctrl.Btt_Quit = quit;
        ctrl.Btt_Leave = leave;
        ctrl.Heading = title.Owner;
        ctrl.Confirm = confirm.Owner;
        ctrl.Text_Question = question;
        ctrl.Btt_QuitYes = yes;
        ctrl.Btt_QuitNo = no;
        ctrl.EntryFactory = (parent, name, label) => Entry(parent, name, label, UiStyle.SlateButton, 0);
        Last = ctrl;
        return ctrl;
    }

    private static void Style(Text t)
    {
        t.Weight = FontWeight.Bold;
        t.OutlineColor = UiStyle.Ink;
    }

    private static Button Entry(UiRect parent, string name, string label, Sprite sprite, int index)
    {
        var b = UiKit.Button(parent, name, sprite, new Vector2(0.5f, 0.5f), new Vector2(0, -index * PauseUiCtrl.EntryStep), new Vector2(560, 160), label: label, fontSize: 80);
        foreach (var t in b.Owner.GetComponentsInChildren<Text>(true)) t.OutlineColor = UiStyle.Ink;
        return b;
    }
}
