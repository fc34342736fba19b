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

    /// <summary>How the computer fighters play: 0 Easy, 1 Normal (as the game was made), 2 Hard. Party rounds use it for the computers only.</summary>
    public static readonly GameOption Difficulty = GameOption.Choice("OptDifficulty", "Difficulty", 1, 0, 1, 2);

    /// <summary>Game speed in percent of the game's own pace (single play only).</summary>
    public static readonly GameOption Speed = GameOption.Range("OptSpeed", "Game speed", 70, 100, 10, 100);

    /// <summary>Seconds the revive offer counts down, or 0 for an offer that waits until chosen.</summary>
    public static readonly GameOption ReviveTime = GameOption.OneOf("OptReviveTime", "Revive countdown", 10, 20, 0);

    /// <summary>Stick deflection in percent at which a pad starts steering (it lets go at two thirds of it).</summary>
    public static readonly GameOption DeadZone = GameOption.Range("OptDeadZone", "Stick dead zone", 10, 50, 5, 30);

    /// <summary>0: letting go swings (the stick, the keys); 1: a button swings while the fighter keeps running.</summary>
    public static readonly GameOption Swing = GameOption.OneOf("OptSwing", "Swing", 0, 1);

    /// <summary>Every text's size in per cent (100, 125, 150): larger for a screen seen from the sofa or held in the hands.</summary>
    public static readonly GameOption TextSize = GameOption.OneOf("OptTextSize", "Text size", 100, 125, 150);

    /// <summary>Difficulty setting: slower computers that swing less, and a hit throws the player's fighter less far.</summary>
    public const int DifficultyEasy = 0;

    /// <summary>Difficulty setting: the computers as the game was made.</summary>
    public const int DifficultyNormal = 1;

    /// <summary>Difficulty setting: faster computers that swing sooner and now and then go for the nearest fighter.</summary>
    public const int DifficultyHard = 2;

    /// <summary>Swing setting: letting go of the stick or the keys swings.</summary>
    public const int SwingOnRelease = 0;

    /// <summary>Swing setting: the swing button (a pad's, or the key set's confirm key) swings.</summary>
    public const int SwingWithButton = 1;

    /// <summary>Marker setting: the match's own marker.</summary>
    public const int MarkerStandard = 0;

    /// <summary>Marker setting: a high-contrast ring with an arrow above the head.</summary>
    public const int MarkerHighContrast = 1;

    /// <summary>Marker setting: the same told apart by shape and brightness, in colours safe for colour blindness.</summary>
    public const int MarkerColourSafe = 2;

    /// <summary>Every option of the screen except the keys, in the screen's order.</summary>
    public static readonly GameOption[] All =
    {
        Volume, Music, Effects, Rumble, Shake, Calm, Marker, TextSize, Difficulty, Speed, ReviveTime, DeadZone, Swing, Fullscreen, FrameCap, Vsync, Msaa,
    };

    /// <summary>The options "Reset to defaults" sets back (the window's fullscreen state is the window's own).</summary>
    public static readonly GameOption[] Resettable =
    {
        Volume, Music, Effects, Rumble, Shake, Calm, Marker, TextSize, Difficulty, Speed, ReviveTime, DeadZone, Swing, FrameCap, Vsync, Msaa,
    };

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

    /// <summary>The difficulty setting (0–2).</summary>
    public static int DifficultyLevel(Prefs prefs) => Difficulty.Read(prefs);

    /// <summary>Factor on game time from the game-speed setting (1 at 100 %).</summary>
    public static float SpeedFactor(Prefs prefs) => Speed.Read(prefs) / 100f;

    /// <summary>Seconds of the revive's countdown; 0 when the offer waits until chosen.</summary>
    public static float ReviveSeconds(Prefs prefs) => ReviveTime.Read(prefs);

    /// <summary>Stick deflection (0–1) at which a pad starts steering.</summary>
    public static float StickDeadZone(Prefs prefs) => DeadZone.Read(prefs) / 100f;

    /// <summary>Stick deflection below which a steering pad lets go: two thirds of the dead zone, so a stick resting near it does not flicker.</summary>
    public static float StickReleaseZone(Prefs prefs) => DeadZone.Read(prefs) * 2 / 300f;

    /// <summary>True when a button swings instead of letting go.</summary>
    public static bool SwingsWithButton(Prefs prefs) => Swing.Read(prefs) == SwingWithButton;

    /// <summary>The interface's text scale from the stored text size (1, 1.25 or 1.5).</summary>
    public static float TextScale(Prefs prefs) => TextSize.Read(prefs) / 100f;

    /// <summary>Sets every resettable option back to its default.</summary>
    public static void ResetToDefaults(Prefs prefs)
    {
        foreach (var o in Resettable) o.Write(prefs, o.Default);
    }
}
