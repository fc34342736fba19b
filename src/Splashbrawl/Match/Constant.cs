namespace Splashbrawl.Match;

/// <summary>Names of everything kept in the preference store between launches.</summary>
public static class Constant
{
    /// <summary>Index of the chosen skin (default 0).</summary>
    public const string PlayerSkinKey = "PlayerSkin";

    /// <summary>Index of the chosen weapon (default 0).</summary>
    public const string PlayerWeaponKey = "PlayerWeapon";

    /// <summary>Matches won so far; the stage shown is this plus 1 (default 0).</summary>
    public const string StageKey = "Stage";

    /// <summary>Sound on (non-zero) or off (0) (default 1).</summary>
    public const string SoundKey = "Sound";

    /// <summary>Vibration on only when exactly 1 (default 1).</summary>
    public const string VibeKey = "Vibe";

    /// <summary>The player's money (default 0).</summary>
    public const string MoneyKey = "Money";

    /// <summary>Prefix of a skin's ownership key.</summary>
    public const string SkinStateKey = "Skin";

    /// <summary>Prefix of a weapon's ownership key.</summary>
    public const string WeaponStateKey = "Weapon";

    /// <summary>Added to a skin index in its ownership key.</summary>
    public const int SkinKeyOffset = 0;

    /// <summary>Added to a weapon index in its ownership key, so weapon 3 is "Weapon1003".</summary>
    public const int WeaponKeyOffset = 1000;

    /// <summary>Ownership key of a skin: "Skin" followed by (index + offset).</summary>
    public static string SkinKey(int skinIndex) => SkinStateKey + (skinIndex + SkinKeyOffset).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Ownership key of a weapon: "Weapon" followed by (index + 1000).</summary>
    public static string WeaponKey(int weaponIndex) => WeaponStateKey + (weaponIndex + WeaponKeyOffset).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
