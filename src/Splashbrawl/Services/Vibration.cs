using Splashbrawl.Platform.Devices;
using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Services;

/// <summary>Short pulses of the device's vibrator (a gamepad's rumble on the desktop). Calls return at once.</summary>
public static class Vibration
{
    /// <summary>The host the game runs in; bound when a scene's sound service is created.</summary>
    public static GameHost? currentActivity;

    /// <summary>The vibrator of <see cref="currentActivity"/>, fetched before the first pulse.</summary>
    public static IVibrator? vibrator;

    /// <summary>Binds the host whose vibrator the pulses go to (a new host replaces the old one).</summary>
    public static void Attach(GameHost host)
    {
        if (currentActivity == host) return;
        currentActivity = host;
        vibrator = null;
    }

    private static IVibrator? Service => vibrator ??= currentActivity?.Vibrator;

    /// <summary>Vibrates for <paramref name="milliseconds"/> at the player's rumble strength (none at 0).</summary>
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0 || currentActivity == null) return;
        float strength = GameOptions.RumbleStrength(currentActivity.Prefs);
        if (strength <= 0f) return;
        Service?.Vibrate(milliseconds, strength);
    }

    /// <summary>
    /// Vibrates an off/on pattern of millisecond lengths. Rumble has no patterns, so this is one pulse as long as
    /// the pattern's on-segments together; the repeat index is not honoured.
    /// </summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        if (pattern == null) return;
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2) if (pattern[i] > 0) on += pattern[i];
        Vibrate(on);
    }

    /// <summary>Stops any vibration.</summary>
    public static void Cancel() => Service?.Cancel();

    /// <summary>Always true, as the game expects of its device.</summary>
    public static bool HasVibrator() => true;

    /// <summary>Always true, as the game expects of its device.</summary>
    public static bool isAndroid() => true;
}
