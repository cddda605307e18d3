namespace Gritline.Game;

/// <summary>A clock's display text, rebuilt only when the minutes, seconds or hundredths it shows changed.</summary>
internal sealed class FormattedTime
{
    string? text;
    int minutes, seconds, hundredths;

    public string Of(float time)
    {
        RaceManager.SplitTime(time, out int m, out int s, out int h);
        if (text == null || m != minutes || s != seconds || h != hundredths)
        {
            minutes = m;
            seconds = s;
            hundredths = h;
            text = RaceManager.FormatTime(m, s, h);
        }
        return text;
    }
}
