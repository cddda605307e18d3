using System.Globalization;

namespace Gritline.Platform.Data;

/// <summary>How loading the store's file went.</summary>
internal enum PreferenceLoad
{
    Missing,
    Loaded,
    Repaired,   // loaded, with damaged entries dropped or clamped
    SetAside,   // not a store: moved aside, the store starts empty
    Unreadable, // a read error: left in place, and the store must not write over it
}

/// <summary>Reading, atomic writing and setting aside of the store's file.</summary>
internal static class PreferenceFile
{
    // Far beyond any real store; a bigger file is not ours, and reading it whole would only waste memory.
    private const int MaxBytes = 16 << 20;

    /// <summary>
    /// Loads the file into <paramref name="entries"/>. Content that was read and found to be no store is moved
    /// aside (never deleted) so the player's data can still be recovered by hand; an entry found bad is dropped
    /// or clamped alone, with a copy of the file kept aside. A file that cannot be read at all is left as it is,
    /// and the store must not write over it (<see cref="PreferenceLoad.Unreadable"/>).
    /// </summary>
    public static PreferenceLoad Load(string path, Dictionary<string, PreferenceEntry> entries, PreferenceReadReport report)
    {
        var read = ReadCapped(path, out var bytes, out var reason);
        switch (read)
        {
            case PreferenceLoad.Missing:
                return read;
            case PreferenceLoad.Unreadable:
                Log.Error($"Preferences file {path} could not be read ({reason}); it is left as it is, and this run uses default preferences and saves none.");
                return read;
            case PreferenceLoad.SetAside:
                SetAside(path, reason);
                return read;
        }

        try
        {
            PreferenceJson.Read(WithoutByteOrderMark(bytes), entries, report);
        }
        catch (FormatException e)
        {
            entries.Clear();
            report.Problems.Clear();
            report.DroppedKeys.Clear();
            SetAside(path, e.Message);
            return PreferenceLoad.SetAside;
        }

        if (report.Problems.Count == 0) return PreferenceLoad.Loaded;
        ReportRepairs(path, bytes, report.Problems);
        return PreferenceLoad.Repaired;
    }

    private static PreferenceLoad ReadCapped(string path, out byte[] bytes, out string reason)
    {
        switch (SafeFile.TryReadAll(path, MaxBytes, out bytes, out reason))
        {
            case SafeFile.ReadOutcome.Read:
                return PreferenceLoad.Loaded;
            case SafeFile.ReadOutcome.Missing:
                return PreferenceLoad.Missing;
            case SafeFile.ReadOutcome.Folder:
                // Nothing of the player's is in a folder; saves fail (and say so) until it is gone.
                Log.Error($"Preferences path {path} is a folder, not a file; preferences will stay in memory.");
                return PreferenceLoad.Missing;
            case SafeFile.ReadOutcome.Failed:
                return PreferenceLoad.Unreadable;
            default:
                return PreferenceLoad.SetAside;
        }
    }

    private static void ReportRepairs(string path, byte[] original, List<string> problems)
    {
        const int Shown = 10;
        string kept;
        try
        {
            var copy = BadPath(path, DateTime.UtcNow);
            SafeFile.WriteAllBytes(copy, original);
            kept = $"a copy of the file as it was is kept as {copy}";
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            kept = $"a copy could not be kept ({e.Message})";
        }
        Log.Warning($"Preferences file {path} has {problems.Count} damaged {(problems.Count == 1 ? "entry" : "entries")}; the others are loaded, and {kept}.");
        for (int i = 0; i < problems.Count && i < Shown; i++) Log.Warning($"Preferences file {path}: {problems[i]}.");
        if (problems.Count > Shown) Log.Warning($"Preferences file {path}: and {problems.Count - Shown} more.");
    }

    /// <summary>Writes the whole store through <see cref="SafeFile"/>: a crash leaves the old file or the new one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> contents, Action<string>? step) =>
        SafeFile.WriteAllBytes(path, contents, step);

    public static string BadPath(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = $"{path}.bad-{stamp}";
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{path}.bad-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return candidate;
    }

    private static void SetAside(string path, string reason)
    {
        try
        {
            var bad = BadPath(path, DateTime.UtcNow);
            File.Move(path, bad);
            Log.Error($"Preferences file {path} is damaged ({reason}); kept it as {bad} and started with empty preferences.");
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            Log.Error($"Preferences file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); started with empty preferences.");
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? bytes.AsMemory(3)
            : bytes;
}
