/*
 * Builds a canvas with a translucent pill, a coin and a number, then wires the number and coin
 * into a MoneyCtrl that callers reach through the Result.
 */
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
/// The money counter at the top right, over every screen but the pause.
/// </summary>
public static class MoneyContent
{
    internal static void BuildMoney(Scene scene, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "MoneyUI", CanvasOrder.Money);
        var root = canvas.Owner;
        var pill = UiKit.Rect(root, "Money", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(330, 110));
        var bg = pill.Owner.AddComponent<Image>();
        // Not a raycast target, so the pill's backdrop takes no presses from what lies under it.
        bg.Sprite = UiStyle.Pill; bg.Color = new Color(0.08f, 0.12f, 0.3f, 0.5f); bg.RaycastTarget = false;
        var coin = UiKit.Icon(pill.Owner, "Coin", UiArt.Coin, Vector2.Zero, 120, Color.White);
        // Centred 20 inside the pill's left edge, the 120-wide coin overhangs it by 40 and reaches
        // 80 inward.
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(20, 4), new Vector2(120, 120));
        coin.Shadow = true;
        var text = UiStyle.Label(pill.Owner, "Text", "0", 72, Color.White, 6);
        // The left inset of 90 keeps the number 10 clear of the coin.
        text.Rect.Stretch(90, 6, 24, 6);
        text.Alignment = TextAlign.Right;
        var money = root.AddComponent<MoneyCtrl>();
        money.Text_Money = text;
        money.Image_Money = coin;
        result.Money = money;
    }
}
