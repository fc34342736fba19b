using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Services;

/// <summary>
/// The player's options, stored beside the saved progress. Every default is how the game plays without them,
/// so a player who never opens the options screen plays the game unchanged. Read them where they act, each
/// time they act: a change on the screen applies at once.
/// </summary>
public static class GameOptions
{
    /// <summary>Sound volume in percent; the title's sound switch still mutes on top of it.</summary>
    public static readonly GameOption Volume = GameOption.Range("OptVolume", "Volume", 0, 100, 100);

    /// <summary>Music volume in percent, under <see cref="Volume"/>.</summary>
    public static readonly GameOption Music = GameOption.Range("OptMusic", "Music", 0, 100, 70);

    /// <summary>Volume of the sound effects in percent, under <see cref="Volume"/>.</summary>
    public static readonly GameOption Effects = GameOption.Range("OptEffects", "Effects", 0, 100, 100);

    /// <summary>Rumble strength in percent; the title's vibration switch still turns it off.</summary>
    public static readonly GameOption Rumble = GameOption.Range("OptRumble", "Rumble", 0, 100, 100);

    /// <summary>Strength of the camera's shake on the player's hits, in percent (0: none).</summary>
    public static readonly GameOption Shake = GameOption.Range("OptShake", "Camera shake", 0, 100, 100);

    /// <summary>1: the kill flash and the hit burst's glow are softened and confetti halved.</summary>
    public static readonly GameOption Calm = GameOption.OneOf("OptCalm", "Reduced flashes", 0, 1);

    /// <summary>How the player's fighter is marked: 0 the match's own ring, 1 high contrast, 2 colour-blind safe.</summary>
    public static readonly GameOption Marker = GameOption.OneOf("OptMarker", "Player marker", 0, 1, 2);

    /// <summary>Fullscreen (1) or a window (0), as F11 and Alt+Enter toggle it.</summary>
    public static readonly GameOption Fullscreen = GameOption.OneOf("WindowFullscreen", "Fullscreen", 0, 1);

    /// <summary>Frame rate: 60, or 0 to follow the monitor's refresh rate.</summary>
    public static readonly GameOption FrameCap = GameOption.OneOf("OptFrameCap", "Frame rate", 60, 0);

    /// <summary>Vertical sync on (1) or off (0).</summary>
    public static readonly GameOption Vsync = GameOption.OneOf("OptVsync", "Vertical sync", 1, 0);

    /// <summary>Edge smoothing (4× multisampling) on (1) or off (0); the window takes it at its next launch.</summary>
    public static readonly GameOption Msaa = GameOption.OneOf("OptMsaa", "Smoothing", 1, 0);

    /// <summary>Marker setting: the match's own marker.</summary>
    public const int MarkerStandard = 0;

    /// <summary>Marker setting: a high-contrast ring with an arrow above the head.</summary>
    public const int MarkerHighContrast = 1;

    /// <summary>Marker setting: the same told apart by shape and brightness, in colours safe for colour blindness.</summary>
    public const int MarkerColourSafe = 2;

    /// <summary>Every option of the screen except the keys, in the screen's order.</summary>
    public static readonly GameOption[] All = { Volume, Music, Effects, Rumble, Shake, Calm, Marker, Fullscreen, FrameCap, Vsync, Msaa };

    /// <summary>The options "Reset to defaults" sets back (the window's fullscreen state is the window's own).</summary>
    public static readonly GameOption[] Resettable = { Volume, Music, Effects, Rumble, Shake, Calm, Marker, FrameCap, Vsync, Msaa };

    /// <summary>
    /// Smoothing as the window was opened with (1 on, 0 off), set by the window before the scene loads; null
    /// without a window or when the run chose its own. The screen says "at next launch" while the stored choice differs.
    /// </summary>
    public static int? LaunchMsaa { get; set; }

    /// <summary>Playback gain: the sound switch (0 or 1) times the volume.</summary>
    public static float SoundGain(Prefs prefs, bool soundOn) => soundOn ? Volume.Fraction(prefs) : 0f;

    /// <summary>Gain of the sound effects: the sound switch times the volume times the effects volume.</summary>
    public static float EffectsGain(Prefs prefs, bool soundOn) => SoundGain(prefs, soundOn) * Effects.Fraction(prefs);

    /// <summary>Gain of the music: the sound switch times the volume times the music volume.</summary>
    public static float MusicGain(Prefs prefs, bool soundOn) => SoundGain(prefs, soundOn) * Music.Fraction(prefs);

    /// <summary>Strength of a rumble pulse in [0, 1].</summary>
    public static float RumbleStrength(Prefs prefs) => Rumble.Fraction(prefs);

    /// <summary>Factor on the camera's hit shake in [0, 1].</summary>
    public static float ShakeStrength(Prefs prefs) => Shake.Fraction(prefs);

    /// <summary>True when flashes are reduced.</summary>
    public static bool IsCalm(Prefs prefs) => Calm.Read(prefs) == 1;

    /// <summary>The marker setting (0–2); party mode marks P1–P4 the same way.</summary>
    public static int MarkerStyle(Prefs prefs) => Marker.Read(prefs);

    /// <summary>Sets every resettable option back to its default.</summary>
    public static void ResetToDefaults(Prefs prefs)
    {
        foreach (var o in Resettable) o.Write(prefs, o.Default);
    }
}
