using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Tweens;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>The start button's endless pulse: its rectangle grows 5 % and back every half second (size, not scale).</summary>
public sealed class StartButtonProd : Behaviour
{
    /// <inheritdoc />
    protected override void Start()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        var size = rect.Size;
        Tweening.Loop(rect.TweenSize(size * 1.05f, 0.25f).SetEase(Ease.Linear),
                      rect.TweenSize(size, 0.25f).SetEase(Ease.Linear));
    }
}
