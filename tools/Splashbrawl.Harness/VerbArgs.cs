using System.Globalization;

namespace Splashbrawl.Harness;

/// <summary>Small option reader shared by the verbs: <c>--name value</c>, repeatable options and bare flags.</summary>
public sealed class VerbArgs
{
    private readonly string[] _args;

    public VerbArgs(string[] args) => _args = args;

    /// <summary>True when the bare flag <paramref name="name"/> (e.g. "--revive") is present.</summary>
    public bool Flag(string name) => Array.IndexOf(_args, name) >= 0;

    /// <summary>The value after the last <paramref name="name"/>, or null.</summary>
    public string? Value(string name)
    {
        for (int i = _args.Length - 2; i >= 0; i--) if (_args[i] == name) return _args[i + 1];
        if (_args.Length > 0 && _args[^1] == name) throw new ArgumentException($"{name} needs a value");
        return null;
    }

    /// <summary>Every value given after <paramref name="name"/>, in order.</summary>
    public List<string> Values(string name)
    {
        var list = new List<string>();
        for (int i = 0; i < _args.Length - 1; i++) if (_args[i] == name) list.Add(_args[i + 1]);
        return list;
    }

    /// <summary>The integer after <paramref name="name"/>, or <paramref name="fallback"/>; bad numbers are errors.</summary>
    public int Int(string name, int fallback, int min = int.MinValue)
    {
        var v = Value(name);
        if (v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new ArgumentException($"{name} expects an integer ≥ {min}, got '{v}'");
        return n;
    }
}
