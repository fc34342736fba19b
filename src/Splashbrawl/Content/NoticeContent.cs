using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;

namespace Splashbrawl.Content;

/// <summary>A notice card over the title: a veil, the line in large type and "OK".</summary>
public static class NoticeContent
{
    /// <summary>The notice of the last build (tests look it up through it).</summary>
    public static NoticeCtrl? Last { get; private set; }

    /// <summary>Builds the card into <paramref name="scene"/>, showing <paramref name="message"/>.</summary>
    public static NoticeCtrl Build(Scene scene, string message)
    {
        var canvas = UiKit.NewCanvas(scene, "Notice", CanvasOrder.Notice);
        var root = canvas.Rect;
        var veil = UiKit.AddImage(UiKit.Fill(root, "Veil"), null, new Color(0.02f, 0.04f, 0.12f, 0.7f));
        // The veil takes every press meant for the title under it.
        veil.RaycastTarget = true;
        var card = UiKit.Rect(root, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(920, 640));
        UiKit.AddImage(card, UiStyle.DarkCard, new Color(1, 1, 1, 0.95f), shadow: true).RaycastTarget = false;
        var text = UiKit.Label(card, "Message", message, 76, Color.White, TextAlign.Center, 8);
        text.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(820, 330));
        text.WordWrap = true;
        text.OutlineColor = UiStyle.Ink;
        var ok = UiKit.Button(card, "OkButton", UiStyle.GreenButton, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(420, 150), label: "OK", fontSize: 80);
        ok.FocusPriority = 10;
        // Landscape: the card smaller about the middle.
        UiKit.Landscape(card, UiPlace.At(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(920, 640)), scale: 0.8f);
        var ctrl = canvas.Owner.AddComponent<NoticeCtrl>();
        ctrl.Text_Message = text;
        ctrl.Btt_Ok = ok;
        ctrl.Show(message);
        Last = ctrl;
        return ctrl;
    }
}
