using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>The grow bonus: the player's fighter goes into the next match at twice its size; the button then goes away.</summary>
public sealed class BiggerCtrl : Behaviour
{
    /// <summary>How far the title's view backs away from the grown fighter's feet (its distance times this).</summary>
    public const float TitleBackOff = 1.7f;

    /// <inheritdoc />
    protected override void Start() => Owner.GetComponent<Button>()?.OnClick.AddListener(Tap);

    private void Tap()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.AddReward(Grow);
        gm.RewardProvision();
    }

    private void Grow()
    {
        var player = GameManager.Instance?.mMyPlayer;
        if (player == null) { Owner.SetActive(false); return; }
        player.Node.LocalScale = new Vector3(2f);
        // Twice as tall, its head would stand behind the logo: the title's view backs away to keep it in sight,
        // a little less than the growth so the fighter still looks bigger than before.
        Scene.FindObjectOfType<Control.CameraMoveCtrl>()?.FrameTitle(player.Node.Position, TitleBackOff);
        Owner.SetActive(false);
    }
}
