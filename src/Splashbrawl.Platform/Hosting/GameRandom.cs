namespace Splashbrawl.Platform.Hosting;

/// <summary>The seeded random of a host: the same seed gives the same run.</summary>
public sealed class GameRandom
{
    private Random _rng;

    /// <summary>A random with the given seed.</summary>
    public GameRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>The seed it started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts over from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>Uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>Uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value => (float)_rng.NextDouble();
}
