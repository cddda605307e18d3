using System.Globalization;

namespace Gritline.Platform.Data;

/// <summary>Reading, atomic writing and setting aside of the store's file.</summary>
internal static class PreferenceFile
{
    // Far beyond any real store; a bigger file is not ours, and reading it whole would only waste memory.
    private const long MaxBytes = 16 << 20;

    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>
    /// Loads the file into <paramref name="entries"/>, which stays empty when the file is missing or unusable.
    /// An unusable file is moved aside (never deleted) so that the player's data can still be recovered by hand.
    /// </summary>
    public static void Load(string path, Dictionary<string, PreferenceEntry> entries)
    {
        if (Directory.Exists(path))
        {
            Log.Error($"Preferences path {path} is a folder, not a file; preferences will stay in memory.");
            return;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            var length = new FileInfo(path).Length;
            if (length > MaxBytes) throw new FormatException($"{length} bytes is too large for a preference store");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e) || e is FormatException)
        {
            SetAside(path, e.Message);
            return;
        }

        try
        {
            PreferenceJson.Read(WithoutByteOrderMark(bytes), entries);
        }
        catch (FormatException e)
        {
            entries.Clear();
            SetAside(path, e.Message);
        }
    }

    /// <summary>
    /// Writes the whole store next to its file and renames it over the old one: a crash at any point leaves
    /// either the old file or the new one, never a mixture.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> contents, Action? afterTemporaryWritten)
    {
        var temporary = TemporaryPath(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                // Without this the rename can reach the disk before the data does, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            afterTemporaryWritten?.Invoke();
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            TryDelete(temporary);
            throw;
        }
    }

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
            Log.Error($"Preferences file {path} is unreadable ({reason}); kept it as {bad} and started with empty preferences.");
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            Log.Error($"Preferences file {path} is unreadable ({reason}) and could not be moved aside ({e.Message}); started with empty preferences.");
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? bytes.AsMemory(3)
            : bytes;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // A stale temporary file is harmless: the next write truncates it.
        }
    }
}
