namespace Gritline.Platform.Data;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// One stored value. A class mutated in place rather than a boxed object, so rewriting an existing key
/// every frame allocates nothing.
/// </summary>
internal sealed class PreferenceEntry
{
    public PreferenceKind Kind;
    public int IntValue;
    public float FloatValue;
    public string StringValue = "";

    public static PreferenceEntry OfInt(int value) => new() { Kind = PreferenceKind.Int, IntValue = value };

    public static PreferenceEntry OfFloat(float value) => new() { Kind = PreferenceKind.Float, FloatValue = value };

    public static PreferenceEntry OfString(string value) => new() { Kind = PreferenceKind.String, StringValue = value };

    /// <summary>Stores an int; false when the entry already held exactly that.</summary>
    public bool SetInt(int value)
    {
        if (Kind == PreferenceKind.Int && IntValue == value) return false;
        Kind = PreferenceKind.Int;
        IntValue = value;
        StringValue = "";
        return true;
    }

    /// <summary>Stores a float; compared bit for bit so that -0 over 0 and NaN over NaN behave as plain values.</summary>
    public bool SetFloat(float value)
    {
        if (Kind == PreferenceKind.Float && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(value))
            return false;
        Kind = PreferenceKind.Float;
        FloatValue = value;
        StringValue = "";
        return true;
    }

    public bool SetString(string value)
    {
        if (Kind == PreferenceKind.String && string.Equals(StringValue, value, StringComparison.Ordinal)) return false;
        Kind = PreferenceKind.String;
        StringValue = value;
        return true;
    }
}
