using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Collection;

/// <summary>
/// The skin panel of the title screen: one <see cref="ShopSkinViewCtrl"/> card per fighter pool in a row, and a
/// main view showing the current choice live and dancing, with its name. A tap on a card or its "SELECT" button
/// stores the choice under "PlayerSkin" and raises <c>PlayerSetEvent</c>, which rebinds the player's fighter and
/// refreshes the money display and both panels.
/// </summary>
public sealed class SkinViewCtrl : CollectionPanelCtrl<ShopSkinViewCtrl>
{
    /// <summary>Seconds after the build at which the stored choice is announced (after every card took its still).</summary>
    public const float FirstDelay = 0.11f;

    /// <summary>Turn of the panel's decoration in degrees per second (clockwise on screen).</summary>
    public const float DecoSpeed = 10f;

    private protected override string ChoiceKey => Constant.PlayerSkinKey;

    private protected override int ItemCount(GameManager gm) => gm.GetUnitPool().Count;

    private protected override SceneObject ItemSource(GameManager gm, int id) => gm.GetUnitPool()[id].Source;

    /// <summary>The row's x for choice <paramref name="a"/>: w − (a w + L (a + 1)) − sp / 2.</summary>
    internal static float RowPosition(int a, float w, int left, float spacing)
        => w - (a * w + left * (a + 1)) - spacing / 2f;
}
