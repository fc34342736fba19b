using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// Makes the result screen's payout the centre of the picture: once a payout has begun, the spent offers shrink
/// away and a banner in the middle of the screen shows the money counting up beside a big coin, where the
/// flying coins leave from. It only shows what the result screen and the money display are doing.
/// </summary>
public sealed class PayoutCtrl : Behaviour
{
    /// <summary>The result screen whose payout is shown.</summary>
    public GameEndUiCtrl? End;

    /// <summary>The banner in the middle (hidden until a payout begins).</summary>
    public SceneObject? Banner;

    /// <summary>The banner's number: the money display's, as it counts.</summary>
    public Text? Amount;

    /// <summary>The offers that go away once the reward is being paid.</summary>
    public Button[] Offers = Array.Empty<Button>();

    [NoClone] private MoneyCtrl? mMoney;
    [NoClone] private bool _shown;
    [NoClone] private float _grow;

    /// <inheritdoc />
    protected override void Awake() => mMoney = Scene.FindObjectOfType<MoneyCtrl>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _shown = false;
        Banner?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (End == null || !End.PayoutStarted) return;
        float dt = Time.DeltaTime;
        if (!_shown)
        {
            _shown = true;
            _grow = 0f;
            Banner?.SetActive(true);
        }
        // After the tweens of the frame, so an offer that pops in late stays gone.
        for (int i = 0; i < Offers.Length; i++)
        {
            var node = Offers[i]?.Node;
            if (node == null) continue;
            float s = MathF.Max(0f, node.LocalScale.X - dt * 6f);
            node.LocalScale = new Vector3(s, s, 1f);
        }
        if (Banner != null)
        {
            // A quick pop with a little overshoot.
            _grow = MathF.Min(1f, _grow + dt * 6f);
            float k = _grow < 1f ? 1f + 0.25f * MathF.Sin(_grow * MathF.PI) : 1f;
            float s = _grow * k * ShapeLayout.RestScaleOf(Banner);
            Banner.Node.LocalScale = new Vector3(s, s, 1f);
        }
        var text = mMoney?.Text_Money;
        if (Amount != null && text != null) Amount.Value = text.Value;
    }
}
