using System.Text;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The best-lap ghosts kept across runs, one per track and vehicle, in <c>ghosts/</c> of the data folder: a
/// one-racer replay file ("DustBowl-Quadbike1.gritghost") holding the lap and its time.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";
    public const string Extension = ".gritghost";

    public static string Folder => Path.Combine(DataFolder.Path, FolderName);

    public static string PathFor(string track, string vehicle) => Path.Combine(Folder, $"{Clean(track)}-{Clean(vehicle)}{Extension}");

    static string Clean(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
            if (char.IsAsciiLetterOrDigit(c) && sb.Length < 40) sb.Append(c);
        return sb.Length > 0 ? sb.ToString() : "Unnamed";
    }

    /// <summary>The kept lap for this track and vehicle, or null (none yet, or a file that cannot be read, logged).</summary>
    public static ReplayRecording? Load(string track, string vehicle)
    {
        var path = PathFor(track, vehicle);
        if (!File.Exists(path)) return null;
        if (!ReplayFile.TryLoad(path, out var rec, out var error))
        {
            Log.Warning($"The kept ghost cannot be raced: {error}. It is replaced by the next best lap.");
            return null;
        }
        if (rec!.racers.Count != 1 || rec.bestLap <= 0f)
        {
            Log.Warning($"The kept ghost {path} holds no single lap; it is replaced by the next best lap.");
            return null;
        }
        return rec;
    }

    /// <summary>Keeps a lap as the ghost of this track and vehicle, replacing the one kept before.</summary>
    public static bool Save(string track, string vehicle, float lapTime, ReplayRecording.Racer lap)
    {
        var rec = new ReplayRecording { track = track, raceType = nameof(RaceManager.RaceType.TimeTrial), laps = 1, bestLap = lapTime, tickLength = GameTime.FixedDeltaTime };
        rec.racers.Add(lap);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (ReplayFile.IsFileProblem(e))
        {
            Log.Error($"The ghosts folder {Folder} could not be made ({e.Message}); the best lap is not kept.");
            return false;
        }
        return ReplayLibrary.Write(PathFor(track, vehicle), rec, out _);
    }
}
