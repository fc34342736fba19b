using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Services;

/// <summary>
/// One stored option: its key, the values it may take and what it reads as otherwise. A stored value outside
/// them (a hand-edited or older save) reads as the default and stays in the store untouched until the player
/// changes this option.
/// </summary>
public sealed class GameOption
{
    private readonly int[]? _values;

    private GameOption(string key, string label, int min, int max, int defaultValue, int step)
    {
        Key = key;
        Label = label;
        Min = min;
        Max = max;
        Default = defaultValue;
        Step = step;
    }

    private GameOption(string key, string label, int defaultValue, int[] values)
    {
        Key = key;
        Label = label;
        _values = values;
        Default = defaultValue;
        Min = int.MaxValue;
        Max = int.MinValue;
        foreach (var v in values) { Min = Math.Min(Min, v); Max = Math.Max(Max, v); }
    }

    /// <summary>An option taking any whole number from <paramref name="min"/> to <paramref name="max"/> (a slider).</summary>
    public static GameOption Range(string key, string label, int min, int max, int defaultValue) => new(key, label, min, max, defaultValue, 1);

    /// <summary>An option taking every <paramref name="step"/>-th whole number from <paramref name="min"/> to <paramref name="max"/> (a slider in steps).</summary>
    public static GameOption Range(string key, string label, int min, int max, int step, int defaultValue) => new(key, label, min, max, defaultValue, step);

    /// <summary>An option taking only the listed values, the default first (a switch).</summary>
    public static GameOption OneOf(string key, string label, params int[] values) => new(key, label, values[0], values);

    /// <summary>An option taking only the listed values, shown in that order, with a default of its own among them (a switch).</summary>
    public static GameOption Choice(string key, string label, int defaultValue, params int[] values) => new(key, label, defaultValue, values);

    /// <summary>The key in the preference store.</summary>
    public string Key { get; }

    /// <summary>The row's label on the options screen.</summary>
    public string Label { get; }

    /// <summary>Smallest value.</summary>
    public int Min { get; }

    /// <summary>Largest value.</summary>
    public int Max { get; }

    /// <summary>The value a player who never changed it plays with.</summary>
    public int Default { get; }

    /// <summary>The step between a range's values (1 for most; a switch has none).</summary>
    public int Step { get; } = 1;

    /// <summary>The values a switch steps through, in order (null for a range).</summary>
    public IReadOnlyList<int>? Values => _values;

    /// <summary>True when <paramref name="value"/> is one this option may take.</summary>
    public bool Allows(int value)
    {
        if (_values == null) return value >= Min && value <= Max && (value - Min) % Step == 0;
        for (int i = 0; i < _values.Length; i++) if (_values[i] == value) return true;
        return false;
    }

    /// <summary>The stored value, or the default when there is none or it is not one this option may take.</summary>
    public int Read(Prefs prefs)
    {
        if (!prefs.HasKey(Key)) return Default;
        int v = prefs.GetInt(Key, Default);
        return Allows(v) ? v : Default;
    }

    /// <summary>Stores <paramref name="value"/>, brought into range and onto the nearest step (a value a switch does not have stores the default).</summary>
    public int Write(Prefs prefs, int value)
    {
        if (_values == null)
        {
            value = Math.Clamp(value, Min, Max);
            if (Step > 1) value = Math.Min(Max, Min + (value - Min + Step / 2) / Step * Step);
        }
        else if (!Allows(value)) value = Default;
        prefs.SetInt(Key, value);
        return value;
    }

    /// <summary>The stored value as a fraction of the range, for gains and strengths (0–100 reads as 0–1).</summary>
    public float Fraction(Prefs prefs) => Max == Min ? 0f : (Read(prefs) - Min) / (float)(Max - Min);

    /// <inheritdoc />
    public override string ToString() => Key;
}
