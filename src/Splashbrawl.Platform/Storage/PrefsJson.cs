using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// The save file's format: one flat JSON object of 32-bit integers. Reading takes whatever bytes an editor or a
/// disk left behind and keeps every entry it can; writing produces the clean form, with the values that were not
/// integers written back exactly as they were read.
/// </summary>
public static class PrefsJson
{
    /// <summary>
    /// Reads the entries of a flat object into <paramref name="into"/> (the 32-bit integers) and
    /// <paramref name="kept"/> (the raw JSON text of every other value); true when the input was well-formed. Never
    /// throws. A byte-order mark (UTF-8 or UTF-16, as editors save) is accepted. A value of another type or a number
    /// outside 32 bits is not damage: its text goes to <paramref name="kept"/>. A whole number written another way
    /// (<c>5.0</c>, <c>1e2</c>) is read as the integer and its text kept too. Keys or strings that are not valid
    /// text are skipped as damage; at a syntax error reading stops with what was read so far. A number counts only
    /// when a byte follows it, so a file cut off inside a number never yields a shortened value.
    /// </summary>
    public static bool Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, Dictionary<string, byte[]> kept)
    {
        byte[]? transcoded = null;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        else if (bytes.Length >= 2 && (bytes[0] == 0xFF && bytes[1] == 0xFE || bytes[0] == 0xFE && bytes[1] == 0xFF))
        {
            var encoding = bytes[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode;
            transcoded = Encoding.UTF8.GetBytes(encoding.GetString(bytes[2..]));
            bytes = transcoded;
        }
        try
        {
            return ParseObject(bytes, into, kept);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    private static bool ParseObject(ReadOnlySpan<byte> json, Dictionary<string, int> into, Dictionary<string, byte[]> kept)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        bool clean = true;
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return clean && !reader.Read(); // anything after the object is damage too
                if (reader.TokenType != JsonTokenType.PropertyName) return false;
                string? key = null;
                try { key = reader.GetString(); }
                catch (InvalidOperationException) { clean = false; } // invalid UTF-8 or a lone surrogate: no key to keep
                if (!reader.Read()) return false;
                int start = (int)reader.TokenStartIndex;
                bool valid = ValueIsText(ref reader);
                if (key == null) continue;
                if (!valid) { clean = false; continue; }
                var raw = json[start..(int)reader.BytesConsumed];
                if (reader.TokenType == JsonTokenType.Number)
                {
                    // A number is whole only when something follows it: at the very end of a cut file "12" may be "123".
                    if (reader.BytesConsumed >= json.Length) { clean = false; continue; }
                    if (TryWhole(ref reader, out var v))
                    {
                        into[key] = v;
                        if (IsPlain(raw, v)) kept.Remove(key);
                        else kept[key] = raw.ToArray();
                        continue;
                    }
                }
                into.Remove(key);
                kept[key] = raw.ToArray();
            }
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    // Moves past the value the reader is on; false when a string in it is not valid text (it could not be written
    // back as JSON).
    private static bool ValueIsText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return reader.TokenType != JsonTokenType.String || IsText(ref reader);
        int depth = reader.CurrentDepth;
        bool text = true;
        while (true)
        {
            if (!reader.Read()) throw new JsonException("cut off inside a value");
            if (reader.CurrentDepth == depth && reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                return text;
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && !IsText(ref reader)) text = false;
        }
    }

    private static bool IsText(ref Utf8JsonReader reader)
    {
        try { reader.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool TryWhole(ref Utf8JsonReader reader, out int value)
    {
        if (reader.TryGetInt32(out value)) return true;
        if (reader.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    // True when the text is how the value would be written anyway.
    private static bool IsPlain(ReadOnlySpan<byte> raw, int value)
    {
        Span<byte> plain = stackalloc byte[11];
        return value.TryFormat(plain, out int n, default, CultureInfo.InvariantCulture) && raw.SequenceEqual(plain[..n]);
    }

    /// <summary>
    /// The clean form of the entries that fit in <paramref name="maxBytes"/>: all of them when they fit; otherwise
    /// the keys <paramref name="first"/> names, then (up to half of <paramref name="maxBytes"/>, so the file can grow)
    /// the other integers, then the kept values, each group in ordinal order, as many as fit.
    /// <paramref name="dropped"/> tells how many were left out.
    /// </summary>
    public static byte[] Write(Dictionary<string, int> values, Dictionary<string, byte[]> kept, int maxBytes, Func<string, bool> first, out int dropped)
    {
        dropped = 0;
        var whole = Write(values, kept);
        if (whole.Length <= maxBytes) return whole;

        var keys = new string[values.Count + kept.Count];
        int n = 0;
        foreach (var k in values.Keys) keys[n++] = k;
        foreach (var k in kept.Keys) if (!values.ContainsKey(k)) keys[n++] = k;
        Array.Resize(ref keys, n);
        var rank = new Dictionary<string, int>(n, StringComparer.Ordinal);
        foreach (var k in keys) rank[k] = first(k) ? 0 : kept.ContainsKey(k) ? 2 : 1;
        Array.Sort(keys, (a, b) => rank[a] != rank[b] ? rank[a].CompareTo(rank[b]) : string.CompareOrdinal(a, b));

        // The indented form costs, per entry, a line break, two spaces, the quoted key, ": ", the value and a comma;
        // around them "{", "\n}" and the final line break.
        long budget = maxBytes - 4 + 1; // the last entry has no comma
        var chosenValues = new Dictionary<string, int>(StringComparer.Ordinal);
        var chosenKept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        Span<byte> digits = stackalloc byte[11];
        foreach (var k in keys)
        {
            long valueBytes;
            if (kept.TryGetValue(k, out var raw)) valueBytes = raw.Length;
            else { values[k].TryFormat(digits, out int d, default, CultureInfo.InvariantCulture); valueBytes = d; }
            long cost = 1 + 2 + KeyBytes(k) + 2 + 2 + valueBytes + 1;
            // The named keys may take the whole file; the rest stop at half of it, so the trimmed file has room to
            // grow and is not trimmed again at the next start.
            if (cost > budget || rank[k] > 0 && cost > budget - maxBytes / 2) { dropped++; continue; }
            budget -= cost;
            if (raw != null) chosenKept[k] = raw;
            if (values.TryGetValue(k, out var v)) chosenValues[k] = v;
        }
        var trimmed = Write(chosenValues, chosenKept);
        if (trimmed.Length <= maxBytes) return trimmed;
        // Never expected: the count above is exact. Writing nothing beats writing a file the loader refuses.
        dropped = n;
        return Write(new Dictionary<string, int>(), new Dictionary<string, byte[]>());
    }

    /// <summary>The clean form of <paramref name="values"/>: keys in ordinal order, one per line.</summary>
    public static byte[] Write(Dictionary<string, int> values) => Write(values, new Dictionary<string, byte[]>());

    /// <summary>
    /// The clean form of <paramref name="values"/> and <paramref name="kept"/>: keys in ordinal order, one per line;
    /// a key in <paramref name="kept"/> is written with that raw JSON text, exactly as it was read.
    /// </summary>
    public static byte[] Write(Dictionary<string, int> values, Dictionary<string, byte[]> kept)
    {
        var all = new HashSet<string>(values.Keys, StringComparer.Ordinal);
        all.UnionWith(kept.Keys);
        var keys = new string[all.Count];
        all.CopyTo(keys);
        Array.Sort(keys, StringComparer.Ordinal);
        return Array.TrueForAll(keys, IsPlainKey) ? WritePlain(keys, values, kept) : WriteEscaped(keys, values, kept);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static byte[] WriteEscaped(string[] keys, Dictionary<string, int> values, Dictionary<string, byte[]> kept)
    {
        var buffer = new MemoryStream(64 + 32 * keys.Length);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                if (kept.TryGetValue(k, out var raw))
                {
                    w.WritePropertyName(k);
                    // Read by this reader, comments and trailing commas included, so it reads back the same.
                    w.WriteRawValue(raw, skipInputValidation: true);
                }
                else w.WriteNumber(k, values[k]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // A key's length as written (between its quotes).
    private static int KeyBytes(string key) => IsPlainKey(key) ? key.Length : EscapedBytes(key);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int EscapedBytes(string key) => JsonEncodedText.Encode(key).EncodedUtf8Bytes.Length;

    // Letters, digits, '_', '-' and '.': every key the game itself writes. The JSON writer escapes none of them.
    private static bool IsPlainKey(string key)
    {
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.')) return false;
        return true;
    }

    // The same bytes as the JSON writer's indented form for keys that need no escaping, written directly: a save
    // then never loads the writer and its text encoder (both stay apart, above, for keys that need escaping).
    private static byte[] WritePlain(string[] keys, Dictionary<string, int> values, Dictionary<string, byte[]> kept)
    {
        var newLine = Encoding.ASCII.GetBytes(Environment.NewLine);
        var buffer = new MemoryStream(64 + 32 * keys.Length);
        buffer.WriteByte((byte)'{');
        Span<byte> digits = stackalloc byte[11];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) buffer.WriteByte((byte)',');
            buffer.Write(newLine);
            buffer.Write("  \""u8);
            foreach (char c in keys[i]) buffer.WriteByte((byte)c);
            buffer.Write("\": "u8);
            if (kept.TryGetValue(keys[i], out var raw)) buffer.Write(raw);
            else
            {
                values[keys[i]].TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
                buffer.Write(digits[..n]);
            }
        }
        if (keys.Length > 0) buffer.Write(newLine);
        buffer.WriteByte((byte)'}');
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
