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
                    // SDL's scancodes are positions too: A is 4 … Z is 29, in the same order as the US letters.
                    var code = SDL_GetKeyFromScancode((SDL_Scancode)(4 + key - KeyCode.A), SDL_Keymod.SDL_KMOD_NONE, false);
                    string? name = SDL_GetKeyName(code);
                    if (!string.IsNullOrEmpty(name) && name.Length <= 3) labels.SetPrinted(key, name);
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
