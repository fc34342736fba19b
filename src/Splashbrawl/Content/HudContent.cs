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
/// The match display: the stage bar, the ready hint, the guide, the hit rating, the guide arrows and the stick.
/// </summary>
public static class HudContent
{
    internal static void BuildHud(Scene scene, SceneObject templates, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "GameUI", CanvasOrder.Hud);
        var root = canvas.Owner;
        var hud = root.AddComponent<GameUiCtrl>();
        result.Hud = hud;

        // Arrows live in a layout covering the screen (1080 × 1920 on the reference screen), anchored at its top-left.
        var nav = UiKit.Rect(root, "Nav", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        nav.Stretch();
        hud.Nav = nav.Owner;

        // Stage bar, top centre: current stage, the knock-out bar, next stage.
        var bar = UiKit.Rect(root, "StageBar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(820, 140));
        hud.Text_Current = StageBadge(bar.Owner, "Current", new Vector2(0, 0.5f), new Vector2(70, 0), UiStyle.Gold);
        hud.Text_Next = StageBadge(bar.Owner, "Next", new Vector2(1, 0.5f), new Vector2(-70, 0), Color.FromHex(0xB9C4DA));
        var group = UiKit.Rect(bar.Owner, "Progress", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(520, 56));
        hud.StageSlider = UiStyle.TrackBar(group, "Slider", 8, new Color(0.11f, 0.14f, 0.28f, 0.6f), UiStyle.Green, 0);
        // Landscape: close to the top edge and smaller, clear of the money at the top right down to 4:3.
        UiKit.Landscape(bar, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 140)), scale: 0.8f);

        // Ready hint: an infinity loop with a finger running along it.
        var inf = UiKit.Rect(root, "Infinity", new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 520), new Vector2(520, 360));
        var loop = UiKit.Icon(inf.Owner, "Loop", UiArt.InfinityLoop, new Vector2(0, 40), 0, new Color(1, 1, 1, 0.85f));
        loop.Rect.SizeDelta = new Vector2(440, 220);
        var finger = UiKit.Icon(inf.Owner, "Finger", UiStyle.Circle, new Vector2(-110, 40), 84, UiStyle.Gold);
        finger.Shadow = true;
        // The finger sweeps from loop to loop, the way a drag steers.
        var fingerRect = finger.Rect;
        Tweening.Loop(fingerRect.TweenAnchoredPosition(new Vector2(110, 40), 0.7f).SetEase(Ease.InOutQuad),
                      fingerRect.TweenAnchoredPosition(new Vector2(-110, 40), 0.7f).SetEase(Ease.InOutQuad));
        var readyText = UiStyle.Label(inf.Owner, "Text", "Drag to run, let go to swing", 52, Color.White, 6);
        readyText.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(900, 80));
        result.ReadyHint = UiStyle.DeviceHint(readyText, 52, "to run, let go to swing", "");
        hud.Infinity = inf.Owner;
        UiKit.Landscape(inf, UiPlace.At(new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 210), new Vector2(520, 360)));

        // Under the stage bar, so the opening blows on the island stay in sight while it grows.
        var guide = UiStyle.Label(root, "Guide", "Knock them all\ninto the water!", 104, Color.White, 10);
        guide.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(960, 260));
        guide.Shadow = true; guide.ShadowOffset = new Vector2(0, -10);
        hud.Text_Guide = guide;
        // Landscape: the guide at the left and the rating at the right, beside the player in the middle.
        UiKit.Landscape(guide.Rect, UiPlace.At(new Vector2(0, 1), new Vector2(0.5f), new Vector2(420, -330), new Vector2(640, 220)), 72);


        // Guide arrow template: top-left anchored so its anchored position reads x 0…1080, y 0…−1920.
        var arrowObj = templates.CreateChild("NavArrow");
        var arrowRect = arrowObj.AddComponent<UiRect>();
        arrowRect.Place(new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        var arrowImage = arrowObj.AddComponent<Image>();
        arrowImage.Sprite = UiArt.GuideArrow; arrowImage.RaycastTarget = false; arrowImage.Shadow = true;
        hud.NavRsc = arrowObj;

        // The stick: a ring with its knob as first child; shown only while pressed.
        var ring = UiKit.Rect(root, "JoyStick", Vector2.Zero, new Vector2(0.5f), new Vector2(540, 500), new Vector2(300, 300));
        var ringImage = ring.Owner.AddComponent<Image>();
        ringImage.Sprite = UiStyle.Ring; ringImage.Color = new Color(1, 1, 1, 0.75f); ringImage.RaycastTarget = false;
        var knob = ring.CreateChild("Knob");
        knob.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140));
        var knobImage = knob.Owner.AddComponent<Image>();
        knobImage.Sprite = UiStyle.Circle; knobImage.Color = new Color(1, 1, 1, 0.9f); knobImage.RaycastTarget = false; knobImage.Shadow = true;
        result.JoyStick = ring.Owner.AddComponent<JoyStickCtrl>();
        // After the stick, so a rating is never drawn under it; just under the stage bar, above the ground 6 units
        // in front of the player and the fighters standing there, so it never hides the blow it rates.
        var rating = UiStyle.Label(root, "HitGuide", GameUiCtrl.PerfectText, 150, Color.White, 14);
        rating.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -430), new Vector2(900, 180));
        rating.Shadow = true; rating.ShadowOffset = new Vector2(0, -12);
        rating.OutlineColor = Color.White;
        hud.Text_HitGuide = rating;
        UiKit.Landscape(rating.Rect, UiPlace.At(new Vector2(1, 1), new Vector2(0.5f), new Vector2(-360, -330), new Vector2(640, 180)), 120);
    }

    private static Text StageBadge(SceneObject bar, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var r = UiKit.Rect(bar, name, anchor, new Vector2(0.5f), offset, new Vector2(130, 130));
        var disc = r.Owner.AddComponent<Image>();
        disc.Sprite = UiStyle.Circle; disc.Color = color; disc.Shadow = true; disc.RaycastTarget = false;
        var t = UiStyle.Label(r.Owner, "Text", "1", 80, Color.White, 7);
        t.Rect.Stretch(10, 10, 10, 10);
        return t;
    }
}
