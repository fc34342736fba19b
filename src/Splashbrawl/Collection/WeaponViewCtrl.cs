using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Collection;

/// <summary>
/// The weapon panel of the title screen, the twin of <see cref="SkinViewCtrl"/>: one <see cref="ShopWeaponViewCtrl"/>
/// card per weapon display template, the main view showing the current choice at twice the skin panel's scale.
/// A choice is stored under "PlayerWeapon" and announced through <c>PlayerSetEvent</c>; the player's fighter,
/// shown afresh by the linker, picks the stored weapon up.
/// </summary>
public sealed class WeaponViewCtrl : CollectionPanelCtrl<ShopWeaponViewCtrl>
{
    /// <summary>Scale of the main view's picture.</summary>
    public static readonly Vector3 MainViewScale = new(2f, 2f, 2f);

    private protected override Vector3 MainScale => MainViewScale;

    private protected override string ChoiceKey => Constant.PlayerWeaponKey;

    private protected override int ItemCount(GameManager gm) => gm.GetWeapon().Length;

    private protected override SceneObject ItemSource(GameManager gm, int id) => gm.GetWeapon()[id];
}
