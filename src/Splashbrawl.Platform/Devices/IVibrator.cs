namespace Splashbrawl.Platform.Devices;

/// <summary>The device's vibrator (a gamepad's rumble on the desktop). Calls return at once.</summary>
public interface IVibrator
{
    /// <summary>True when a device that can vibrate is present.</summary>
    bool HasVibrator { get; }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at <paramref name="strength"/> in (0, 1] of the device's full strength.</summary>
    void Vibrate(long milliseconds, float strength = 1f);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}

/// <summary>A vibrator that records what it was asked (headless runs and tests).</summary>
public sealed class RecordingVibrator : IVibrator
{
    /// <summary>Every requested duration in order.</summary>
    public List<long> Requests { get; } = new();

    /// <summary>The strength of each request, in the same order.</summary>
    public List<float> Strengths { get; } = new();

    /// <summary>Number of cancel calls.</summary>
    public int Cancels { get; private set; }

    /// <inheritdoc />
    public bool HasVibrator => true;

    /// <inheritdoc />
    public void Vibrate(long milliseconds, float strength = 1f)
    {
        Requests.Add(milliseconds);
        Strengths.Add(strength);
    }

    /// <inheritdoc />
    public void Cancel() => Cancels++;
}
