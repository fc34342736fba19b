namespace Splashbrawl.Platform.Timing;

/// <summary>Yield from a routine to wait scaled seconds. Reusable: the duration is read when yielded.</summary>
public sealed class WaitSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> scaled seconds.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>The duration in scaled seconds.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yield from a routine to wait seconds of the real-time clock (ignores the time scale).</summary>
public sealed class WaitRealSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>The duration in real seconds.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yield from a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    /// <summary>A wait for <paramref name="condition"/>.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}
