namespace Splashbrawl.Platform.Input;

/// <summary>
/// What the keys are called on the player's keyboard: the host fills in the printed names where the system can
/// tell (the key at W's place reads "Z" on an AZERTY keyboard); the rest keep their US names.
/// </summary>
public sealed class KeyLabels
{
    private readonly string?[] _printed = new string?[KeyCode.Count];

    /// <summary>Bumped whenever a name changes, so texts built from names know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The name to show for a key code.</summary>
    public string Name(int key) => (uint)key < KeyCode.Count && _printed[key] is { } p ? p : KeyCode.Name(key);

    /// <summary>Host feed: the key at this place prints <paramref name="label"/> (blank: back to the US name).</summary>
    public void SetPrinted(int key, string? label)
    {
        if ((uint)key >= KeyCode.Count) return;
        string? v = string.IsNullOrWhiteSpace(label) ? null : label.Trim().ToUpperInvariant();
        if (_printed[key] == v) return;
        _printed[key] = v;
        Version++;
    }
}
