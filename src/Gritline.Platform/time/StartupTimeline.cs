using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gritline.Platform.Data;

namespace Gritline.Platform.Time;

/// <summary>
/// Milestones of the way from the process's start to its first picture, in milliseconds since the process
/// started, logged as one line when the first frame is drawn: where a slow start spends its time shows at a
/// glance in any player's log, without a profiler.
/// </summary>
public static class StartupTimeline
{
    static readonly object Gate = new();
    static readonly List<(string Name, double Ms)> marks = new();
    static DateTime? processStart;
    static bool reported;

    /// <summary>Milliseconds since the process started (since the first call where the start cannot be read).</summary>
    public static double Now
    {
        get
        {
            var start = processStart ??= ReadProcessStart();
            return (DateTime.Now - start).TotalMilliseconds;
        }
    }

    /// <summary>Notes that <paramref name="name"/> is done now; ignored once the first frame was reported.</summary>
    public static void Mark(string name)
    {
        lock (Gate)
        {
            if (reported) return;
            marks.Add((name, Now));
        }
    }

    /// <summary>The milestones so far, in the order they were reached.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Marks
    {
        get { lock (Gate) return marks.ToArray(); }
    }

    /// <summary>Logs the milestones and the first frame once; later calls do nothing.</summary>
    public static void ReportFirstFrame()
    {
        string line;
        lock (Gate)
        {
            if (reported) return;
            reported = true;
            var sb = new StringBuilder("Start-up:");
            foreach (var (name, ms) in marks) sb.Append(' ').Append(name).Append(' ').Append(Format(ms)).Append(',');
            sb.Append(" first frame ").Append(Format(Now)).Append(" ms after the process started.");
            line = sb.ToString();
        }
        Log.Info(line);
    }

    static string Format(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);

    static DateTime ReadProcessStart()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception) { return DateTime.Now; }
    }
}
