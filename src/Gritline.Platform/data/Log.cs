using System.Globalization;
using System.Text;

namespace Gritline.Platform.Data;

/// <summary>
/// Developer diagnostics: one plain line per event, to standard error and to the data folder's log file.
/// Never throws: a log that cannot be written must not take the game down with it.
/// </summary>
public static class Log
{
    // A log that outgrows this is moved to gritline.log.old when the next run opens it, so it never fills the disk.
    private const long MaxFileBytes = 1 << 20;

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Whether lines are echoed to standard error (on by default).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static string? FilePath
    {
        get { lock (Gate) return filePath; }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        text ??= "";
        lock (Gate)
        {
            if (Captures.Count == 0 && file is null && !EchoToStandardError) return;

            var line = new LogLine(level, text);
            for (int i = 0; i < Captures.Count; i++) Captures[i].Add(line);
            if (EchoToStandardError) WriteToStandardError(Printable(line.ToString()));
            if (file is not null) WriteToFile(line);
        }
    }

    /// <summary>Starts collecting lines until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    /// <summary>
    /// Appends every later line to the file at <paramref name="path"/>. A file that cannot be opened is reported
    /// once on standard error and the log goes on without it.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                var fullPath = Path.GetFullPath(path);
                MoveAsideIfTooLarge(fullPath);
                var stream = OpenForAppending(fullPath);
                // Flush every line: the lines that matter most are the ones written just before a crash.
                file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
                filePath = fullPath;
                return true;
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                WriteToStandardError($"{LevelName(LogLevel.Error)}: could not open the log file {path}: {e.Message}; logging to standard error only");
                return false;
            }
        }
    }

    /// <summary>
    /// Opens the log to append to without following a link planted in its place (the lines would land in
    /// whatever it points to) and without hanging on a FIFO.
    /// </summary>
    private static FileStream OpenForAppending(string path)
    {
        if (!UnixFiles.IsAvailable) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var handle = UnixFiles.OpenToAppend(path);
        try
        {
            if (UnixFiles.Facts(handle).Kind != FileKind.Regular) throw new IOException($"{path} is not a regular file");
            return new FileStream(handle, FileAccess.Write, bufferSize: 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    internal static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private static void WriteToFile(LogLine line)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            file!.Write(stamp);
            file.Write(' ');
            file.WriteLine(Printable(line.ToString()));
        }
        catch (Exception e) when (IsFileSystemFailure(e) || e is ObjectDisposedException)
        {
            var lost = filePath;
            CloseFileLocked();
            WriteToStandardError($"{LevelName(LogLevel.Error)}: could not write the log file {lost}: {e.Message}; logging to standard error only");
        }
    }

    private static void WriteToStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // A closed standard error (a detached launcher) is no reason to stop.
        }
    }

    private static void MoveAsideIfTooLarge(string path)
    {
        // Asked of the name itself: the size of whatever a link points to is none of our business.
        long size = UnixFiles.IsAvailable
            ? UnixFiles.FactsWithoutFollowing(path) is { Kind: FileKind.Regular } facts ? facts.Size : 0
            : new FileInfo(path) is { Exists: true } info ? info.Length : 0;
        if (size > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
    }

    /// <summary>
    /// Makes a line safe to show: text from files and players could otherwise forge log lines (a newline and a
    /// made-up time stamp), hide some (NUL) or drive the terminal (ANSI escapes). Further lines of a multi-line
    /// text (a stack trace) are indented, so no line of the log starts other than as the log starts it; every
    /// other control character is written as an escape.
    /// </summary>
    internal static string Printable(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append('\n').Append(ContinuationIndent);
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private const string ContinuationIndent = "    ";

    private static bool NeedsEscape(char c) =>
        c < ' ' && c != '\t' || c is >= '\u007F' and <= '\u009F' || c is '\u2028' or '\u2029';

    private static void CloseFileLocked()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Closing flushes nothing new (lines are flushed as written); a failure here loses nothing.
        }
        file = null;
        filePath = null;
    }
}
