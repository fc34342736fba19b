using System.Text;
using System.Text.Json;

namespace Splashbrawl.Platform.Storage;

/// <summary>
/// The save file's format: one flat JSON object of 32-bit integers. Reading takes whatever bytes an editor or a
/// disk left behind and keeps every entry it can; writing produces the clean form.
/// </summary>
public static class PrefsJson
{
    /// <summary>
    /// Reads the entries of a flat object of integers into <paramref name="into"/>; true when the whole input was
    /// clean. Never throws. A byte-order mark (UTF-8 or UTF-16, as editors save) is accepted as clean. Entries of
    /// another type, numbers outside 32 bits and keys that are not valid text are skipped; at a syntax error
    /// reading stops with what was read so far. A number counts only when a byte follows it, so a file cut off
    /// inside a number never yields a shortened value.
    /// </summary>
    public static bool Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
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
            return ParseObject(bytes, into);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    private static bool ParseObject(ReadOnlySpan<byte> json, Dictionary<string, int> into)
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
                // A number is whole only when something follows it: at the very end of a cut file "12" may be "123".
                if (key != null && reader.TokenType == JsonTokenType.Number && reader.BytesConsumed < json.Length
                    && reader.TryGetInt32(out var v))
                {
                    into[key] = v;
                }
                else
                {
                    clean = false;
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
            }
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The clean form of <paramref name="values"/>: keys in ordinal order, one per line.</summary>
    public static byte[] Write(Dictionary<string, int> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new MemoryStream(64 + 32 * keys.Length);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
