using System.Buffers;
using System.Globalization;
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
/// Reading is strict about the file as a whole (anything else is not ours, or damaged) and forgiving about a
/// single entry: one bad value must not cost the player every other one.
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

    /// <summary>
    /// Fills <paramref name="entries"/> from the file's bytes. Damage confined to one entry (a wrong type, a
    /// number out of range, a repeated key) drops or clamps that entry alone and is described in
    /// <paramref name="report"/>; a file that is not a store as a whole throws <see cref="FormatException"/>.
    /// </summary>
    public static void Read(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceEntry> entries, PreferenceReadReport report)
    {
        // Checked first: the JSON reader only finds bad bytes inside the texts it is asked to decode.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) throw new FormatException("not valid UTF-8 text");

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
            try
            {
                ReadRoot(document.RootElement, entries, report);
            }
            catch (InvalidOperationException e)
            {
                // A text escaped into something that is not Unicode (a lone "\ud800"): the file was not written by us.
                throw new FormatException($"a text is not valid Unicode ({e.Message})", e);
            }
        }
    }

    private static void ReadRoot(JsonElement root, Dictionary<string, PreferenceEntry> entries, PreferenceReadReport report)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new FormatException("no version number");
        if (!version.TryGetInt32(out var number) || number != Version)
            throw new FormatException($"unknown version {Shown(version)}");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("no entries list");

        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            index++;
            try
            {
                var (key, entry) = ReadEntry(item, report);
                if (!entries.TryAdd(key, entry)) report.Add(null, $"entry {index} dropped: key {Shown(key)} appears again; kept the first");
            }
            catch (DamagedEntry e)
            {
                report.Add(e.Key, $"entry {index} dropped: {e.Message}");
            }
        }
    }

    /// <summary>One entry that cannot be kept; <see cref="Key"/> is its key when that much could be read.</summary>
    private sealed class DamagedEntry(string? key, string message) : Exception(message)
    {
        public string? Key { get; } = key;
    }

    private static (string Key, PreferenceEntry Entry) ReadEntry(JsonElement item, PreferenceReadReport report)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new DamagedEntry(null, "it is not an object");

        string? key = null;
        JsonProperty? value = null;
        foreach (var property in item.EnumerateObject())
        {
            switch (property.Name)
            {
                case "key":
                case "keyUtf16":
                    if (key is not null) throw new DamagedEntry(null, "it has two keys");
                    key = ReadEntryText(property, null);
                    break;
                case "int":
                case "float":
                case "string":
                case "stringUtf16":
                    if (value is not null) throw new DamagedEntry(key, "it has two values");
                    value = property;
                    break;
                default:
                    throw new DamagedEntry(key, $"it has an unknown field {Shown(property.Name)}");
            }
        }

        if (key is null) throw new DamagedEntry(null, "it has no key");
        if (value is null) throw new DamagedEntry(key, $"key {Shown(key)} has no value");
        return (key, ReadValue(value.Value, key, report));
    }

    private static PreferenceEntry ReadValue(JsonProperty property, string key, PreferenceReadReport report)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case "int":
                return PreferenceEntry.OfInt(ReadInt(value, key, report));
            case "float":
                return PreferenceEntry.OfFloat(ReadFloat(value, key, report));
            default:
                return PreferenceEntry.OfString(ReadEntryText(property, key));
        }
    }

    private static string ReadEntryText(JsonProperty property, string? key)
    {
        try
        {
            return ReadText(property);
        }
        catch (FormatException e)
        {
            throw new DamagedEntry(key, key is null ? e.Message : $"key {Shown(key)}: {e.Message}");
        }
    }

    /// <summary>A whole number; any other number is rounded and held to the 32-bit range, and said so.</summary>
    private static int ReadInt(JsonElement value, string key, PreferenceReadReport report)
    {
        if (value.ValueKind != JsonValueKind.Number) throw new DamagedEntry(key, $"key {Shown(key)}: {Shown(value)} is not a 32-bit integer");
        if (value.TryGetInt32(out var i)) return i;

        double d = value.TryGetDouble(out var parsed) && double.IsFinite(parsed) ? parsed : Sign(value) * double.PositiveInfinity;
        int result = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)Math.Round(d);
        report.Add(null, $"key {Shown(key)}: {Shown(value)} is not a 32-bit integer; read as {result.ToString(CultureInfo.InvariantCulture)}");
        return result;
    }

    /// <summary>A float; a number beyond the 32-bit range is held to its largest value, and said so.</summary>
    private static float ReadFloat(JsonElement value, string key, PreferenceReadReport report)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            float held = Sign(value) < 0 ? float.MinValue : float.MaxValue;
            report.Add(null, $"key {Shown(key)}: {Shown(value)} is beyond a 32-bit float; read as {held.ToString("R", CultureInfo.InvariantCulture)}");
            return held;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case NaNText: return float.NaN;
                case InfinityText: return float.PositiveInfinity;
                case NegativeInfinityText: return float.NegativeInfinity;
            }
        }
        throw new DamagedEntry(key, $"key {Shown(key)}: {Shown(value)} is not a 32-bit float");
    }

    private static int Sign(JsonElement number) => number.GetRawText().StartsWith('-') ? -1 : 1;

    // A hostile file can hold megabytes in one value; a log line shows the start.
    private static string Shown(JsonElement value) => Clip(value.GetRawText());

    private static string Shown(string text) => "\"" + Clip(text) + "\"";

    private static string Clip(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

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
