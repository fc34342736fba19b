using System.Collections;
using System.Globalization;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// The money counter: the stored total beside a coin icon. The result screen counts it up and pulses the icon
/// as its coins land; the display itself never writes the store.
/// </summary>
public sealed class MoneyCtrl : Behaviour
{
    /// <summary>The number.</summary>
    public Text? Text_Money;

    /// <summary>The coin icon: where flying coins land, pulsed on each.</summary>
    public Image? Image_Money;

    [NoClone] private GameEventFunction? _resetHandler;
    [NoClone] private float _pulseHalf;
    [NoClone] private Action? _pulseBack;

    /// <inheritdoc />
    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        _resetHandler ??= Reset;
        gm.PlayerSetEvent += _resetHandler;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Reset();

    /// <summary>Shows the stored total with the icon at its normal size.</summary>
    public void Reset()
    {
        if (Text_Money != null) Text_Money.Value = SavedCount.Read(Host.Prefs, Constant.MoneyKey).ToString(CultureInfo.InvariantCulture);
        if (Image_Money != null) Image_Money.Node.LocalScale = Vector3.One;
    }

    /// <summary>Counts the number up from <paramref name="cur"/> to <paramref name="end"/>, every value in turn, over <paramref name="time"/> seconds.</summary>
    public void SetProdMoney(int cur, int end, float time) => StartRoutine(ProdTextChange(cur, end, time));

    private IEnumerator ProdTextChange(int Cur, int End, float time)
    {
        long n = (long)End - Cur + 1;
        // A count that would run downwards has no steps: the number stays as it is.
        if (n <= 0) yield break;
        var wait = new WaitSeconds(time / n);
        for (long i = 0; i < n; i++)
        {
            if (Text_Money != null) Text_Money.Value = (Cur + i).ToString(CultureInfo.InvariantCulture);
            yield return wait;
        }
    }

    /// <summary>Pulses the coin icon to 110 % and back over <paramref name="time"/> seconds.</summary>
    public void SetProdMoneyImage(float time)
    {
        if (Image_Money == null) return;
        var node = Image_Money.Node;
        node.KillTweens();
        _pulseHalf = time * 0.5f;
        _pulseBack ??= PulseBack;
        node.TweenLocalScale(1.1f, _pulseHalf).SetEase(Ease.Linear).OnComplete(_pulseBack);
    }

    private void PulseBack() => Image_Money?.Node.TweenLocalScale(1f, _pulseHalf).SetEase(Ease.Linear);
}
