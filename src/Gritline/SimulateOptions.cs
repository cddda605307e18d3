/*
 * Holds the settings of a simulated race or batch of races and converts them from and to
 * command-line arguments. Parse starts from the field defaults, overwrites them option by option,
 * then checks which options may go together; the caller gets either a complete object or null with
 * a message. JobArguments goes the other way: it writes the settings out again for a child
 * process, whose own Parse reads them. An option that changes how a race runs must therefore be
 * handled in both.
 */
using System.Globalization;

namespace Gritline;

/// <summary>The options of <c>gritline simulate</c>.</summary>
public sealed class SimulateOptions
{
    /// <summary>
    /// Defaults for options not given. Usage repeats them as plain text, so change both together.
    /// The track is only checked for being blank here, not for naming a known scene.
    /// </summary>
    public string Track = "DustBowl";
    public string RaceType = "Circuit";
    public int Opponents = 5;
    public int Level = 1;
    public int Seed = 1;
    public float MaxSeconds = 900f;
    public bool Json;
    /// <summary>
    /// Null means no replay is written.
    /// </summary>
    public string? ReplayOut;
    /// <summary>With <c>--seeds</c>: one race per seed from <see cref="SeedFirst"/> to <see cref="SeedLast"/>.</summary>
    public bool Batch;
    /// <summary>
    /// Both ends are included, and they count only when Batch is set.
    /// </summary>
    public int SeedFirst, SeedLast;
    /// <summary>Processes that race at once; every core by default.</summary>
    public int Jobs = Environment.ProcessorCount;
    /// <summary>Only the races' lines, no summary: what each job of a batch prints.</summary>
    public bool NoSummary;
    /// <summary>With <c>--seeds</c>: race every seed this many times, each time in new processes, and compare.</summary>
    public int Repeat = 1;

    /// <summary>Most races one batch runs: a mistyped range must not keep the machine busy for days.</summary>
    public const int MaxBatchRaces = 100_000;
    /// <summary>
    /// Limits what --jobs accepts. A batch also never starts more jobs than it has seeds: 3 seeds
    /// with 8 jobs allowed use 3.
    /// </summary>
    public const int MaxJobs = 256;
    public const int MaxRepeat = 10;

    /// <summary>
    /// Program compares the returned message with this text to tell a request for help (exit 0)
    /// from a mistake (exit 2), so Parse must hand it back unchanged.
    /// </summary>
    public const string Usage = """
        Usage: gritline simulate [--track NAME] [--type RACETYPE] [--opponents N] [--level L] [--seed S]
                                 [--max-seconds T] [--json] [--replay-out FILE]
               gritline simulate --seeds A..B [--jobs N] [--track NAME] [--type RACETYPE] [--opponents N]
                                 [--level L] [--max-seconds T] [--no-summary] [--repeat R]

        Runs one race headless as fast as the machine allows, every racer driven by the computer, in a
        throwaway store (the player's own is never touched), and prints the results.
          --track NAME       the race scene (default DustBowl)
          --type RACETYPE    Circuit, LapKnockout, TimeTrial, SpeedTrap, Checkpoints or Elimination (default Circuit)
          --opponents N      computer opponents, 0 to 23 (default 5)
          --level L          the level, which sets the laps (default 1)
          --seed S           the seed of every random draw (default 1); the same seed gives the same race
          --max-seconds T    stop after T simulated seconds (default 900)
          --json             print one JSON object instead of a table
          --replay-out FILE  keep the race's replay in FILE, to watch with gritline --replay FILE
                             (a simulated race records its replay only then)
          --seeds A..B       one race per seed from A to B (at most 100000 races), each printed as one JSON
                             line as it ends, then a summary line (finished, respawns, spread, realtime factor
                             per race and in total, races per minute)
          --jobs N           with --seeds: race on up to N processes at once, 1 to 256 (default: every core)
          --no-summary       with --seeds: print the races' lines only
          --repeat R         with --seeds: race every seed R times (2 to 10), each time in new processes, and
                             name in the summary every seed whose races did not all come out the same
                             (exit code 1 if any)
        """;

    public static SimulateOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        // The values alone cannot show whether an option was given, as --seed 1 equals the
        // default; the checks after the loop need to know.
        bool seedGiven = false, jobsGiven = false, repeatGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--json") { o.Json = true; continue; }
            if (a == "--no-summary") { o.NoSummary = true; continue; }
            if (a is "--help" or "-h") { error = Usage; return null; }
            // From here on an option takes a value, so a new plain switch must be handled above
            // this line.
            if (i + 1 >= args.Count) { error = $"{a} needs a value. See gritline simulate --help."; return null; }
            // The next argument is taken even if it starts with a dash, which lets --seed -5 and
            // --seeds -5..5 through.
            string v = args[++i];
            if (OptionValues.IsBlank(v)) { error = OptionValues.Blank(a) + " See gritline simulate --help."; return null; }
            switch (a)
            {
                case "--track": o.Track = v; break;
                case "--replay-out": o.ReplayOut = v; break;
                case "--type":
                    // Only the check matters here; the text itself is kept, already in the exact
                    // spelling of the member name.
                    if (!OptionValues.TryRaceType(v, out _)) { error = OptionValues.UnknownRaceType(a, v); return null; }
                    o.RaceType = v;
                    break;
                case "--opponents": if (!Int(v, a, 0, 23, out o.Opponents, out error)) return null; break;
                case "--level": if (!Int(v, a, 1, 10000, out o.Level, out error)) return null; break;
                case "--seed":
                    if (!Int(v, a, int.MinValue, int.MaxValue, out o.Seed, out error)) return null;
                    seedGiven = true;
                    break;
                case "--seeds":
                    // The long cast keeps the count from overflowing on a range such as
                    // -2000000000..2000000000. Both ends count: 1..100000 is accepted, 0..100000
                    // is 100001 races and refused.
                    if (!OptionValues.TryRange(v, out o.SeedFirst, out o.SeedLast) ||
                        (long)o.SeedLast - o.SeedFirst + 1 > MaxBatchRaces)
                    {
                        error = OptionValues.BadRange(a, v, MaxBatchRaces);
                        return null;
                    }
                    o.Batch = true;
                    break;
                case "--jobs":
                    if (!Int(v, a, 1, MaxJobs, out o.Jobs, out error)) return null;
                    jobsGiven = true;
                    break;
                case "--repeat":
                    // 1 is accepted and equals the default, yet still counts as given and so needs
                    // --seeds.
                    if (!Int(v, a, 1, MaxRepeat, out o.Repeat, out error)) return null;
                    repeatGiven = true;
                    break;
                case "--max-seconds":
                    // TryParse can yield NaN, which would pass the "<= 0" test, or infinity, hence
                    // the IsFinite check. The invariant culture makes the point the decimal sign
                    // everywhere.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxSeconds) ||
                        !float.IsFinite(o.MaxSeconds) || o.MaxSeconds <= 0f)
                    {
                        error = $"--max-seconds needs a positive number of seconds, got '{v}'.";
                        return null;
                    }
                    break;
                default:
                    error = $"Unknown simulate option '{a}'. See gritline simulate --help.";
                    return null;
            }
        }
        // Checked after the loop so that the order of the options does not matter; only the first
        // conflict found is reported.
        if (o.Batch && seedGiven) error = "--seed and --seeds cannot both be given: --seeds A..B races every seed from A to B.";
        else if (o.Batch && o.ReplayOut != null) error = "--replay-out keeps one race's replay; it cannot be combined with --seeds.";
        else if (!o.Batch && (jobsGiven || o.NoSummary || repeatGiven)) error = "--jobs, --no-summary and --repeat go with --seeds A..B.";
        return error == null ? o : null;
    }

    /// <summary>The command line of one job of a batch: these options, its own seeds, one process, no summary.</summary>
    public IEnumerable<string> JobArguments(int first, int last)
    {
        // Names and values are separate items, so a value with spaces needs no quoting here.
        // Numbers are written in the invariant culture because Parse reads them that way.
        var inv = CultureInfo.InvariantCulture;
        yield return "simulate";
        yield return "--track"; yield return Track;
        yield return "--type"; yield return RaceType;
        yield return "--opponents"; yield return Opponents.ToString(inv);
        yield return "--level"; yield return Level.ToString(inv);
        // "R" writes the float so that it reads back as the same value, giving the job the same
        // time limit.
        yield return "--max-seconds"; yield return MaxSeconds.ToString("R", inv);
        yield return "--seeds"; yield return string.Create(inv, $"{first}..{last}");
        // One job with the default repeat of 1 makes the child race its seeds in its own process
        // instead of starting more. The repeat count is not passed on, as the parent loops over
        // the rounds itself.
        yield return "--jobs"; yield return "1";
        // The parent reads each line as a race report; a summary line has no seed at its top level
        // and would be counted as unreadable.
        yield return "--no-summary";
    }

    /// <summary>
    /// Both limits are included. Text that is no whole number, or too large for an int, gets the
    /// same message as a value out of range. Success sets error to null, so call it only while no
    /// earlier error is pending.
    /// </summary>
    static bool Int(string text, string option, int min, int max, out int value, out string? error)
    {
        error = null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"{option} needs a whole number from {min} to {max}, got '{text}'.";
        return false;
    }
}
