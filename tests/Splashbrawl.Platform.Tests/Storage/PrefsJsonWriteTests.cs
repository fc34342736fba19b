using System.Text;
using System.Text.Json;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

/// <summary>The save's bytes stay what the JSON writer made of them, whichever way they are written now.</summary>
public sealed class PrefsJsonWriteTests
{
    // The file as the JSON writer writes it: indented, keys in ordinal order, kept values as they were read.
    private static byte[] ByJsonWriter(Dictionary<string, int> values, Dictionary<string, byte[]> kept)
    {
        var keys = values.Keys.Union(kept.Keys).OrderBy(k => k, StringComparer.Ordinal).ToList();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys)
            {
                if (kept.TryGetValue(k, out var raw)) { w.WritePropertyName(k); w.WriteRawValue(raw, skipInputValidation: true); }
                else w.WriteNumber(k, values[k]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Entries split by '|': KEY=integer or KEY:raw JSON text kept as it was read.
    [Theory]
    [InlineData("")]
    [InlineData("Stage=3")]
    [InlineData("Stage=3|Weapon1003=1|Skin_2=-7|a.b-c=2147483647|Z=-2147483648|=0")]
    [InlineData("Coins=12|Note:\"a \\\" b\"|List:[1, 2]|Half:1.5|Flag:true|Gone:null|Whole:5.0")]
    [InlineData("Éclair=1|plain=2")] // escaped by the writer
    [InlineData("<b>=1|a\"b=2|tab\tkey=3|plus+=4|sp ace=5")]
    [InlineData("only:{\"x\": [1,\n 2]}")]
    public void The_bytes_are_the_json_writers(string entries)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var e in entries.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = e.IndexOf(':'), eq = e.IndexOf('=');
            if (colon >= 0 && (eq < 0 || colon < eq)) kept[e[..colon]] = Encoding.UTF8.GetBytes(e[(colon + 1)..]);
            else values[e[..eq]] = int.Parse(e[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal(Encoding.UTF8.GetString(ByJsonWriter(values, kept)), Encoding.UTF8.GetString(PrefsJson.Write(values, kept)));
    }
}
