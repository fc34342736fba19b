using System.Collections;
using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// The match display: stage numbers and the ready hint while the camera flies in, then the stick, the
/// knock-out bar, a flashed guide and one arrow per opponent that is off the left or right edge or behind the
/// camera; a rating pops for every hit of the player's weapon. Hidden at the end of the match, back after a revive.
/// </summary>
public class GameUiCtrl : Behaviour
{
    /// <summary>Margin of an arrow from the screen edge, in layout units.</summary>
    public const float ArrowMargin = 10f;

    /// <summary>Rating text below a power of 1.</summary>
    public const string GoodText = "Good";
    /// <summary>Rating text from a power of 1 up to below 2.</summary>
    public const string ExcellentText = "Excellent";
    /// <summary>Rating text from a power of 2.</summary>
    public const string PerfectText = "Perfect";
    /// <summary>What the guide says when the last two fighters' standoff turns to sudden death.</summary>
    public const string SuddenDeathText = "Sudden death";

    /// <summary>The guide flashed at match start.</summary>
    public Text? Text_Guide;
    /// <summary>The current stage number.</summary>
    public Text? Text_Current;
    /// <summary>The next stage number.</summary>
    public Text? Text_Next;
    /// <summary>The hit rating.</summary>
    public Text? Text_HitGuide;
    /// <summary>The knock-out bar; its parent is the progress group.</summary>
    public Slider? StageSlider;
    /// <summary>The ready-phase hint.</summary>
    public SceneObject? Infinity;
    /// <summary>Container of the guide arrows (a layout the size of the screen).</summary>
    public SceneObject? Nav;
    /// <summary>The guide arrow template.</summary>
    public SceneObject? NavRsc;

    [NoClone] private JoyStickCtrl? mJoyStack;
    private Color mGoodColor = Color.FromBytes(60, 255, 0, 255);
    private Color mExColor = Color.FromBytes(255, 109, 102, 255);
    private Color mPerColor = Color.FromBytes(236, 52, 224, 255);
    [NoClone] private Vector3 mOriginInfinitySize = Vector3.One;

    [NoClone] private Action? _guideDone, _infinityDone, mHitHidden;

    /// <summary>The stick found under the display.</summary>
    public JoyStickCtrl? JoyStick => mJoyStack;

    /// <inheritdoc />
    protected override void Awake()
    {
        mJoyStack = Owner.GetComponentInChildren<JoyStickCtrl>(true);
        if (Infinity != null) mOriginInfinitySize = Infinity.Node.LocalScale;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.StartReadyEvt += StartReady;
            gm.StartEvt += StartGame;
            gm.GameEndEvt += GameEndGame;
            gm.KillEvent += KillEvent;
            gm.ReviveEvt += Revive;
        }
        Owner.SetActive(false);
        if (Text_HitGuide != null) Text_HitGuide.Enabled = false;
    }

    /// <summary>The ready phase: stage numbers, the hint, no stick, no bar.</summary>
    public void StartReady()
    {
        Owner.SetActive(true);
        if (mJoyStack != null) mJoyStack.Enabled = false;
        StageSlider?.Owner.Parent?.SetActive(false);
        if (Text_Guide != null) Text_Guide.Enabled = false;
        int s = SavedCount.Read(Host.Prefs, Constant.StageKey);
        if (Text_Current != null) Text_Current.Value = Number(s, 1);
        if (Text_Next != null) Text_Next.Value = Number(s, 2);
        if (Infinity != null)
        {
            Infinity.SetActive(true);
            Infinity.Node.LocalScale = mOriginInfinitySize;
        }
    }

    /// <summary>Play begins: the stick, the bar sized to the fighters now registered, the guide and the arrows.</summary>
    public void StartGame()
    {
        if (mJoyStack != null) mJoyStack.Enabled = true;
        if (StageSlider != null)
        {
            StageSlider.Owner.Parent?.SetActive(true);
            StageSlider.MaxValue = GameManager.Instance?.GetPlayerCount() ?? 0;
            StageSlider.Value = 0;
        }
        if (Text_Guide != null)
        {
            Text_Guide.Enabled = true;
            _guideDone ??= GuideDone;
            Text_Guide.Node.TweenLocalScale(1.25f, 1.25f).SetDelay(0.25f).OnComplete(_guideDone);
        }
        CreatePlayerGuide();
        if (Infinity != null)
        {
            _infinityDone ??= InfinityDone;
            Infinity.Node.TweenLocalScale(0f, 0.15f).SetEase(Ease.Linear).OnComplete(_infinityDone);
        }
    }

    private void GuideDone() { if (Text_Guide != null) Text_Guide.Enabled = false; }

    /// <summary>The guide pops up once more, saying hits now throw further.</summary>
    public void ShowSuddenDeath()
    {
        if (Text_Guide == null) return;
        Text_Guide.Value = SuddenDeathText;
        Text_Guide.Enabled = true;
        Text_Guide.Node.KillTweens();
        Text_Guide.Node.LocalScale = Vector3.One;
        _guideDone ??= GuideDone;
        Text_Guide.Node.TweenLocalScale(1.25f, 1.25f).SetDelay(0.25f).OnComplete(_guideDone);
    }

    private void InfinityDone() => Infinity?.SetActive(false);

    /// <summary>One arrow routine for every registered opponent, pointing from it towards the player's fighter.</summary>
    public void CreatePlayerGuide()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var list = gm.GetPlayerList();
        PlayerCtrl? mine = null;
        for (int i = 0; i < list.Count; i++) if (list[i].mIsMine) { mine = list[i]; break; }
        for (int i = 0; i < list.Count; i++)
            if (!list[i].mIsMine) StartRoutine(AiGuide(list[i], mine));
    }

    /// <summary>One guide arrow: shown at the screen edge while its opponent is off the left or right edge or behind the camera.</summary>
    public IEnumerator AiGuide(PlayerCtrl p, PlayerCtrl? target)
    {
        if (NavRsc == null || Nav == null) yield break;
        var arrow = SceneObject.Clone(NavRsc, Nav, p.Owner.Name);
        var rect = arrow.GetComponent<UiRect>() ?? arrow.AddComponent<UiRect>();
        float m = ArrowMargin;
        var navRect = Nav.GetComponent<UiRect>();
        while (true)
        {
            if (p.mIsDie || target == null || !target.Exists || !p.Exists)
            {
                arrow.Destroy();
                yield break;
            }
            var cam = Camera.Main(Scene);
            if (cam != null) PlaceArrow(arrow, rect, navRect, cam, p, target, m);
            yield return null;
        }
    }

    private void PlaceArrow(SceneObject arrow, UiRect rect, UiRect? navRect, Camera cam, PlayerCtrl p, PlayerCtrl target, float m)
    {
        var world = p.Node.Position;
        var v = cam.WorldToViewportPoint(world);
        if (v.Z < 1f || v.X < 0f || v.X > 1f)
        {
            if (!arrow.ActiveSelf) arrow.SetActive(true);
            var screen = cam.WorldToScreenPoint(world);
            rect.SetScreenPosition(new Vector2(screen.X, screen.Y));
            var a = rect.AnchoredPosition;
            var size = rect.Size;
            float w = size.X, h = size.Y;
            // The clamping works in a layout the size of the reference screen, anchored at its top-left.
            var area = navRect?.Size ?? new Vector2(1080, 1920);
            if (a.X <= 0) a.X = w + m;
            if (a.X >= area.X) a.X = area.X - w - m;
            if (a.Y <= -area.Y) a.Y = m + (h - area.Y) + 150f;
            // Keep it below the stage bar at the top, too.
            float top = -(h + m + TopReserve);
            if (a.Y > top) a.Y = top;
            rect.AnchoredPosition = a;
            var d = target.Node.Position - world;
            rect.LocalAngle = MathF.Atan2(d.Z, d.X) * 57.29578f - 90f;
        }
        else if (arrow.ActiveSelf)
        {
            arrow.SetActive(false);
        }
    }

    /// <summary>Layout units kept free at the top of the screen for the stage bar.</summary>
    public const float TopReserve = 340f;

    /// <summary>The player's fighter is back: the display returns with fresh arrows.</summary>
    public void Revive()
    {
        Owner.SetActive(true);
        if (Nav != null)
            for (int i = Nav.ChildCount - 1; i >= 0; i--) Nav.GetChild(i).Destroy();
        CreatePlayerGuide();
    }

    /// <summary>The match ended: the display goes away.</summary>
    public void GameEndGame() => Owner.SetActive(false);

    /// <summary>One more knock-out on the bar.</summary>
    public void KillEvent()
    {
        if (StageSlider != null) StageSlider.Value += 1;
    }

    /// <summary>The player's weapon landed a hit on a fighter moving at <paramref name="power"/> units per second.</summary>
    public virtual void HitEvent(float power)
    {
        var t = Text_HitGuide;
        if (t == null) return;
        t.Enabled = true;
        var node = t.Node;
        node.KillTweens();
        node.LocalScale = Vector3.Zero;
        node.TweenLocalScale(1f, 0.15f).SetEase(Ease.Linear);
        int side = Random.Range(0, 2);
        t.Rect.LocalAngle = side == 0 ? 10f : -10f;
        PlaceRating(t);
        if (power < 1f) { t.Value = GoodText; t.Color = mGoodColor; }
        else if (power < 2f) { t.Value = ExcellentText; t.Color = mExColor; }
        else { t.Value = PerfectText; t.Color = mPerColor; }
        CancelInvoke(HitOffName);
        Invoke(HitOffName, 1f);
    }

    // The rating's own place, or just below the guide while that still shows there (an early first hit): the
    // guide is what the player must read. The guide grows to 1.25 times its size while it shows.
    private void PlaceRating(Text t)
    {
        var shape = t.Owner.GetComponent<ShapeLayout>();
        var r = t.Rect;
        var home = shape == null ? UiPlace.Of(r) : shape.AppliedLandscape ? shape.Landscape : shape.Portrait;
        var at = home.Position;
        var g = Text_Guide;
        if (g != null && g.Enabled && g.Owner.ActiveInHierarchy && g.Rect.ParentRect == r.ParentRect && g.Rect.AnchorMin == home.AnchorMin)
        {
            var gr = g.Rect;
            float halfW = gr.Width * 0.625f + home.Size.X * 0.5f, halfH = gr.Height * 0.625f + home.Size.Y * 0.5f;
            var d = gr.AnchoredPosition - at;
            if (MathF.Abs(d.X) < halfW && MathF.Abs(d.Y) < halfH) at.Y = gr.AnchoredPosition.Y - halfH;
        }
        r.AnchoredPosition = at;
    }

    /// <summary>The delayed operation that takes the hit rating away.</summary>
    public const string HitOffName = nameof(HitOff);

    /// <summary>The rating shrinks away.</summary>
    public void HitOff()
    {
        var t = Text_HitGuide;
        if (t == null) return;
        mHitHidden ??= HitHidden;
        t.Node.TweenLocalScale(0f, 0.15f).SetEase(Ease.Linear).OnComplete(mHitHidden);
    }

    private void HitHidden() { if (Text_HitGuide != null) Text_HitGuide.Enabled = false; }

    private static string Number(int stage, int add)
    {
        long v = (long)stage + add;
        return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
