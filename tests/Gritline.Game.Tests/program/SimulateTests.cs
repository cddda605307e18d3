/*
 * Runs whole races without a display and checks the JSON they report, mostly through
 * SimulateOptions.Parse followed by Simulator.Run in the test process. The Simulate helper covers
 * the ordinary case of one valid race; refusals and batches call the two steps themselves to see
 * the message, exit code or separate output lines. Two pieces are also tested without racing:
 * BatchSummary is fed report lines written by hand, and SimulationReport.Racer is fed made-up
 * frames. Comparisons between runs use race results and physics ticks, not wall time, which
 * depends on the machine.
 */
using System.Text.Json;
using Gritline;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class SimulateTests
{
    /// <summary>
    /// Runs one race and returns its report; refused options or a non-zero exit fail the calling
    /// test here. The JsonDocument is not disposed, because the returned element reads from it and
    /// would throw afterwards.
    /// </summary>
    static JsonElement Simulate(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = SimulateOptions.Parse(args.Append("--json").ToList(), out var error);
        Assert.NotNull(options);
        Assert.Equal(0, Simulator.Run(options!, output, errors));
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    [Fact]
    public void The_same_seed_gives_the_same_race_and_the_players_store_is_never_touched()
    {
        // The marker values make any write visible: the simulated races run with their own
        // settings, and 4321 and Elimination must still be there at the end.
        var store = PreferenceStore.InMemory();
        store.SetInt("Currency", 4321);
        store.SetString("RaceType", "Elimination");
        Preferences.Store = store;

        var a = Simulate("--seed", "5", "--max-seconds", "40", "--opponents", "3");
        var b = Simulate("--seed", "5", "--max-seconds", "40", "--opponents", "3");
        // Joins what describes the race into one string, so a mismatch shows at once which racer
        // and value differ. Numbers keep their JSON text, so times must agree to the last printed
        // digit.
        string Key(JsonElement r) => string.Join("|", r.GetProperty("racers").EnumerateArray()
            .Select(x => $"{x.GetProperty("name")}:{x.GetProperty("rank")}:{x.GetProperty("totalTime")}:{x.GetProperty("respawns")}"));
        Assert.Equal(Key(a), Key(b));
        // Three opponents plus the player's own car.
        Assert.Equal(4, a.GetProperty("racers").GetArrayLength());
        Assert.Equal(1, a.GetProperty("racers").EnumerateArray().Count(r => r.GetProperty("player").GetBoolean()));
        Assert.Equal(a.GetProperty("physicsTicks").GetInt64(), b.GetProperty("physicsTicks").GetInt64());
        // Only the presence of these fields is checked, since wall time and allocations change
        // from run to run.
        foreach (var field in new[] { "track", "raceType", "level", "laps", "seed", "simSeconds", "wallSeconds", "frames",
                     "realtimeFactor", "gcCollections", "allocatedBytes", "exceptions", "timedOut" })
            Assert.True(a.TryGetProperty(field, out _), field);
        Assert.Equal(0, a.GetProperty("exceptions").GetInt32());

        // The same object must be back in place, not merely one with equal values, so a store
        // swapped in for the race and left there would fail.
        Assert.Same(store, Preferences.Store);
        Assert.Equal(4321, store.GetInt("Currency"));
        Assert.Equal("Elimination", store.GetString("RaceType"));
    }

    [Fact]
    public void A_simulated_race_keeps_its_replay_in_a_file_that_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-sim-replay-").FullName;
        try
        {
            var path = Path.Combine(dir, "sim.gritreplay");
            var race = Simulate("--seed", "2", "--max-seconds", "12", "--opponents", "2", "--replay-out", path);
            Assert.True(ReplayFile.TryLoad(path, out var rec, out var error), error);
            // Track and race type were not given, so these are the defaults; two opponents and the
            // player make three racers.
            Assert.Equal(("DustBowl", "Circuit", 3), (rec!.track, rec.raceType, rec.racers.Count));
            Assert.Single(rec.racers, r => r.isPlayer);
            // Recorded from the start signal: the race ran 12 s, the countdown took about six of them.
            Assert.InRange(rec.Length.TotalSeconds, 4, 8);
            Assert.Equal(race.GetProperty("racers").GetArrayLength(), rec.racers.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The names pass parsing and are refused only by Run, with exit code 2. A path is treated like
    /// any other unknown name, and starting with a real track's name, as DustBowlOverview does, is
    /// not enough.
    /// </summary>
    [Theory]
    [InlineData("../../etc")]
    [InlineData("Startup")]
    [InlineData("Showroom")]
    [InlineData("SkidPad")]
    [InlineData("DustBowlOverview")]
    public void Only_race_tracks_can_be_simulated(string track)
    {
        var options = SimulateOptions.Parse(new[] { "--track", track }, out _)!;
        var errors = new StringWriter();
        Assert.Equal(2, Simulator.Run(options, new StringWriter(), errors));
        Assert.Contains("no race track named", errors.ToString());
    }

    /// <summary>
    /// Each option is given alone, so its own value is what gets refused. Among the seed ranges,
    /// 5..1 runs backwards, 5 has no end, 1...3 has a dot too many, and 0..100000 is well formed
    /// but asks for too many seeds.
    /// </summary>
    [Theory]
    [InlineData("--opponents", "24")]
    [InlineData("--opponents", "-1")]
    [InlineData("--level", "0")]
    [InlineData("--max-seconds", "0")]
    [InlineData("--bogus", "1")]
    [InlineData("--type", "circuit")]
    [InlineData("--type", "7")]
    [InlineData("--type", "Circuit,LapKnockout,TimeTrial")]
    [InlineData("--type", "")]
    [InlineData("--track", "")]
    [InlineData("--replay-out", " ")]
    [InlineData("--seeds", "5..1")]
    [InlineData("--seeds", "5")]
    [InlineData("--seeds", "1..x")]
    [InlineData("--seeds", "1...3")]
    [InlineData("--seeds", "0..100000")]
    [InlineData("--jobs", "0")]
    [InlineData("--jobs", "257")]
    [InlineData("--repeat", "0")]
    [InlineData("--repeat", "11")]
    public void Bad_options_are_refused_with_a_message(string option, string value)
    {
        Assert.Null(SimulateOptions.Parse(new[] { option, value }, out var error));
        Assert.Contains(option, error);
    }

    /// <summary>
    /// Each value is valid by itself; the combination is not. --jobs, --repeat and --no-summary
    /// mean something only for a batch, and for the last two the message must name the missing
    /// --seeds.
    /// </summary>
    [Theory]
    [InlineData("--seed 1 --seeds 1..2", "--seed and --seeds")]
    [InlineData("--seeds 1..2 --replay-out x.gritreplay", "--replay-out")]
    [InlineData("--jobs 2", "--jobs")]
    [InlineData("--no-summary", "--seeds")]
    [InlineData("--repeat 2", "--seeds")]
    public void Batch_options_that_do_not_go_together_are_refused(string line, string named)
    {
        Assert.Null(SimulateOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(named, error);
    }

    /// <summary>
    /// The minus signs must not confuse the split at the two dots, and both ends count: 7..7 is a
    /// batch of a single seed.
    /// </summary>
    [Theory]
    [InlineData("-3..-1", -3, -1)]
    [InlineData("7..7", 7, 7)]
    [InlineData("-2..2", -2, 2)]
    public void A_seed_range_reads_both_ends(string text, int first, int last)
    {
        var o = SimulateOptions.Parse(new[] { "--seeds", text, "--jobs", "3" }, out var error);
        Assert.True(o != null, error);
        Assert.Equal((true, first, last, 3), (o!.Batch, o.SeedFirst, o.SeedLast, o.Jobs));
    }

    [Fact]
    public void A_batch_prints_one_line_per_seed_each_the_race_that_seed_gives_alone_then_a_summary()
    {
        const string race = "--max-seconds 20 --opponents 2";
        var output = new StringWriter();
        // One job makes both seeds run one after the other, so anything the race of seed 3 left
        // behind would show up in that of seed 4.
        var batch = SimulateOptions.Parse(("--seeds 3..4 --jobs 1 " + race).Split(' '), out _)!;
        Assert.Equal(0, Simulator.Run(batch, output, new StringWriter()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two race lines and the summary; the empty piece after the last line break is dropped by
        // the split.
        Assert.Equal(3, lines.Length);

        // The second race of the job ran after another in the same process, yet it is the race its seed gives alone.
        var alone = Simulate(("--seed 4 " + race).Split(' '));
        // Lines come in seed order, so index 1 is seed 4.
        var fourth = JsonDocument.Parse(lines[1]).RootElement;
        string Key(JsonElement r) => r.GetProperty("seed") + ":" + string.Join("|", r.GetProperty("racers").EnumerateArray()
            .Select(x => $"{x.GetProperty("name")}:{x.GetProperty("rank")}:{x.GetProperty("totalTime")}:{x.GetProperty("laps")}"));
        Assert.Equal(Key(alone), Key(fourth));
        Assert.Equal(alone.GetProperty("physicsTicks").GetInt64(), fourth.GetProperty("physicsTicks").GetInt64());

        var summary = JsonDocument.Parse(lines[2]).RootElement.GetProperty("summary");
        // Two races of three cars each give six racers: the summary counts entries over all races.
        Assert.Equal((2, 6, "3..4"), (summary.GetProperty("races").GetInt32(), summary.GetProperty("racers").GetInt32(),
            summary.GetProperty("seeds").GetString()));
        Assert.Equal(new[] { 3, 4 }, summary.GetProperty("perRace").EnumerateArray().Select(r => r.GetProperty("seed").GetInt32()));
        Assert.True(summary.GetProperty("realtimeFactor").GetDouble() > 0);
        // 20 s is the countdown and a short way: nobody finishes, so the spread of finishing times is none.
        Assert.Equal(0, summary.GetProperty("finished").GetInt32());
    }

    /// <summary>
    /// Builds a minimal one-racer report. The total time and ticks stand for the race's outcome and
    /// the wall seconds for its cost, so a test can change one without the other. In this raw
    /// string single braces are literal and double braces insert a value.
    /// </summary>
    static string ReportLine(int seed, double totalTime, double wallSeconds, long ticks = 5000) =>
        $$"""{"seed":{{seed}},"simSeconds":100.5,"wallSeconds":{{wallSeconds}},"physicsTicks":{{ticks}},"timedOut":false,"exceptions":0,"gcCollections":0,"allocatedBytes":0,"racers":[{"name":"A","rank":1,"finished":true,"totalTime":{{totalTime}},"respawns":0}]}""";

    [Fact]
    public void A_repeated_batch_names_the_seeds_whose_races_came_out_differently_but_not_what_they_cost()
    {
        var summary = new SimulationBatch.BatchSummary();
        // Seed 1 comes out the same twice, only faster the second time (the machine, not the race); seeds 2 and 3 do not.
        foreach (var line in new[] { ReportLine(1, 90.5, 2.5), ReportLine(2, 91.25, 2.5), ReportLine(3, 92, 2.5),
                     ReportLine(1, 90.5, 1.5), ReportLine(2, 91.75, 2.5), ReportLine(3, 92, 2.5, ticks: 5001) })
            summary.Add(line);
        // Seed 2 differs in total time (91.25 against 91.75) and seed 3 only in physics ticks
        // (5000 against 5001), so either is enough to be named. Seed 1 differs only in wall time
        // and is left out.
        Assert.Equal(new[] { 2, 3 }, summary.UnrepeatableSeeds());

        var json = JsonDocument.Parse(summary.ToJson(1, 3, jobs: 2, repeat: 2, wallSeconds: 10)).RootElement.GetProperty("summary");
        Assert.Equal(new[] { 2, 3 }, json.GetProperty("unrepeatableSeeds").EnumerateArray().Select(s => s.GetInt32()));
        // Three seeds raced twice count as six races. The check below asks the same summary again
        // with repeat set to 1: the differing lines are still in it, but the field must be
        // missing.
        Assert.Equal(6, json.GetProperty("races").GetInt32());
        // A batch raced once says nothing of repeats.
        Assert.False(JsonDocument.Parse(summary.ToJson(1, 3, jobs: 2, repeat: 1, wallSeconds: 10)).RootElement
            .GetProperty("summary").TryGetProperty("unrepeatableSeeds", out _));
    }

    [Fact]
    public void A_list_of_race_types_is_not_read_as_the_race_type_they_add_up_to()
    {
        // Enum parsing would OR the three into SpeedTrap.
        var errors = new StringWriter();
        // The options are built directly instead of parsed, so this tests the check Run makes for
        // itself.
        Assert.Equal(2, Simulator.Run(new SimulateOptions { RaceType = "Circuit,LapKnockout,TimeTrial" }, new StringWriter(), errors));
        Assert.Contains("--type needs one race type", errors.ToString());
    }

    [Fact]
    public void Racers_knocked_out_mid_lap_get_no_lap_nor_best_lap_for_what_they_drive_afterwards()
    {
        // Elimination knocks the last racer out every 30 s; a lap of DustBowl takes over 80 s, so the first two
        // out cross the line only after they are out, their clocks stopped.
        var report = Simulate("--type", "Elimination", "--opponents", "3", "--max-seconds", "130", "--level", "4");
        // A knockout every 30 s puts the first two out at about 30 s and 60 s, before either can
        // finish a lap.
        var out_ = report.GetProperty("racers").EnumerateArray().Where(r => r.GetProperty("knockedOut").GetBoolean()).ToList();

        Assert.True(out_.Count >= 2);
        foreach (var racer in out_)
        {
            double best = racer.GetProperty("bestLap").GetDouble();
            // Zero means no lap was completed. A best lap between 0 and 60 s would be a stretch
            // cut short by a stopped clock and counted as a lap.
            Assert.True(best == 0 || best > 60, $"{racer.GetProperty("name")}: a best lap of {best} s");
            // A racer knocked out later may have one full lap but not two, as two laps of over 80
            // s do not fit into the 130 s simulated.
            Assert.Equal(best == 0 ? 0 : 1, racer.GetProperty("laps").GetInt32());
        }
    }

    [Fact]
    public void A_report_row_counts_only_laps_raced()
    {
        var row = new SimulationReport.Racer();
        // lap number, race clock, finished, knocked out, frame by frame
        (int, double, bool, bool)[] frames =
        {
            (1, 40, false, false), (2, 85, false, false), (2, 86.06, false, true), // out 1.06 s into lap 2
            (3, 86.06, false, true), (4, 86.06, false, true),                     // driven on by the computer, clock stopped
        };
        // Going from lap 1 to lap 2 at 85 s records a lap of 85 s. The knockout at 86.06 s fixes
        // the total time, and the later changes to laps 3 and 4 add nothing; otherwise the 1.06 s
        // stretch would become the best lap.
        foreach (var (lap, clock, finished, knockedOut) in frames) Assert.False(row.Observe(lap, clock, finished, knockedOut));
        Assert.Equal((1, 85.0, true, false, 86.06), (row.Laps, row.BestLap, row.KnockedOut, row.Finished, row.TotalTime));

        var winner = new SimulationReport.Racer();
        // The clock runs for the whole race, so lap times are differences: 80, then 162 - 80 = 82,
        // then 240 - 162 = 78, the best.
        Assert.False(winner.Observe(2, 80, false, false));
        Assert.False(winner.Observe(3, 162, false, false));
        // The lap number stays at 3 on finishing, so the finished flag is what closes the last
        // lap. Observe returns true on this frame and false again on the next, though the flag is
        // still set.
        Assert.True(winner.Observe(3, 240, true, false));
        Assert.False(winner.Observe(4, 320, true, false)); // a lap driven home after the finish
        Assert.Equal((3, 78.0, true, 240.0), (winner.Laps, winner.BestLap, winner.Finished, winner.TotalTime));
    }
}
