/*
 * Log writes each message to standard error and, while a capture is set, also to its list; the
 * preference store's methods do nothing.
 */
namespace Gritline.Platform;

// Stand-ins until the data layer lands; removed then.
public static class Log
{
    static LogCapture? capture;
    /// <summary>
    /// The captured line is the bare text; the level prefix goes only to standard error.
    /// </summary>
    public static void Info(string text) { capture?.Lines.Add(text); Console.Error.WriteLine("info: " + text); }
    public static void Warning(string text) { capture?.Lines.Add(text); Console.Error.WriteLine("warning: " + text); }
    public static void Error(string text) { capture?.Lines.Add(text); Console.Error.WriteLine("error: " + text); }
    /// <summary>
    /// Only one capture receives lines: a second call replaces the first.
    /// </summary>
    public static LogCapture Capture() => capture = new LogCapture();
    internal static void EndCapture() => capture = null;
}

public sealed class LogCapture : IDisposable
{
    public readonly List<string> Lines = new();
    public bool Contains(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    /// <summary>
    /// Clears only Log's reference, so Lines stays readable after disposal.
    /// </summary>
    public void Dispose() => Log.EndCapture();
}

public sealed class PreferenceStore
{
    public void FlushIfDirty() { }
    public void Save() { }
}

public static class Preferences
{
    public static PreferenceStore Store { get; set; } = new();
}
