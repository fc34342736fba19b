using System.Collections;
using System.Globalization;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Screens;

/// <summary>
/// The result screen: "Victory" or "Lose", offers popping in one after another, the payout with ten flying
/// coins and the count-up, the one revive of a match with its 10 s countdown, and the way back to the title.
/// </summary>
public class GameEndUiCtrl : Behaviour
{
    /// <summary>Result title after a win.</summary>
    public const string VictoryText = "Victory";
    /// <summary>Result title after a loss.</summary>
    public const string LoseText = "Lose";
    /// <summary>Seconds between two flying coins.</summary>
    public const float CoinDelay = 0.0725f;
    /// <summary>Flying time of one coin.</summary>
    public const float CoinFlight = 0.15f;
    /// <summary>Number of coins a payout flies.</summary>
    public const int CoinCount = 10;
    /// <summary>How long the revive stays on offer.</summary>
    public const float ReviveSeconds = 10f;

    /// <summary>Continue (after a loss).</summary>
    public Button? Btt_Continue;
    /// <summary>Collect (after a win).</summary>
    public Button? Btt_Collect;
    /// <summary>The tripled reward (after a win).</summary>
    public Button? Btt_Reward;
    /// <summary>Revive (after a loss); the countdown bar is a slider on it or below it.</summary>
    public Button? Btt_Revive;
    /// <summary>Where flying coins start.</summary>
    public SceneObject? MoneyCreatePos;
    /// <summary>The collect button's label.</summary>
    public Text? Text_Reward;
    /// <summary>The tripled reward's amount.</summary>
    public Text? Text_AdsReward;
    /// <summary>The flying coin template.</summary>
    public SceneObject? MoneyRsc;

    [NoClone] private MoneyCtrl? mMoney;
    [NoClone] private Text? mTextResult;
    // True while the match counts as won (a fall of the player's fighter makes it a loss).
    [NoClone] internal bool mResult = true;
    [NoClone] private bool mEnd;
    [NoClone] private Slider? _countdown;
    [NoClone] private Tween _countdownTween;
    [NoClone] private Action? _countdownDone;
    [NoClone] private readonly WaitSeconds _half = new(0.5f);

    /// <summary>True for a win.</summary>
    public bool Result => mResult;

    /// <summary>True once a payout began (at most one per match).</summary>
    public bool PayoutStarted => mEnd;

    /// <summary>The result title.</summary>
    public Text? ResultText => mTextResult;

    /// <summary>The countdown bar under the revive button.</summary>
    public Slider? Countdown => _countdown;

    /// <inheritdoc />
    protected override void Awake()
    {
        mMoney = Scene.FindObjectOfType<MoneyCtrl>();
        mTextResult = Owner.GetComponentInChildren<Text>(true);
        _countdown = Btt_Revive?.Owner.GetComponentInChildren<Slider>(true);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.GameEndEvt += StartEnd;
            gm.ReviveEvt += Revive;
        }
        Owner.SetActive(false);
        SetResult(true);
        Btt_Revive?.OnClick.AddListener(ReviveTap);
        Btt_Reward?.OnClick.AddListener(RewardTap);
        Btt_Continue?.OnClick.AddListener(ContinueTap);
        Btt_Collect?.OnClick.AddListener(CollectTap);
        Owner.GetComponentInParent<Canvas>()?.OnBack.AddListener(Back);
    }

    /// <summary>Back, once the buttons have shown: what Collect (after a win) or Continue (after a loss) does; before, nothing.</summary>
    public void Back()
    {
        var pop = mResult ? Btt_Collect : Btt_Continue;
        if (pop != null && pop.Owner.ActiveInHierarchy && pop.Interactable) pop.Click();
    }

    /// <summary>Sets whether the match that is ending was won; a win fills the reward labels.</summary>
    public void SetResult(bool isWin)
    {
        mResult = isWin;
        if (mTextResult != null) mTextResult.Value = isWin ? VictoryText : LoseText;
        if (isWin) FillRewardLabels();
    }

    // The labels show exactly what a tap pays. The payout reads the stored stage at the tap, after the win has
    // advanced it, so the labels are filled again when the offers appear.
    private void FillRewardLabels()
    {
        long r = GetReward();
        if (Text_Reward != null) Text_Reward.Value = "Collect " + Saturate(r).ToString(CultureInfo.InvariantCulture);
        if (Text_AdsReward != null) Text_AdsReward.Value = Saturate(r * 3).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The match ended: the screen shows and runs its end sequence.</summary>
    public void StartEnd()
    {
        Owner.SetActive(true);
        StartRoutine(prod());
    }

    /// <summary>The end sequence: offers at 0.5 s, collect or continue pops in at 1.0 s; the revive countdown runs 10 s.</summary>
    public IEnumerator prod()
    {
        SetShown(Btt_Continue, false);
        SetShown(Btt_Collect, false);
        SetShown(Btt_Reward, false);
        SetShown(Btt_Revive, false);
        yield return _half;
        if (mResult) FillRewardLabels();
        var gm = GameManager.Instance;
        if (gm != null && !gm.mAds)
        {
            SetShown(Btt_Reward, mResult);
            SetShown(Btt_Revive, !mResult);
        }
        // The countdown's length is the player's choice; with none the offer waits and the bar stays away.
        float seconds = GameOptions.ReviveSeconds(Host.Prefs);
        ShowCountdown(seconds > 0f);
        if (seconds <= 0f) _countdownTween.Kill();
        else if (_countdown != null)
        {
            _countdownDone ??= CountdownDone;
            _countdownTween.Kill();
            _countdownTween = _countdown.TweenValue(_countdown.MinValue, seconds).SetEase(Ease.Linear).OnComplete(_countdownDone);
        }
        else
        {
            Invoke(nameof(CountdownDone), seconds);
        }
        yield return _half;
        var pop = mResult ? Btt_Collect : Btt_Continue;
        if (pop != null)
        {
            var node = pop.Node;
            pop.Owner.SetActive(true);
            // To the size the window's shape gives it (the landscape column is smaller).
            float rest = ShapeLayout.RestScaleOf(pop.Owner);
            node.LocalScale = Vector3.Zero;
            node.TweenLocalScale(new Vector3(rest, rest, 1f), 0.25f).SetEase(Ease.Linear);
        }
    }

    // The bar and the track it sits in (when that is its own piece of the button).
    private void ShowCountdown(bool on)
    {
        if (_countdown == null) return;
        var bar = _countdown.Owner;
        var track = bar.Parent;
        if (track != null && Btt_Revive != null && track != Btt_Revive.Owner) track.SetActive(on);
        else bar.SetActive(on);
    }

    /// <summary>The revive offer ran out.</summary>
    public void CountdownDone() => SetShown(Btt_Revive, false);

    /// <summary>The player's fighter is back: the countdown refills and the screen goes away.</summary>
    public void Revive()
    {
        _countdownTween.Kill();
        CancelInvoke(nameof(CountdownDone));
        if (_countdown != null) _countdown.Value = _countdown.MaxValue;
        SetResult(true);
        Owner.SetActive(false);
    }

    /// <summary>
    /// The reward for the stored stage s: s × m × 2 + 10 with m = 1 below stage 10 and s / 10 from there,
    /// held at the largest 32-bit value for absurd stored stages.
    /// </summary>
    public int GetReward() => RewardFor(SavedCount.Read(Host.Prefs, Constant.StageKey));

    /// <summary>The reward formula for a stage value.</summary>
    public static int RewardFor(int stage)
    {
        long s = Math.Max(0, stage);
        long m = s < 10 ? 1 : s / 10;
        return Saturate(s * m * 2 + 10);
    }

    /// <summary>
    /// The payout: the new total is stored at the tap, then ten coins fly into the money display while it counts
    /// up from the old total, and the game goes back to the title.
    /// </summary>
    public IEnumerator GetMoneyProd(int multiplier)
    {
        if (mEnd) yield break;
        mEnd = true;
        const float d = CoinDelay;
        int r = Saturate((long)GetReward() * multiplier);
        var prefs = Host.Prefs;
        int c = SavedCount.Read(prefs, Constant.MoneyKey);
        int total = SavedCount.Add(c, r);
        // The reward is the player's from the tap on: quitting or a crash during the coins must not lose it, and
        // an absolute total (not an increment) can never be counted twice.
        prefs.SetInt(Constant.MoneyKey, total);
        mMoney?.SetProdMoney(c, total, d * CoinCount);
        SoundManager.Instance?.Play(SoundType.Reward);
        var wait = new WaitSeconds(d);
        for (int i = 0; i < CoinCount; i++)
        {
            FlyCoin(d);
            yield return wait;
        }
        yield return new WaitSeconds(1f);
        GameManager.Instance?.GotoMain();
    }

    private void FlyCoin(float d)
    {
        if (MoneyRsc == null) return;
        var coin = SceneObject.Clone(MoneyRsc, Owner);
        coin.SetActive(true);
        if (MoneyCreatePos != null) coin.Node.Position = MoneyCreatePos.Node.Position;
        var icon = mMoney?.Image_Money;
        var to = icon != null ? icon.Node.Position : coin.Node.Position;
        var money = mMoney;
        coin.Node.TweenPosition(to, CoinFlight).SetEase(Ease.Linear).OnComplete(() =>
        {
            coin.Destroy();
            money?.SetProdMoneyImage(d);
        });
    }

    private void CollectTap() => StartRoutine(GetMoneyProd(1));

    private void RewardTap() => TakeOffer(TripleGrant, Btt_Reward);

    // A bonus offer was taken: its grant goes through the reward queue and the offer goes away.
    private static void TakeOffer(Action grant, Button? offer)
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.AddReward(grant);
            gm.RewardProvision();
        }
        SetShown(offer, false);
    }

    private void TripleGrant()
    {
        StartRoutine(GetMoneyProd(3));
        if (GameManager.Instance != null) GameManager.Instance.mAds = true;
    }

    private void ReviveTap() => TakeOffer(ReviveGrant, Btt_Revive);

    private void ReviveGrant()
    {
        var gm = GameManager.Instance;
        gm?.mMyPlayer?.Revive();
        if (gm != null) gm.mAds = true;
    }

    private static void ContinueTap() => GameManager.Instance?.GotoMain();

    private static void SetShown(Button? b, bool on) => b?.Owner.SetActive(on);

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
