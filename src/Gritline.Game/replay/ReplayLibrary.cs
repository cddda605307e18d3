using System.Globalization;
using System.Text;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The replays the player kept, in <c>replays/</c> of the data folder, each named after its track, race type,
/// date and place ("DustBowl-Circuit-2026-12-25-0915-1st.gritreplay").
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";

    /// <summary>One kept replay: its file and what it is about, or why it cannot be read.</summary>
    public sealed class Entry
    {
        public required string path;
        public ReplayRecording? summary;
        public string error = "";
        public string FileName => Path.GetFileName(path);
    }

    public static string Folder => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The kept replay's file name; only letters and digits of the track and race type get into it.</summary>
    public static string FileNameFor(ReplayRecording rec)
    {
        var local = rec.recordedAt.ToLocalTime();
        return $"{Clean(rec.track, "Track")}-{Clean(rec.raceType, "Race")}-{local.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture)}-{Place(rec.place)}{ReplayFile.Extension}";
    }

    static string Clean(string text, string fallback)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
            if (char.IsAsciiLetterOrDigit(c) && sb.Length < 40) sb.Append(c);
        return sb.Length > 0 ? sb.ToString() : fallback;
    }

    public static string Place(int place)
    {
        if (place <= 0) return "unplaced";
        string suffix = (place % 100) is 11 or 12 or 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Writes the replay into the folder under a name of its own; false with the reason a player can be shown.</summary>
    public static bool Keep(ReplayRecording rec, out string path, out string error)
    {
        path = "";
        var folder = Folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (ReplayFile.IsFileProblem(e))
        {
            error = $"The replays folder {folder} could not be made: {e.Message}";
            return false;
        }
        var name = FileNameFor(rec);
        var stem = Path.GetFileNameWithoutExtension(name);
        path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
        return Write(path, rec, out error);
    }

    /// <summary>Writes a replay file at <paramref name="path"/>: whole or not at all.</summary>
    public static bool Write(string path, ReplayRecording rec, out string error)
    {
        if (!ReplayFile.TryEncode(rec, out var bytes, out error))
        {
            error = "The replay could not be kept: " + error;
            Log.Error(error);
            return false;
        }
        if (!TryWriteWhole(path, bytes, out error))
        {
            error = $"The replay could not be written to {path}: {error}";
            Log.Error(error);
            return false;
        }
        Log.Info($"Kept {path} ({bytes.Length} bytes, {rec.racers.Count} racer(s), {rec.Ticks} steps).");
        return true;
    }

    /// <summary>Through the game's one safe writer: a crash mid-write never leaves half a replay under its name.</summary>
    static bool TryWriteWhole(string path, byte[] bytes, out string error)
    {
        error = "";
        try
        {
            SafeFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (ReplayFile.IsFileProblem(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Every kept replay, newest first, each with its summary or the reason it cannot be read.</summary>
    public static List<Entry> List()
    {
        var entries = new List<Entry>();
        string[] files;
        try
        {
            if (!Directory.Exists(Folder)) return entries;
            files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension);
        }
        catch (Exception e) when (ReplayFile.IsFileProblem(e))
        {
            Log.Error($"The replays folder {Folder} could not be read: {e.Message}");
            return entries;
        }
        foreach (var file in files)
        {
            var entry = new Entry { path = file };
            if (!ReplayFile.TryReadSummary(file, out entry.summary, out var why)) entry.error = why;
            entries.Add(entry);
        }
        entries.Sort((a, b) => When(b).CompareTo(When(a)));
        return entries;
    }

    static DateTime When(Entry e) => e.summary?.recordedAt ?? DateTime.MinValue;

    /// <summary>Deletes a kept replay; only files of the replays folder with the replay extension are touched.</summary>
    public static bool Delete(string path, out string error)
    {
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetFullPath(Folder);
            if (!string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal) ||
                !full.EndsWith(ReplayFile.Extension, StringComparison.Ordinal))
            {
                error = $"{path} is not a kept replay";
                return false;
            }
            File.Delete(full);
            Log.Info($"Deleted the replay {full}.");
            return true;
        }
        catch (Exception e) when (ReplayFile.IsFileProblem(e))
        {
            error = $"{path} could not be deleted: {e.Message}";
            Log.Error(error);
            return false;
        }
    }
}
