using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>The grow bonus: the player's fighter goes into the next match at twice its size; the button then goes away.</summary>
public sealed class BiggerCtrl : Behaviour
{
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
        if (player != null) player.Node.LocalScale = new Vector3(2f);
        Owner.SetActive(false);
    }
}
