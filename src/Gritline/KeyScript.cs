using System.Globalization;
using Gritline.Platform;

namespace Gritline;

/// <summary>
/// Keys tapped on a schedule, for looking at screens that take a key to reach (the pause, a panel's button):
/// "Escape@12" taps Escape 12 seconds in. Times are real seconds since the start, so the frozen pause does not
/// stop the script. (Holding keys is the window's own business: drive it with a real keyboard or xdotool.)
/// </summary>
public sealed class KeyScript : Behaviour
{
    public readonly record struct Step(Key Key, float At);

    public List<Step> steps = new();

    int next;
    float start = -1f;

    /// <summary>Reads "KEY@SECONDS" steps, separated by spaces or commas; null with a reason for a mistake.</summary>
    public static List<Step>? Parse(string script, out string? error)
    {
        var list = new List<Step>();
        error = null;
        foreach (var part in script.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries))
        {
            int at = part.IndexOf('@');
            if (at <= 0 || !Enum.TryParse<Key>(part[..at], ignoreCase: true, out var key) || key == Key.None ||
                !Enum.IsDefined(key))
            {
                error = $"--keys: '{part}' does not start with a key name (Escape, P, Return, Down, V, ...).";
                return null;
            }
            if (!float.TryParse(part[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) ||
                !float.IsFinite(seconds) || seconds < 0f)
            {
                error = $"--keys: '{part}' needs a time in seconds after the @.";
                return null;
            }
            list.Add(new Step(key, seconds));
        }
        list.Sort((a, b) => a.At.CompareTo(b.At));
        return list;
    }

    protected override void OnFrame()
    {
        if (start < 0f) start = GameTime.UnscaledTime;
        float now = GameTime.UnscaledTime - start;
        // One tap a frame, so two taps of one key never fall into the same frame.
        if (next < steps.Count && now >= steps[next].At) Input.Simulate.Tap(steps[next++].Key);
    }
}
