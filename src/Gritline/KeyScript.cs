using System.Globalization;
using Gritline.Platform;

namespace Gritline;

/// <summary>
/// Keys pressed on a schedule, for looking at screens that take time or a key to reach (the pause, a wrong
/// turn): "Escape@12" taps Escape 12 seconds in, "Left@5-6.5" holds Left from 5 to 6.5 seconds. Times are real
/// seconds since the start, so the frozen pause does not stop the script.
/// </summary>
public sealed class KeyScript : Behaviour
{
    /// <summary>A tap at <see cref="At"/>, or a hold from <see cref="At"/> to <see cref="Until"/> when that is later.</summary>
    public readonly record struct Step(Key Key, float At, float Until = -1f)
    {
        public bool IsHold => Until > At;
    }

    public List<Step> steps = new();

    int next;
    float start = -1f;
    readonly List<Step> holding = new();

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
            string times = part[(at + 1)..];
            int dash = times.IndexOf('-', 1);
            float until = -1f;
            bool ok = Seconds(dash < 0 ? times : times[..dash], out float seconds) &&
                (dash < 0 || (Seconds(times[(dash + 1)..], out until) && until > seconds));
            if (!ok)
            {
                error = $"--keys: '{part}' needs a time in seconds, or a span FROM-TO, after the @.";
                return null;
            }
            list.Add(new Step(key, seconds, until));
        }
        list.Sort((a, b) => a.At.CompareTo(b.At));
        return list;
    }

    static bool Seconds(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f;

    protected override void OnFrame()
    {
        if (start < 0f) start = GameTime.UnscaledTime;
        float now = GameTime.UnscaledTime - start;
        // One step a frame, so two taps of one key never fall into the same frame.
        if (next < steps.Count && now >= steps[next].At)
        {
            var step = steps[next++];
            if (step.IsHold)
            {
                Input.Simulate.Press(step.Key);
                holding.Add(step);
            }
            else Input.Simulate.Tap(step.Key);
        }
        for (int i = holding.Count - 1; i >= 0; i--)
        {
            if (now < holding[i].Until) continue;
            Input.Simulate.Release(holding[i].Key);
            holding.RemoveAt(i);
        }
    }
}
