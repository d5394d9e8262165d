using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Coil.Engine.Persistence;

public enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Bitwise for floats, so NaN equals itself and -0 differs from 0: an unchanged write stays unchanged.
    public bool SameAs(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>The preferences file: a header line <c>coil-prefs 1 &lt;sha256 of the rest&gt;</c>, then a JSON
/// object of typed entries such as <c>{"eggs":{"i":9},"PlayerName":{"s":"You"}}</c>. The checksum
/// catches truncation and flipped bytes that would still parse as JSON.</summary>
public static class PreferencesFormat
{
    const string Tag = "coil-prefs";
    const int Version = 1;
    const int HashHexLength = 64;

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var body = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(body, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var value = entries[key];
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        json.WriteNumber("i", value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        // "R" is the shortest text that reads back to the same bits.
                        json.WritePropertyName("f");
                        json.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                        break;
                    case PreferenceKind.Float:
                        // JSON has no NaN or infinities; they travel as text.
                        json.WriteString("f", value.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("s", value.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }

        string hash = Convert.ToHexStringLower(SHA256.HashData(body.WrittenSpan));
        byte[] header = Encoding.ASCII.GetBytes($"{Tag} {Version} {hash}\n");
        var result = new byte[header.Length + body.WrittenCount];
        header.CopyTo(result, 0);
        body.WrittenSpan.CopyTo(result.AsSpan(header.Length));
        return result;
    }

    /// <summary>The entries of a file, or null if it is not a complete, unmodified preferences file.</summary>
    public static Dictionary<string, PreferenceValue>? TryParse(ReadOnlySpan<byte> file)
    {
        int newline = file.IndexOf((byte)'\n');
        if (newline < 0)
            return null;
        ReadOnlySpan<byte> header = file[..newline];
        ReadOnlySpan<byte> body = file[(newline + 1)..];

        ReadOnlySpan<byte> prefix = Encoding.ASCII.GetBytes($"{Tag} {Version} ");
        if (header.Length != prefix.Length + HashHexLength || !header.StartsWith(prefix))
            return null;
        // Compared as text, so even a case flip in the header counts as damage.
        string actual = Convert.ToHexStringLower(SHA256.HashData(body));
        if (!header[prefix.Length..].SequenceEqual(Encoding.ASCII.GetBytes(actual)))
            return null;

        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out var value) || !entries.TryAdd(property.Name, value))
                    return null;
            }
            return entries;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A name or string that is not valid text (bad UTF-8, a lone surrogate escape) only shows
            // when it is read; that is damage like any other.
            return null;
        }
    }

    static bool TryReadEntry(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext())
            return false;
        var member = members.Current;
        if (members.MoveNext())
            return false;

        switch (member.Name)
        {
            case "i" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "f" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case "f" when member.Value.ValueKind == JsonValueKind.String
                && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g)
                && !float.IsFinite(g):
                value = PreferenceValue.Of(g);
                return true;
            case "s" when member.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(member.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }
}
