/*
 * Holds what one simulated race produced and prints it as text. Simulator's Race creates the
 * report, adds a Racer row for each Statistics it finds, and passes each row the lap number, clock
 * and flags after every frame through Observe. Once its loop ends it fills in the run's counters,
 * and its Finish step sets the ranks and the times of racers still driving. ToJson and ToTable
 * change nothing, so they belong after that last step: before it the ranks are still 0.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gritline;

/// <summary>What a simulated race produced, printed as a table or as one JSON object.</summary>
public sealed class SimulationReport
{
    public sealed class Racer
    {
        public string Name = "";
        public bool Player;
        public string Vehicle = "";
        public int Rank;
        public bool Finished;
        public bool KnockedOut;
        public int Laps;
        /// <summary>
        /// Seconds on the racer's own clock: frozen by Observe at the finish or knock-out, and
        /// filled in by Simulator's Finish for a racer still driving.
        /// </summary>
        public double TotalTime;
        public double BestLap;
        public int Respawns;

        /// <summary>
        /// Highest lap number seen so far. Starting at 1 means that the first lap is not counted
        /// when it begins, but when lap 2 shows up.
        /// </summary>
        int lastLap = 1;
        double lapStart;

        /// <summary>
        /// Counts the racer's laps from what the race shows each frame: a lap ends when the lap number goes up,
        /// or at the finish. Only laps raced count: a knocked-out racer drives on with its clock stopped, and
        /// the part of a lap it had begun is no lap (nor a best lap of a second). True when it just finished.
        /// </summary>
        public bool Observe(int lap, double raceClock, bool finishedRace, bool knockedOut)
        {
            // The row is frozen from here on, so true comes back at most once; the simulator
            // numbers the finishers by counting those.
            if (Finished || KnockedOut) return false;
            // Tested before the finish: a racer showing both flags in one frame counts as knocked
            // out and gets no finishing place.
            if (knockedOut)
            {
                KnockedOut = true;
                TotalTime = raceClock;
                return false;
            }
            if (lap > lastLap || finishedRace)
            {
                double lapTime = raceClock - lapStart;
                // A BestLap of 0 means none yet. Lap 2 appearing at 30.0 s gives 30.0; finishing
                // at 58.5 s gives a lap of 28.5, which replaces it.
                if (lapTime > 0 && (BestLap <= 0 || lapTime < BestLap)) BestLap = lapTime;
                lapStart = raceClock;
                // At the finish the lap number may not have gone up, yet a lap has ended, hence at
                // least 1. A jump from 1 to 3 adds 2.
                Laps += Math.Max(1, lap - lastLap);
                lastLap = Math.Max(lap, lastLap);
            }
            if (!finishedRace) return false;
            Finished = true;
            TotalTime = raceClock;
            return true;
        }
    }

    public string Track = "";
    public string RaceType = "";
    public int Level;
    public int Laps;
    public int Seed;
    public readonly List<Racer> Racers = new();
    public double SimSeconds;
    public double WallSeconds;
    public long PhysicsTicks;
    public long Frames;
    /// <summary>
    /// Sum of the collection counts of generations 0, 1 and 2. Like AllocatedBytes it is counted
    /// from the start signal on, and stays 0 if the race never started.
    /// </summary>
    public int GcCollections;
    public long AllocatedBytes;
    public int Exceptions;
    /// <summary>
    /// Stays false for race types with endless laps, which are expected to run to the time limit.
    /// </summary>
    public bool TimedOut;

    public double RealtimeFactor => WallSeconds > 0 ? SimSeconds / WallSeconds : 0;

    /// <summary>The report as one JSON object: indented for a person, on one line for a batch's output.</summary>
    public string ToJson(bool indented = true)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block must end, and flush it, before the stream
        // is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteString("track", Track);
            w.WriteString("raceType", RaceType);
            w.WriteNumber("level", Level);
            w.WriteNumber("laps", Laps);
            w.WriteNumber("seed", Seed);
            w.WriteStartArray("racers");
            // Rows come in the order they were added, not by rank; a reader of the JSON sorts by
            // the rank field.
            foreach (var r in Racers)
            {
                w.WriteStartObject();
                w.WriteString("name", r.Name);
                w.WriteBoolean("player", r.Player);
                w.WriteString("vehicle", r.Vehicle);
                w.WriteNumber("rank", r.Rank);
                w.WriteBoolean("finished", r.Finished);
                w.WriteBoolean("knockedOut", r.KnockedOut);
                w.WriteNumber("laps", r.Laps);
                w.WriteNumber("totalTime", Math.Round(r.TotalTime, 2));
                w.WriteNumber("bestLap", Math.Round(r.BestLap, 2));
                w.WriteNumber("respawns", r.Respawns);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("simSeconds", Math.Round(SimSeconds, 2));
            w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
            w.WriteNumber("physicsTicks", PhysicsTicks);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("realtimeFactor", Math.Round(RealtimeFactor, 2));
            w.WriteNumber("gcCollections", GcCollections);
            w.WriteNumber("allocatedBytes", AllocatedBytes);
            w.WriteNumber("exceptions", Exceptions);
            w.WriteBoolean("timedOut", TimedOut);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public string ToTable()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Create(inv, $"{Track} · {RaceType} · level {Level} · {Laps} laps · seed {Seed}"));
        // The spacing matches the column widths of the rows below (4, 20, 11, 4, 9, 9, 8, two
        // spaces between); change both together.
        sb.AppendLine("Rank  Racer                 Vehicle      Laps  Total      Best lap   Respawns  State");
        foreach (var r in Racers.OrderBy(r => r.Rank))
        {
            string state = r.KnockedOut ? "knocked out" : r.Finished ? "finished" : "running";
            sb.AppendLine(string.Create(inv,
                $"{r.Rank,4}  {Trim(r.Name + (r.Player ? " *" : ""), 20),-20}  {Trim(r.Vehicle, 11),-11}  {r.Laps,4}  {Time(r.TotalTime),-9}  {Time(r.BestLap),-9}  {r.Respawns,8}  {state}"));
        }
        sb.AppendLine(string.Create(inv,
            $"{SimSeconds:0.0} s simulated in {WallSeconds:0.00} s ({RealtimeFactor:0.0}x), {PhysicsTicks} physics ticks, {Frames} frames"));
        sb.AppendLine(string.Create(inv,
            $"GC collections {GcCollections}, allocated {AllocatedBytes} bytes, exceptions {Exceptions}{(TimedOut ? ", TIMED OUT" : "")}"));
        return sb.ToString();
    }

    /// <summary>
    /// Cuts to n characters with the ellipsis included: at 11, a 12-character name keeps its first
    /// 10. A longer s needs n to be at least 1.
    /// </summary>
    static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    static string Time(double seconds)
    {
        // Zero stands for no time, such as the best lap of a racer who completed none. Otherwise
        // 75.5 gives m = 1 and a rest of 15.5, printed as 01:15.50.
        if (seconds <= 0) return "-";
        int m = (int)(seconds / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{seconds - m * 60:00.00}");
    }
}
