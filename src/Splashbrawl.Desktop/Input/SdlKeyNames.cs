using SDL;
using Splashbrawl.Platform.Input;
using static SDL.SDL3;

namespace Splashbrawl.Desktop;

/// <summary>
/// Reads what the letter keys print on the player's keyboard from SDL's keyboard layout (its video part, opened
/// for the moment of asking), so the hints can say "Z Q S D" on an AZERTY keyboard. Where SDL cannot tell, the
/// keys keep their US names.
/// </summary>
internal static class SdlKeyNames
{
    /// <summary>
    /// SDL's scancode of a letter key given by raylib's code (<see cref="KeyCode.A"/> … Z): scancodes are positions
    /// too, A is 4 … Z is 29, in the same order as the US letters.
    /// </summary>
    public static int ScancodeOf(int letterKey) => 4 + letterKey - KeyCode.A;

    /// <summary>Whether SDL's name for a key is what the key prints (a letter or two), not a description or nothing.</summary>
    public static bool IsPrintedName(string? name) => !string.IsNullOrEmpty(name) && name.Length <= 3;

    /// <summary>Fills in what the letter keys print on this keyboard, where SDL can tell.</summary>
    public static unsafe void Fill(KeyLabels labels)
    {
        try
        {
            // Asking must not switch the screensaver off for as long as the game runs.
            SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return;
            try
            {
                for (int key = KeyCode.A; key <= KeyCode.A + 25; key++)
                {
                    var code = SDL_GetKeyFromScancode((SDL_Scancode)ScancodeOf(key), SDL_Keymod.SDL_KMOD_NONE, false);
                    string? name = SDL_GetKeyName(code);
                    if (IsPrintedName(name)) labels.SetPrinted(key, name!);
                }
            }
            finally
            {
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
        }
    }
}
