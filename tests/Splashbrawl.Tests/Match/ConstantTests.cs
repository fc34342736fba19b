/*
 * Pins the exact text of the preference keys, because a changed key would make a player's stored
 * choices, money and purchases unreadable.
 */
using Splashbrawl.Match;

namespace Splashbrawl.Tests.Match;

public class ConstantTests
{
    // Saves written by earlier versions are read under these exact names.
    [Theory]
    [InlineData(Constant.PlayerSkinKey, "PlayerSkin")]
    [InlineData(Constant.PlayerWeaponKey, "PlayerWeapon")]
    [InlineData(Constant.StageKey, "Stage")]
    [InlineData(Constant.SoundKey, "Sound")]
    [InlineData(Constant.VibeKey, "Vibe")]
    [InlineData(Constant.MoneyKey, "Money")]
    public void Stored_names_stay_as_saved(string key, string expected) => Assert.Equal(expected, key);

    /// <summary>
    /// Weapon indexes are shifted by 1000 while skin indexes are used as they are, so weapon 3 is
    /// stored under Weapon1003 and skin 12 under Skin12.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Skin0")]
    [InlineData(true, 12, "Skin12")]
    [InlineData(false, 0, "Weapon1000")]
    [InlineData(false, 3, "Weapon1003")]
    [InlineData(false, 7, "Weapon1007")]
    public void Ownership_keys_carry_the_offset_index(bool skin, int index, string expected)
        => Assert.Equal(expected, skin ? Constant.SkinKey(index) : Constant.WeaponKey(index));
}
