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
/// The result screen: the dim, the ribbon title, the offers (×3 or revive) and the second button, the payout and
/// the replay card in the place kept for it.
/// </summary>
public static class ResultContent
{
    /// <summary>Where the main offer sits on the result screen (triple reward or revive).</summary>
    public static readonly Vector2 OfferCenter = new(540, 560);

    /// <summary>Where the second button sits on the result screen (collect or continue).</summary>
    public static readonly Vector2 SecondCenter = new(540, 320);

    /// <summary>Landscape: the main offer's and the second button's centres from the bottom-right corner (the payout takes the offer's place).</summary>
    public static readonly Vector2 WideOffer = new(-300, 430), WideSecond = new(-300, 190);

    /// <summary>
    /// Landscape: the column's scale. A 4:3 window is only 1,440 units wide and the winner stands in its middle,
    /// so the column (525 units wide at this scale) keeps right of the fighter's raised hand from 4:3 up.
    /// </summary>
    public const float WideColumnScale = 0.75f;

    /// <summary>
    /// Landscape: the card's place, 3 % to 40 % of the width from 120 to 760 units above the bottom: left of the
    /// winner standing in the middle (whose hand reaches 130 units out) down to 4:3, below the title.
    /// </summary>
    public static readonly (float From, float To, float Bottom, float Top) WideCardPlace = (0.03f, 0.40f, 120f, 760f);

    /// <summary>
    /// The place kept free on the result screen for a card of its own (the knock-out replay): the left 40 % of
    /// the width (3 % to 43 %), from 860 to 1380 layout units above the bottom, in portrait and landscape alike.
    /// It lies above the buttons and the countdown bar (they end at 700), below the title (from 1490) and left of
    /// the coins' path from the middle of the screen to the money counter at the top right.
    /// </summary>
    public static readonly (Vector2 AnchorMin, Vector2 AnchorMax, float Bottom, float Top) CardPlace =
        (new Vector2(0.03f, 0f), new Vector2(0.43f, 0f), 860f, 1380f);

    /// <summary>
    /// Where the payout shows the counting money, in the middle of the screen under the winner's feet, where the
    /// spent buttons were; the coins leave from its coin on the right, clear of the card's place.
    /// </summary>
    public static readonly Vector2 PayoutCenter = new(540, 660);

    internal static void BuildResult(Scene scene, SceneObject templates, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "GameEndUI", CanvasOrder.Result);
        var root = canvas.Owner;

        // A dim over the whole match, so the result's controls stand out while the island still shows.
        var dim = UiKit.Rect(root, "Dim", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        var dimImage = dim.Owner.AddComponent<Image>();
        dimImage.Sprite = UiStyle.Track; dimImage.Color = new Color(0.04f, 0.07f, 0.2f, 0.3f); dimImage.RaycastTarget = false;
        // The result title must be the screen's first text. High up, so a loss never hides the island's middle.
        var titleRect = UiKit.Rect(root, "ResultTitle", new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -300), new Vector2(1000, 260));
        var ribbon = UiKit.Rect(titleRect.Owner, "Ribbon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(1000, 230));
        var ribbonImage = ribbon.Owner.AddComponent<Image>();
        ribbonImage.Sprite = UiArt.Ribbon; ribbonImage.Color = new Color(1f, 0.35f, 0.42f, 1f); ribbonImage.RaycastTarget = false; ribbonImage.Shadow = true;
        var titleLabel = UiStyle.Label(titleRect.Owner, "Text", GameEndUiCtrl.VictoryText, 210, UiStyle.Gold, 16);
        titleLabel.Rect.Stretch();
        titleLabel.Shadow = true; titleLabel.ShadowOffset = new Vector2(0, -16);
        // Landscape: the title at the top, smaller; the buttons and the payout in a column at the right; the card at the left.
        UiKit.Landscape(titleRect, UiPlace.At(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -150), new Vector2(1000, 260)), scale: 0.65f);

        var end = root.AddComponent<GameEndUiCtrl>();
        result.End = end;

        // After a win: three times the reward (main offer: "×3", a coin and the amount) and collect.
        var reward = UiStyle.BigButton(root, "RewardButton", OfferCenter, new Vector2(700, 210), UiStyle.OrangeButton, "", 96);
        var times = UiStyle.Label(reward.Owner, "Times", "\u00D73", 140, Color.White, 10);
        times.Rect.Stretch(40, 14, 420, 0);
        var rewardLabel = reward.Owner.FindChild("Label")!.GetComponent<Text>()!;
        rewardLabel.Rect.Stretch(380, 14, 40, 0);
        rewardLabel.Alignment = TextAlign.Left;
        rewardLabel.FontSize = 120;
        UiKit.Icon(reward.Owner, "Coin", UiArt.Coin, new Vector2(-20, 8), 124, Color.White).Shadow = true;
        reward.FocusPriority = 10;
        end.Btt_Reward = reward;
        UiKit.Landscape(reward.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideOffer, new Vector2(700, 210)), scale: WideColumnScale);
        end.Text_AdsReward = rewardLabel;

        var collect = UiStyle.BigButton(root, "CollectButton", SecondCenter, new Vector2(620, 180), UiStyle.GreenButton, "Collect", 88);
        collect.FocusPriority = 5;
        end.Btt_Collect = collect;
        UiKit.Landscape(collect.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideSecond, new Vector2(620, 180)), scale: WideColumnScale);
        end.Text_Reward = collect.Owner.FindChild("Label")!.GetComponent<Text>();

        // After a loss: revive (with its countdown bar) and continue.
        var revive = UiStyle.BigButton(root, "ReviveButton", OfferCenter, new Vector2(700, 250), UiStyle.PurpleButton, "REVIVE", 104);
        revive.Owner.FindChild("Label")!.GetComponent<UiRect>()!.Stretch(190, 76, 40, 0);
        UiKit.Icon(revive.Owner, "Heart", UiArt.Heart, new Vector2(-220, 36), 116, UiStyle.Red).Shadow = true;
        var timer = UiKit.Rect(revive.Owner, "Countdown", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(580, 48));
        UiStyle.TrackBar(timer, "Bar", 6, new Color(0.1f, 0.06f, 0.25f, 0.55f), UiStyle.Gold, 1);
        revive.FocusPriority = 10;
        end.Btt_Revive = revive;
        UiKit.Landscape(revive.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideOffer, new Vector2(700, 250)), scale: WideColumnScale);

        var cont = UiStyle.BigButton(root, "ContinueButton", SecondCenter, new Vector2(580, 170), UiStyle.BlueButton, "Continue", 84);
        cont.FocusPriority = 5;
        end.Btt_Continue = cont;
        UiKit.Landscape(cont.Owner.GetComponent<UiRect>()!, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideSecond, new Vector2(580, 170)), scale: WideColumnScale);

        // The payout: the counting money with its coin in the middle of the screen, where the coins leave from.
        var banner = UiKit.Rect(root, "Payout", new Vector2(0.5f, 0), new Vector2(0.5f), PayoutCenter - new Vector2(540, 0), new Vector2(600, 200));
        var bannerBg = banner.Owner.AddComponent<Image>();
        bannerBg.Sprite = UiStyle.Pill; bannerBg.Color = new Color(0.08f, 0.12f, 0.3f, 0.72f); bannerBg.RaycastTarget = false; bannerBg.Shadow = true;
        var bannerCoin = UiKit.Icon(banner.Owner, "Coin", UiArt.Coin, new Vector2(190, 4), 170, Color.White);
        bannerCoin.Shadow = true;
        var bannerText = UiStyle.Label(banner.Owner, "Amount", "0", 130, Color.White, 9);
        bannerText.Rect.Stretch(40, 10, 200, 10);
        bannerText.Alignment = TextAlign.Right;
        banner.Owner.SetActive(false);
        UiKit.Landscape(banner, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideOffer, new Vector2(600, 200)), scale: WideColumnScale);

        var from = UiKit.Rect(root, "MoneyCreatePos", new Vector2(0.5f, 0), new Vector2(0.5f), PayoutCenter + new Vector2(190 - 540, 4), new Vector2(10, 10));
        end.MoneyCreatePos = from.Owner;
        UiKit.Landscape(from, UiPlace.At(new Vector2(1, 0), new Vector2(0.5f), WideOffer + WideColumnScale * new Vector2(190, 4), new Vector2(10, 10)));

        var payout = root.AddComponent<PayoutCtrl>();
        payout.End = end;
        payout.Banner = banner.Owner;
        payout.Amount = bannerText;
        payout.Offers = new[] { reward, collect };

        BuildReplayCard(root, result);

        var coinObj = templates.CreateChild("FlyingCoin");
        var coinRect = coinObj.AddComponent<UiRect>();
        coinRect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        var coinImage = coinObj.AddComponent<Image>();
        coinImage.Sprite = UiArt.Coin; coinImage.RaycastTarget = false; coinImage.Shadow = true;
        end.MoneyRsc = coinObj;
    }

    /// <summary>Layout size the replay card is built at (it is fitted into <see cref="CardPlace"/> when shown).</summary>
    public static readonly Vector2 ReplayCardSize = new(432, 346);

    // A framed picture in the title's style with a red "REPLAY" tag on its top-left corner, in the place the
    // screen keeps for it. The card controller sits on an object that is always shown with the screen; its frame
    // appears once there is a moment.
    internal static void BuildReplayCard(SceneObject root, Result result)
    {
        var holder = UiKit.Rect(root, "ReplayCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, CardPlace.Top), ReplayCardSize);
        var card = holder.Owner.AddComponent<ReplayCardCtrl>();
        var frame = UiKit.Rect(holder.Owner, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        frame.Stretch();
        var frameImage = frame.Owner.AddComponent<Image>();
        frameImage.Sprite = UiStyle.CardFrame; frameImage.RaycastTarget = false; frameImage.Shadow = true; frameImage.ShadowOffset = new Vector2(0, -12);
        var inset = UiKit.Rect(frame.Owner, "Inset", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        inset.Stretch(14, 24, 14, 14);
        var insetImage = inset.Owner.AddComponent<Image>();
        insetImage.Sprite = UiStyle.CardInset; insetImage.Color = UiStyle.Ink; insetImage.RaycastTarget = false;
        var picture = UiKit.Rect(inset.Owner, "Picture", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, ReplayCardSize);
        picture.Stretch(6, 6, 6, 6);
        var image = picture.Owner.AddComponent<TextureImage>();
        image.RaycastTarget = false;
        var tag = UiKit.Rect(frame.Owner, "Tag", new Vector2(0, 1), new Vector2(0.5f), new Vector2(92, -4), new Vector2(196, 72));
        tag.LocalAngle = 6f;
        var tagImage = tag.Owner.AddComponent<Image>();
        tagImage.Sprite = UiStyle.Pill; tagImage.Color = UiStyle.Red; tagImage.RaycastTarget = false; tagImage.Shadow = true;
        var label = UiStyle.Label(tag.Owner, "Text", "REPLAY", 46, Color.White, 5);
        label.Rect.Stretch(10, 6, 10, 2);
        frame.Owner.SetActive(false);
        card.Card = frame.Owner;
        card.Picture = image;
        card.PlaceFrom = CardPlace.AnchorMin.X;
        card.PlaceTo = CardPlace.AnchorMax.X;
        card.PlaceBottom = CardPlace.Bottom;
        card.PlaceTop = CardPlace.Top;
        card.WideFrom = WideCardPlace.From;
        card.WideTo = WideCardPlace.To;
        card.WideBottom = WideCardPlace.Bottom;
        card.WideTop = WideCardPlace.Top;
        card.PictureInset = new Vector2(40, 50);
        result.ReplayCard = card;
    }
}
