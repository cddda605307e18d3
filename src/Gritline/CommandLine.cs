/*
 * Turns the argument array into one CommandLine object, or into null and a message for the player.
 * Parse walks the array once from left to right; TakeValue and TakeInt read an option's value and
 * move the shared index past it, so the loop next sees the following option. The first mistake
 * ends the walk, and the half-filled object is dropped. Rules that tie two options together wait
 * until the loop is over, because options may come in any order. An option given twice keeps its
 * last value.
 */
using System.Globalization;

namespace Gritline;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    public bool Help;
    public bool Headless;
    public string? DataDir;
    /// <summary>
    /// Null means the option was not given, which keeps an explicit 0 apart from silence. The other
    /// nullable fields work the same way.
    /// </summary>
    public int? Seed;
    public string? Scene;
    /// <summary>
    /// Finite and never negative when Parse has set it; 0 is allowed.
    /// </summary>
    public float? AfterSeconds;
    /// <summary>
    /// Parse returns no object that has this set while AfterSeconds is null.
    /// </summary>
    public string? ScreenshotPath;
    /// <summary>
    /// Holds the text as typed, already accepted by OptionValues.TryRaceType; the parsed value is
    /// not kept, so a reader has to convert it again.
    /// </summary>
    public string? RaceType;
    public int? Opponents;
    public int? Level;
    public bool AutoDrive;
    public bool Cockpit;
    /// <summary>Where the simulated consent service places the player: regulated, elsewhere or offline.</summary>
    public string? Consent;
    /// <summary>Keys to press on a schedule (for screenshots of the pause, a wrong turn, ...).</summary>
    public List<KeyScript.Step>? Keys;
    /// <summary>The window's size in pixels, when asked for.</summary>
    public int? Width, Height;
    public bool Simulate;
    /// <summary>
    /// Everything after the word simulate, in order and unchecked by Parse. Empty when simulate
    /// came alone or was not asked for.
    /// </summary>
    public readonly List<string> SimulateArgs = new();
    /// <summary>A kept replay to watch in its track scene.</summary>
    public string? ReplayPath;
    /// <summary>The file <c>gritline replay-info</c> describes.</summary>
    public string? ReplayInfoPath;

    /// <summary>
    /// The limits quoted here (0 to 23 opponents, 320x240) are typed again in Parse, so change both
    /// together. In this raw string the indentation of the closing quotes is cut from each line, so
    /// no text line may be indented less than they are.
    /// </summary>
    public const string Usage = """
        Usage: gritline [options]
               gritline simulate [simulate options]
               gritline replay-info FILE

        Options:
          --help               show this help and exit
          --data-dir DIR       keep preferences, the log and screenshots in DIR
                               (default: $GRITLINE_DATA_DIR, else $XDG_DATA_HOME/gritline, else ~/.local/share/gritline)
          --seed N             seed every random draw with N (a whole number)
          --scene NAME         start in the scene NAME instead of the title (Menu; a track such as DustBowl
                               starts that race at once; also the looking-only Showroom, DustBowlOverview
                               and SkidPad)
          --headless           run without a window (nothing is drawn, the game runs the same)
          --after SECONDS      quit after SECONDS of game time
          --screenshot FILE    with --after: draw, save a PNG to FILE and quit
          --type RACETYPE      with a race scene: Circuit, LapKnockout, TimeTrial, SpeedTrap, Checkpoints or
                               Elimination, letter for letter (default: the stored race type, else Circuit)
          --opponents N        with a race scene: computer opponents, 0 to 23 (default: the stored number, else 5)
          --level L            with a race scene: the level, which sets the laps (default: the stored level)
                               A race option that is not given keeps the value the menu last stored; one that
                               is given is stored, as the menu would store it.
          --autodrive          with a race scene: the computer drives your vehicle too (a demo)
          --cockpit            with a race scene: start in the cockpit view (V switches back)
          --size WxH           open the window at W by H pixels (320x240 or more; default 1280x720)
          --keys SCRIPT        press keys on a schedule: "Escape@12" taps Escape 12 s in, "Left@5-6.5"
                               holds Left from 5 to 6.5 s (real seconds; steps separated by spaces or commas)
          --consent WHERE      where the simulated consent service places you: regulated (its consent
                               form is required), elsewhere (the default: the game asks on its own panel)
                               or offline (the service never answers and the start goes on without it)
          --replay FILE        watch the kept replay FILE in its track (kept replays are in replays/ of
                               the data folder)

        Commands:
          simulate             run a race headless at full speed and print a report
          replay-info FILE     say what a replay file holds, or why it cannot be read (exit 0 or 2)

        Exit status: 0 done, 2 a mistake on the command line (nothing is stored), 3 another copy of the game
        is using the same data folder.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        // Covers runs in which no option takes a value, since otherwise only the helpers would set
        // it.
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Comes before the switch so that later words are not read as game options: "simulate
            // --seed 4 --help" gives SimulateArgs three entries and leaves Seed null and Help
            // false.
            if (cl.Simulate) { cl.SimulateArgs.Add(a); continue; }
            switch (a)
            {
                case "--help" or "-h": cl.Help = true; break;
                case "--headless": cl.Headless = true; break;
                case "--autodrive": cl.AutoDrive = true; break;
                case "--cockpit": cl.Cockpit = true; break;
                // A command counts only as the first argument. After an option, as in "--headless
                // simulate", it falls through to the unknown option error.
                case "simulate" when i == 0: cl.Simulate = true; break;
                case "replay-info" when i == 0:
                    // Length 2 is the command and its file, which also guarantees that the index
                    // step below stays inside the array. That step uses up the last argument, so
                    // the loop ends there.
                    if (args.Length != 2)
                    {
                        error = "replay-info needs exactly one FILE. See gritline --help.";
                        return null;
                    }
                    cl.ReplayInfoPath = args[++i];
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, a, out var replay, out error)) return null;
                    cl.ReplayPath = replay;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out var dir, out error)) return null;
                    cl.DataDir = dir;
                    break;
                case "--consent":
                    if (!TakeValue(args, ref i, a, out var consent, out error)) return null;
                    // The match is exact, so "Regulated" is refused and Consent is null or one of
                    // these three words.
                    if (consent is not ("regulated" or "elsewhere" or "offline"))
                    {
                        error = $"--consent needs regulated, elsewhere or offline, got '{consent}'.";
                        return null;
                    }
                    cl.Consent = consent;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, a, out var scene, out error)) return null;
                    cl.Scene = scene;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var shot, out error)) return null;
                    cl.ScreenshotPath = shot;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, a, out var seedText, out error)) return null;
                    // A leading minus is accepted, so "--seed -5" gives -5. Text beyond the range
                    // of int fails to parse and is reported like any other non-number.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, got '{seedText}'.";
                        return null;
                    }
                    cl.Seed = seed;
                    break;
                case "--type":
                    if (!TakeValue(args, ref i, a, out var type, out error)) return null;
                    if (!OptionValues.TryRaceType(type, out _))
                    {
                        error = OptionValues.UnknownRaceType(a, type);
                        return null;
                    }
                    cl.RaceType = type;
                    break;
                case "--opponents":
                    if (!TakeInt(args, ref i, a, 0, 23, out var opponents, out error)) return null;
                    cl.Opponents = opponents;
                    break;
                case "--level":
                    if (!TakeInt(args, ref i, a, 1, 10000, out var level, out error)) return null;
                    cl.Level = level;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, a, out var sizeText, out error)) return null;
                    // Either case of x separates the numbers. "1280x720" gives two parts; "1280"
                    // gives one and "1x2x3" three, and both are refused by the length test, which
                    // must come first because wh[1] is read after it.
                    var wh = sizeText.Split('x', 'X');
                    // NumberStyles.None takes digits only, so signs and spaces fail. Each side
                    // must also lie within its limits: width 320 to 16384, height 240 to 16384.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                        w < 320 || h < 240 || w > 16384 || h > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, at least 320x240, got '{sizeText}'.";
                        return null;
                    }
                    (cl.Width, cl.Height) = (w, h);
                    break;
                case "--keys":
                    if (!TakeValue(args, ref i, a, out var script, out error)) return null;
                    // A null list is the failure signal, and the message KeyScript.Parse put in
                    // error goes to the caller unchanged.
                    cl.Keys = KeyScript.Parse(script, out error);
                    if (cl.Keys == null) return null;
                    break;
                case "--after":
                    if (!TakeValue(args, ref i, a, out var afterText, out error)) return null;
                    // The invariant culture makes the point the decimal mark on every machine. The
                    // finite test is needed because "NaN" and "Infinity" parse successfully, and
                    // NaN would also pass the test for negative numbers.
                    if (!float.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var after) ||
                        !float.IsFinite(after) || after < 0f)
                    {
                        error = $"--after needs a number of seconds (0 or more), got '{afterText}'.";
                        return null;
                    }
                    cl.AfterSeconds = after;
                    break;
                default:
                    error = $"Unknown option '{a}'. See gritline --help.";
                    return null;
            }
        }
        // Checked only here so that "--screenshot a.png --after 5" and the reverse order both
        // work.
        if (cl.ScreenshotPath != null && cl.AfterSeconds == null)
        {
            error = "--screenshot needs --after SECONDS to know when to take it.";
            return null;
        }
        return cl;
    }

    /// <summary>
    /// Reads a whole number from min to max, both included. With 0 and 23, "23" passes and "24"
    /// gives the range error. On false the caller must ignore value, which may hold the number that
    /// was out of range.
    /// </summary>
    static bool TakeInt(string[] args, ref int i, string option, int min, int max, out int value, out string? error)
    {
        // An out parameter must be set before the early return below.
        value = 0;
        if (!TakeValue(args, ref i, option, out var text, out error)) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"{option} needs a whole number from {min} to {max}, got '{text}'.";
        return false;
    }

    /// <summary>The option's value; a missing or blank one is a mistake (a blank --data-dir would mean the real store).</summary>
    static bool TakeValue(string[] args, ref int i, string option, out string value, out string? error)
    {
        // A following word that starts with two dashes counts as the next option, so "--data-dir
        // --headless" reports a missing value instead of using "--headless" as the folder. One
        // dash is let through, which negative seeds rely on.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value. See gritline --help.";
            return false;
        }
        // Moves the caller's index onto the value; the loop's own step then passes it.
        value = args[++i];
        if (OptionValues.IsBlank(value))
        {
            error = OptionValues.Blank(option) + " See gritline --help.";
            return false;
        }
        error = null;
        return true;
    }
}
