using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// One HUD line put together in a buffer that is reused every frame: words, whole numbers and race times
/// written as characters, then handed to a text that keeps its own copy. A clock that changes every frame
/// therefore makes no string, and a text whose characters did not change is not laid out again.
/// </summary>
public sealed class HudLine
{
    char[] chars = new char[64];
    int length;

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    public HudLine Clear()
    {
        length = 0;
        return this;
    }

    public HudLine Add(string? text)
    {
        if (string.IsNullOrEmpty(text)) return this;
        Reserve(text.Length);
        text.CopyTo(0, chars, length, text.Length);
        length += text.Length;
        return this;
    }

    public HudLine Add(char c)
    {
        Reserve(1);
        chars[length++] = c;
        return this;
    }

    /// <summary>A whole number in plain decimal, "-" before a negative one.</summary>
    public HudLine Add(long n) => Add(n, 1);

    /// <summary>A time as <see cref="RaceManager.FormatTime(float)"/> writes it: "01:23:50", each field at least two digits.</summary>
    public HudLine AddTime(float seconds)
    {
        RaceManager.SplitTime(seconds, out int minutes, out int secs, out int hundredths);
        Add(minutes, 2).Add(':');
        Add(secs, 2).Add(':');
        return Add(hundredths, 2);
    }

    /// <summary>Shows the line on <paramref name="text"/>, if there is one.</summary>
    public void WriteTo(UiText? text) => text?.SetText(Chars);

    public override string ToString() => new(Chars);

    HudLine Add(long n, int minDigits)
    {
        if (n < 0)
        {
            Add('-');
            // The most negative value has no positive twin; it never comes from a race, but must not throw.
            if (n == long.MinValue) return Add("9223372036854775808");
            n = -n;
        }
        int digits = 1;
        for (long rest = n / 10; rest > 0; rest /= 10) digits++;
        int width = Math.Max(digits, minDigits);
        Reserve(width);
        for (int i = width - 1; i >= 0; i--)
        {
            chars[length + i] = (char)('0' + n % 10);
            n /= 10;
        }
        length += width;
        return this;
    }

    void Reserve(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(length + more, chars.Length * 2));
    }
}
