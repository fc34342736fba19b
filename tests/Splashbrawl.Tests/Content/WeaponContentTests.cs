/*
 * Checks that the weapon table, the children of a fighter's weapon holder and the manager's cards
 * agree index by index, since one stored number has to mean the same weapon in all three.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Tests.Fighters;

namespace Splashbrawl.Tests.Content;

/// <summary>The weapon table decides the holder's children, the cards and the stored index alike.</summary>
public class WeaponContentTests
{
    [Fact]
    public void Every_record_is_the_holders_child_and_the_card_at_its_own_index_with_its_tip_at_its_length()
    {
        using var a = new FighterArena();
        var holder = a.SpawnAi(Vector3.Zero).Owner.GetComponentInChildren<SmashCtrl>(true)!.Owner;
        var cards = a.Manager.GetWeapon();
        Assert.Equal(WeaponContent.Table.Count, holder.ChildCount);
        Assert.Equal(WeaponContent.Table.Count, cards.Length);
        for (int i = 0; i < WeaponContent.Table.Count; i++)
        {
            var kind = WeaponContent.Table[i];
            Assert.Equal(kind.Name, holder.GetChild(i).Name);
            Assert.Equal("Weapon_" + WeaponContent.Spaced(kind.Name), cards[i].Name);
            // The tip sits at the kind's length along the holder child's own Y axis.
            var tip = holder.GetChild(i).FindChild(WeaponContent.TipName)!.Node;
            Assert.Equal(new Vector3(0f, kind.Length, 0f), tip.LocalPosition);
        }
        // Two kinds with the same name would pass the loop above, so uniqueness needs a check of
        // its own.
        Assert.Equal(WeaponContent.Table.Count, WeaponContent.Table.Select(k => k.Name).Distinct().Count());
    }
}
