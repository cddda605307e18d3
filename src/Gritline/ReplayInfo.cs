/*
 * Turns one replay file into a plain-text summary and an exit code for the command line. Run loads
 * the file and chooses the stream to write to; Describe builds the whole text in memory from a
 * recording already loaded, and Garage adds each racer's paint and upgrades to its line.
 */
using System.Globalization;
using Gritline.Content;
using Gritline.Game;

namespace Gritline;

/// <summary><c>gritline replay-info FILE</c>: what a replay file holds, or why it cannot be read.</summary>
public static class ReplayInfo
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        // A file that cannot be read gives one line on the error writer and exit code 2, so
        // nothing reaches the normal output.
        if (!ReplayFile.TryLoad(path, out var rec, out var why))
        {
            errors.WriteLine("replay-info: " + why);
            return 2;
        }
        output.Write(Describe(rec!, path, new FileInfo(path).Length));
        return 0;
    }

    public static string Describe(ReplayRecording rec, string path, long bytes)
    {
        var c = CultureInfo.InvariantCulture;
        // An interpolated string is formatted before it reaches this writer, so the writer's
        // culture does not apply to it; the byte count, date and tick length therefore pass c
        // themselves.
        var w = new StringWriter(c);
        w.WriteLine($"File:      {path} ({bytes.ToString("N0", c)} bytes)");
        w.WriteLine($"Format:    {rec.formatVersion}, made by Gritline {rec.gameVersion}");
        w.WriteLine($"Track:     {rec.track}");
        w.WriteLine($"Race:      {rec.raceType}, {rec.laps} lap{(rec.laps == 1 ? "" : "s")}");
        w.WriteLine($"Recorded:  {rec.recordedAt.ToString("yyyy-MM-dd HH:mm", c)} UTC");
        w.WriteLine($"Place:     {ReplayLibrary.Place(rec.place)}");
        var length = rec.Length;
        w.WriteLine($"Length:    {RaceManager.FormatTime((float)length.TotalSeconds)} ({rec.Ticks} steps of {rec.tickLength.ToString("0.###", c)} s)");
        w.WriteLine($"Racers:    {rec.racers.Count}");
        for (int i = 0; i < rec.racers.Count; i++)
        {
            var r = rec.racers[i];
            string wheels = r.wheelCount == 0 ? "no wheel track" : $"{r.wheelCount} wheels";
            w.WriteLine($"  {i + 1,2}. {r.name}, {r.vehicle} ({wheels}){Garage(r)}{(r.isPlayer ? ", the player" : "")}");
        }
        return w.ToString();
    }

    /// <summary>", Flames paint, upgrade level 2" for a vehicle that raced in the garage's paint and upgrades.</summary>
    static string Garage(ReplayRecording.Racer r)
    {
        string text = "";
        if (r.paint >= 0)
        {
            // The paint is an index into the liveries of the vehicle's design. If the design is
            // not found or the index is past its list, the bare number is shown: with 4 liveries,
            // 1 names the second and 7 gives ", paint 7".
            var design = Array.Find(VehicleBlueprints.All, d => d.Name == r.vehicle);
            var liveries = design != null ? VehicleLiveries.For(design) : null;
            text += liveries != null && r.paint < liveries.Count ? $", {liveries[r.paint].Name} paint" : $", paint {r.paint}";
        }
        if (r.upgradeLevel > 0) text += $", upgrade level {r.upgradeLevel}";
        return text;
    }
}
