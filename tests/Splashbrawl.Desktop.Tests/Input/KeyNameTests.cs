using Splashbrawl.Platform.Input;

namespace Splashbrawl.Desktop.Tests.Input;

/// <summary>The letter keys ask SDL by position and take only names a key prints.</summary>
public class KeyNameTests
{
    [Theory]
    [InlineData(0, 4)]   // A
    [InlineData(16, 20)] // Q
    [InlineData(25, 29)] // Z
    public void A_letter_keys_scancode_is_its_position(int letter, int scancode)
        => Assert.Equal(scancode, SdlKeyNames.ScancodeOf(KeyCode.A + letter));

    [Theory]
    [InlineData("Z", true)]
    [InlineData("Ü", true)]
    [InlineData("ß", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Keypad 1", false)]
    [InlineData("Left Shift", false)]
    public void Only_a_name_the_key_prints_replaces_the_US_letter(string? name, bool taken)
        => Assert.Equal(taken, SdlKeyNames.IsPrintedName(name));
}
