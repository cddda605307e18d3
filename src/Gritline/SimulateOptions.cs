using System.Globalization;

namespace Gritline;

/// <summary>The options of <c>gritline simulate</c>.</summary>
public sealed class SimulateOptions
{
    public string Track = "DustBowl";
    public string RaceType = "Circuit";
    public int Opponents = 5;
    public int Level = 1;
    public int Seed = 1;
    public float MaxSeconds = 900f;
    public bool Json;
    public string? ReplayOut;

    public const string Usage = """
        Usage: gritline simulate [--track NAME] [--type RACETYPE] [--opponents N] [--level L] [--seed S]
                                 [--max-seconds T] [--json] [--replay-out FILE]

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
        """;

    public static SimulateOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimulateOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--json") { o.Json = true; continue; }
            if (a is "--help" or "-h") { error = Usage; return null; }
            if (i + 1 >= args.Count) { error = $"{a} needs a value. See gritline simulate --help."; return null; }
            string v = args[++i];
            if (OptionValues.IsBlank(v)) { error = OptionValues.Blank(a) + " See gritline simulate --help."; return null; }
            switch (a)
            {
                case "--track": o.Track = v; break;
                case "--replay-out": o.ReplayOut = v; break;
                case "--type":
                    if (!OptionValues.TryRaceType(v, out _)) { error = OptionValues.UnknownRaceType(a, v); return null; }
                    o.RaceType = v;
                    break;
                case "--opponents": if (!Int(v, a, 0, 23, out o.Opponents, out error)) return null; break;
                case "--level": if (!Int(v, a, 1, 10000, out o.Level, out error)) return null; break;
                case "--seed": if (!Int(v, a, int.MinValue, int.MaxValue, out o.Seed, out error)) return null; break;
                case "--max-seconds":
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
        return o;
    }

    static bool Int(string text, string option, int min, int max, out int value, out string? error)
    {
        error = null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"{option} needs a whole number from {min} to {max}, got '{text}'.";
        return false;
    }
}
