using System.Buffers;
using System.Text.Json;

namespace Gritline.Platform.Data;

/// <summary>
/// The prefs.json format:
/// <code>
/// { "version": 1,
///   "entries": [ { "key": "Currency", "int": 10000 },
///                { "key": "Sound", "float": 0.75 },
///                { "key": "PlayerName", "string": "Ann" } ] }
/// </code>
/// Floats are written in their shortest exact form; "NaN", "Infinity" and "-Infinity" as strings, since JSON
/// numbers cannot hold them. A key or string that is not well-formed UTF-16 (a lone surrogate) cannot pass
/// through UTF-8 unchanged, so it is written as "keyUtf16" / "stringUtf16": its code units in hexadecimal.
/// Reading is strict: anything else means the file is not ours or is damaged.
/// </summary>
internal static class PreferenceJson
{
    public const int Version = 1;

    private const string NaNText = "NaN";
    private const string InfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    // Relaxed escaping keeps names like "Ünïcødé" readable in the file; it is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(IBufferWriter<byte> output, Dictionary<string, PreferenceEntry> entries, List<string> sortedKeys)
    {
        // Sorted so that the file reads the same after every save, which keeps it easy to compare by hand.
        sortedKeys.Clear();
        foreach (var key in entries.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartArray("entries");
        foreach (var key in sortedKeys)
        {
            var entry = entries[key];
            writer.WriteStartObject();
            WriteText(writer, "key", key);
            switch (entry.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber("int", entry.IntValue);
                    break;
                case PreferenceKind.Float:
                    WriteFloat(writer, entry.FloatValue);
                    break;
                default:
                    WriteText(writer, "string", entry.StringValue);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>Fills <paramref name="entries"/> from the file's bytes; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static void Read(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceEntry> entries)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
                throw new FormatException("no version number");
            if (!version.TryGetInt32(out var number) || number != Version)
                throw new FormatException($"unknown version {version.GetRawText()}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("no entries list");

            foreach (var item in list.EnumerateArray())
            {
                var (key, entry) = ReadEntry(item);
                if (!entries.TryAdd(key, entry)) throw new FormatException($"key \"{key}\" appears twice");
            }
        }
    }

    private static (string Key, PreferenceEntry Entry) ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException("an entry is not an object");

        string? key = null;
        PreferenceEntry? entry = null;
        foreach (var property in item.EnumerateObject())
        {
            switch (property.Name)
            {
                case "key":
                case "keyUtf16":
                    if (key is not null) throw new FormatException("an entry has two keys");
                    key = ReadText(property);
                    break;
                case "int":
                case "float":
                case "string":
                case "stringUtf16":
                    if (entry is not null) throw new FormatException("an entry has two values");
                    entry = ReadValue(property);
                    break;
                default:
                    throw new FormatException($"an entry has an unknown field \"{property.Name}\"");
            }
        }

        if (key is null) throw new FormatException("an entry has no key");
        if (entry is null) throw new FormatException($"key \"{key}\" has no value");
        return (key, entry);
    }

    private static PreferenceEntry ReadValue(JsonProperty property)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return PreferenceEntry.OfInt(i);
                throw new FormatException($"{value.GetRawText()} is not a 32-bit integer");
            case "float":
                return PreferenceEntry.OfFloat(ReadFloat(value));
            default:
                return PreferenceEntry.OfString(ReadText(property));
        }
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case NaNText: return float.NaN;
                case InfinityText: return float.PositiveInfinity;
                case NegativeInfinityText: return float.NegativeInfinity;
            }
        }
        throw new FormatException($"{value.GetRawText()} is not a 32-bit float");
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber("float", value);
        else writer.WriteString("float", float.IsNaN(value) ? NaNText : value > 0 ? InfinityText : NegativeInfinityText);
    }

    private static void WriteText(Utf8JsonWriter writer, string field, string text)
    {
        if (IsWellFormed(text)) writer.WriteString(field, text);
        else writer.WriteString(field + "Utf16", ToHex(text));
    }

    private static string ReadText(JsonProperty property)
    {
        if (property.Value.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"{property.Name}\" is not a string");
        var text = property.Value.GetString()!;
        return property.Name.EndsWith("Utf16", StringComparison.Ordinal) ? FromHex(text) : text;
    }

    internal static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private static string ToHex(string text) => string.Create(text.Length * 4, text, static (span, source) =>
    {
        for (int i = 0; i < source.Length; i++) ((int)source[i]).TryFormat(span.Slice(i * 4, 4), out _, "X4");
    });

    private static string FromHex(string hex)
    {
        if (hex.Length % 4 != 0) throw new FormatException("a UTF-16 text has a broken code unit");
        return string.Create(hex.Length / 4, hex, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                if (!ushort.TryParse(source.AsSpan(i * 4, 4), System.Globalization.NumberStyles.AllowHexSpecifier,
                        System.Globalization.CultureInfo.InvariantCulture, out var unit))
                    throw new FormatException("a UTF-16 text has a broken code unit");
                span[i] = (char)unit;
            }
        });
    }
}
