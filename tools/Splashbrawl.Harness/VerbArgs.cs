using System.Globalization;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>A command line a verb cannot run with (an unknown option, a missing value): the harness prints it and exits 2.</summary>
public sealed class UsageException : ArgumentException
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// The options of one verb, declared up front and checked at once: <c>"--revive"</c> declares a bare flag,
/// <c>"--matches N"</c> an option that takes a value (the word after the space only names the value in messages).
/// Anything else on the command line (a typo such as <c>--revvie</c>, a stray word, an option without its value)
/// is a <see cref="UsageException"/>, so a run never silently measures something other than what was asked.
/// A verb that grows an option declares it beside the others; a bench section lists its own in
/// <see cref="IBenchSection.Options"/>.
/// </summary>
public sealed class VerbArgs
{
    private readonly string _verb;
    private readonly Dictionary<string, string?> _declared = new(StringComparer.Ordinal); // name → value word, null for a flag
    private readonly List<KeyValuePair<string, string?>> _given = new();

    /// <summary>Parses <paramref name="args"/> against <paramref name="options"/>; throws <see cref="UsageException"/> on anything undeclared.</summary>
    public VerbArgs(string verb, string[] args, params string[] options)
    {
        _verb = verb;
        foreach (var o in options) Declare(o);
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!_declared.TryGetValue(a, out var word))
            {
                if (a.StartsWith('-')) throw new UsageException($"unknown option '{a}'{Suggest(a)} (try {verb} --help)");
                throw new UsageException($"unexpected argument '{a}' (try {verb} --help)");
            }
            if (word == null) { _given.Add(new(a, null)); continue; }
            if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value ({a} {word})");
            _given.Add(new(a, args[++i]));
        }
    }

    /// <summary>The declared options, as given to the constructor.</summary>
    public IEnumerable<string> Declared
    {
        get { foreach (var (name, word) in _declared) yield return word == null ? name : name + " " + word; }
    }

    private void Declare(string option)
    {
        int space = option.IndexOf(' ');
        var name = space < 0 ? option : option[..space];
        var word = space < 0 ? null : option[(space + 1)..];
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new InvalidOperationException($"{_verb}: option '{option}' must start with --");
        if (_declared.TryGetValue(name, out var existing) && existing != word)
            throw new InvalidOperationException($"{_verb}: option {name} declared twice in different forms");
        _declared[name] = word;
    }

    /// <summary>True when the flag <paramref name="name"/> (e.g. "--revive") was given.</summary>
    public bool Flag(string name)
    {
        Known(name, flag: true);
        foreach (var g in _given) if (g.Key == name) return true;
        return false;
    }

    /// <summary>The value after the last <paramref name="name"/>, or null when it was not given.</summary>
    public string? Value(string name)
    {
        Known(name, flag: false);
        for (int i = _given.Count - 1; i >= 0; i--) if (_given[i].Key == name) return _given[i].Value;
        return null;
    }

    /// <summary>Every value given after <paramref name="name"/>, in order.</summary>
    public List<string> Values(string name)
    {
        Known(name, flag: false);
        var list = new List<string>();
        foreach (var g in _given) if (g.Key == name) list.Add(g.Value!);
        return list;
    }

    /// <summary>The integer after <paramref name="name"/>, or <paramref name="fallback"/>; a bad number is a usage error.</summary>
    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Value(name);
        if (v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException($"{name} expects an integer{Range(min, max)}, got '{v}'");
        return n;
    }

    /// <summary>The number after <paramref name="name"/>, or <paramref name="fallback"/>; a bad number is a usage error.</summary>
    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var v = Value(name);
        if (v == null) return fallback;
        const NumberStyles plain = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (!float.TryParse(v, plain, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < min || f > max)
            throw new UsageException($"{name} expects a number{Range(min, max)}, got '{v}'");
        return f;
    }

    /// <summary>The file named after <paramref name="name"/>, checked to be writable before any work; null when not given.</summary>
    public string? OutputFile(string name) => Checked(name, PathCheck.WritableFile);

    /// <summary>The folder named after <paramref name="name"/>, made and checked to take files; null when not given.</summary>
    public string? OutputFolder(string name) => Checked(name, PathCheck.WritableFolder);

    /// <summary>The file named after <paramref name="name"/>, checked to be readable; null when not given.</summary>
    public string? InputFile(string name) => Checked(name, PathCheck.ReadableFile);

    private string? Checked(string name, Func<string, string?> check)
    {
        var v = Value(name);
        if (v != null && check(v) is { } why) throw new UsageException($"{name}: {why}");
        return v;
    }

    private static string Range(float min, float max)
    {
        var inv = CultureInfo.InvariantCulture;
        bool lo = min > float.MinValue && min > int.MinValue, hi = max < float.MaxValue && max < int.MaxValue;
        if (lo && hi) return string.Format(inv, " from {0} to {1}", min, max);
        if (lo) return string.Format(inv, " ≥ {0}", min);
        if (hi) return string.Format(inv, " ≤ {0}", max);
        return "";
    }

    // Asking for an option the verb never declared is the verb's own mistake, not the user's.
    private void Known(string name, bool flag)
    {
        if (!_declared.TryGetValue(name, out var word) || (word == null) != flag)
            throw new InvalidOperationException($"{_verb}: option {name} is read but not declared as a {(flag ? "flag" : "value option")}");
    }

    private string Suggest(string given)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (var name in _declared.Keys)
        {
            int d = Distance(given, name);
            if (d < bestDistance) { bestDistance = d; best = name; }
        }
        return best == null ? "" : $" (did you mean {best}?)";
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1], prev[j]) + 1, prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
