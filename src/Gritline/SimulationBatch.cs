using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gritline;

/// <summary>
/// <c>simulate --seeds A..B [--jobs N]</c>: one race per seed, each in a fresh engine, the seeds shared out in
/// runs of neighbours between up to N processes of this program. Every race prints its report as one JSON line
/// the moment it ends; a last line sums them up.
/// </summary>
/// <remarks>
/// A process per job rather than engines side by side in one process: the engine, the store, the log, the
/// shared random generator and the race's class-wide instances are one per process by design, and so are
/// Jitter2's own counters; a job of its own keeps each race exactly what it is when run alone (the same seed
/// gives the same race), keeps a crash to its own seeds, and shares nothing to wait on, so the races per
/// minute grow with the cores. Within a job the races run one after another, each in its own engine and its
/// own throwaway store, so no job takes the lock of a data folder.
/// <c>--repeat R</c> runs the whole batch R times, each time in new processes: one process always repeats
/// itself (.NET seeds its hash codes once per process), so only races of separate processes show a race that
/// depends on anything but its seed.
/// </remarks>
public static class SimulationBatch
{
    public static int Run(SimulateOptions o, TextWriter output, TextWriter errors)
    {
        int first = o.SeedFirst, last = o.SeedLast;
        long races = (long)last - first + 1;
        int jobs = (int)Math.Clamp(races, 1, o.Jobs);
        var summary = new BatchSummary();
        var wall = Stopwatch.StartNew();
        int code = 0;
        for (int round = 0; round < o.Repeat; round++)
        {
            int roundCode = jobs == 1 && o.Repeat == 1
                ? RunHere(o, first, last, output, errors, summary)
                : RunJobs(o, jobs, output, errors, summary);
            code = Math.Max(code, roundCode);
        }
        wall.Stop();
        if (!o.NoSummary) output.WriteLine(summary.ToJson(first, last, jobs, o.Repeat, wall.Elapsed.TotalSeconds));
        output.Flush();
        if (o.Repeat > 1 && summary.UnrepeatableSeeds().Count > 0)
        {
            errors.WriteLine("Some seeds did not give the same race every time: " + string.Join(", ", summary.UnrepeatableSeeds()) + ".");
            code = Math.Max(code, 1);
        }
        return code;
    }

    static int RunHere(SimulateOptions o, int first, int last, TextWriter output, TextWriter errors, BatchSummary summary)
    {
        int code = 0;
        for (long seed = first; seed <= last; seed++)
        {
            var report = Simulator.RunOne(o, (int)seed, errors, out int raceCode);
            if (raceCode != 0) code = raceCode;
            if (report == null) continue;
            string line = report.ToJson(indented: false);
            output.WriteLine(line);
            output.Flush();
            summary.Add(line);
        }
        return code;
    }

    static int RunJobs(SimulateOptions o, int jobs, TextWriter output, TextWriter errors, BatchSummary summary)
    {
        var ranges = Split(o.SeedFirst, o.SeedLast, jobs);
        var processes = new List<Process>();
        var readers = new List<Thread>();
        int code = 0;
        foreach (var (a, b) in ranges)
        {
            var process = Start(o, a, b, errors);
            if (process == null) { code = 2; continue; }
            processes.Add(process);
            var reader = new Thread(() => Relay(process, output, summary)) { IsBackground = true, Name = $"simulate {a}..{b}" };
            reader.Start();
            readers.Add(reader);
        }
        foreach (var reader in readers) reader.Join();
        for (int i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                lock (errors) errors.WriteLine($"The job for seeds {ranges[i].First}..{ranges[i].Last} ended with exit code {p.ExitCode}.");
                code = Math.Max(code, p.ExitCode == 2 ? 2 : 1);
            }
            p.Dispose();
        }
        return code;
    }

    /// <summary>Runs of neighbouring seeds, as even as they come.</summary>
    static List<(int First, int Last)> Split(int first, int last, int jobs)
    {
        long races = (long)last - first + 1;
        var ranges = new List<(int, int)>();
        long start = first;
        for (int j = 0; j < jobs; j++)
        {
            long size = races / jobs + (j < races % jobs ? 1 : 0);
            ranges.Add(((int)start, (int)(start + size - 1)));
            start += size;
        }
        return ranges;
    }

    static Process? Start(SimulateOptions o, int first, int last, TextWriter errors)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        string? host = Environment.ProcessPath;
        if (host == null)
        {
            errors.WriteLine("simulate --jobs cannot find this program to start its jobs; use --jobs 1.");
            return null;
        }
        info.FileName = host;
        // Run through the dotnet host ("dotnet gritline.dll"), the job needs the program's own file first.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(SimulationBatch).Assembly.Location);
        foreach (var arg in o.JobArguments(first, last)) info.ArgumentList.Add(arg);
        try
        {
            return Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            errors.WriteLine($"The job for seeds {first}..{last} could not start: {e.Message}");
            return null;
        }
    }

    static void Relay(Process process, TextWriter output, BatchSummary summary)
    {
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            lock (output)
            {
                output.WriteLine(line);
                output.Flush();
            }
            summary.Add(line);
        }
    }

    /// <summary>What the races of a batch came to, gathered from their report lines.</summary>
    internal sealed class BatchSummary
    {
        sealed class Race
        {
            public int Seed;
            // Everything the race came to, none of what it cost: the same seed must give the same one.
            public string Outcome = "";
            public int Racers, Finished, Respawns, Exceptions, GcCollections;
            public long AllocatedBytes;
            public bool TimedOut;
            public double SimSeconds, WallSeconds, Spread;
        }

        readonly List<Race> races = new();
        int unreadable;

        public void Add(string line)
        {
            var race = new Race();
            try
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                race.Seed = r.GetProperty("seed").GetInt32();
                race.SimSeconds = r.GetProperty("simSeconds").GetDouble();
                race.WallSeconds = r.GetProperty("wallSeconds").GetDouble();
                race.TimedOut = r.GetProperty("timedOut").GetBoolean();
                race.Exceptions = r.GetProperty("exceptions").GetInt32();
                race.GcCollections = r.GetProperty("gcCollections").GetInt32();
                race.AllocatedBytes = r.GetProperty("allocatedBytes").GetInt64();
                race.Outcome = string.Join(" ", r.GetProperty("simSeconds").GetRawText(), r.GetProperty("physicsTicks").GetRawText(),
                    r.GetProperty("timedOut").GetRawText(), r.GetProperty("racers").GetRawText());
                double fastest = double.MaxValue, slowest = 0;
                foreach (var racer in r.GetProperty("racers").EnumerateArray())
                {
                    race.Racers++;
                    race.Respawns += racer.GetProperty("respawns").GetInt32();
                    if (!racer.GetProperty("finished").GetBoolean()) continue;
                    race.Finished++;
                    double time = racer.GetProperty("totalTime").GetDouble();
                    fastest = Math.Min(fastest, time);
                    slowest = Math.Max(slowest, time);
                }
                // From the winner to the last racer home: how close the field raced.
                race.Spread = race.Finished > 1 ? slowest - fastest : 0;
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                lock (races) unreadable++;
                return;
            }
            lock (races) races.Add(race);
        }

        /// <summary>Seeds raced more than once whose races did not all come to the same, in order.</summary>
        public List<int> UnrepeatableSeeds()
        {
            var all = Sorted();
            var seeds = new List<int>();
            for (int i = 1; i < all.Count; i++)
            {
                if (all[i].Seed != all[i - 1].Seed || all[i].Outcome == all[i - 1].Outcome) continue;
                if (seeds.Count == 0 || seeds[^1] != all[i].Seed) seeds.Add(all[i].Seed);
            }
            return seeds;
        }

        List<Race> Sorted()
        {
            List<Race> all;
            lock (races) all = new List<Race>(races);
            // Stable, so a seed's repeats stay in the order they ran.
            return all.OrderBy(r => r.Seed).ToList();
        }

        public string ToJson(int first, int last, int jobs, int repeat, double wallSeconds)
        {
            var all = Sorted();
            double sim = 0, spreadSum = 0;
            int racers = 0, finished = 0, respawns = 0, timedOut = 0, exceptions = 0, collections = 0;
            long allocated = 0;
            foreach (var r in all)
            {
                sim += r.SimSeconds;
                spreadSum += r.Spread;
                racers += r.Racers;
                finished += r.Finished;
                respawns += r.Respawns;
                exceptions += r.Exceptions;
                collections += r.GcCollections;
                allocated += r.AllocatedBytes;
                if (r.TimedOut) timedOut++;
            }
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteStartObject("summary");
                w.WriteString("seeds", string.Create(CultureInfo.InvariantCulture, $"{first}..{last}"));
                w.WriteNumber("jobs", jobs);
                if (repeat > 1)
                {
                    w.WriteNumber("repeat", repeat);
                    w.WriteStartArray("unrepeatableSeeds");
                    foreach (int seed in UnrepeatableSeeds()) w.WriteNumberValue(seed);
                    w.WriteEndArray();
                }
                w.WriteNumber("races", all.Count);
                w.WriteNumber("unreadableReports", unreadable);
                w.WriteNumber("racers", racers);
                w.WriteNumber("finished", finished);
                w.WriteNumber("respawns", respawns);
                w.WriteNumber("timedOut", timedOut);
                w.WriteNumber("exceptions", exceptions);
                w.WriteNumber("gcCollections", collections);
                w.WriteNumber("allocatedBytes", allocated);
                w.WriteNumber("meanSpread", all.Count > 0 ? Math.Round(spreadSum / all.Count, 2) : 0);
                w.WriteNumber("simSeconds", Math.Round(sim, 2));
                w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
                // The whole batch: simulated seconds of every race over the wall time of all of them.
                w.WriteNumber("realtimeFactor", wallSeconds > 0 ? Math.Round(sim / wallSeconds, 2) : 0);
                w.WriteNumber("racesPerMinute", wallSeconds > 0 ? Math.Round(all.Count * 60 / wallSeconds, 2) : 0);
                w.WriteStartArray("perRace");
                foreach (var r in all)
                {
                    w.WriteStartObject();
                    w.WriteNumber("seed", r.Seed);
                    w.WriteNumber("finished", r.Finished);
                    w.WriteNumber("racers", r.Racers);
                    w.WriteNumber("respawns", r.Respawns);
                    w.WriteNumber("spread", Math.Round(r.Spread, 2));
                    w.WriteNumber("realtimeFactor", r.WallSeconds > 0 ? Math.Round(r.SimSeconds / r.WallSeconds, 2) : 0);
                    w.WriteBoolean("timedOut", r.TimedOut);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }
}
