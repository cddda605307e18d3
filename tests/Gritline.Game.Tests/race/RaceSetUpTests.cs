/*
 * Checks how a race is set up: lap count, grid places, opponents, names, labels and route
 * geometry. Each test describes a scene with a RaceSetup, lets RaceFixture.Start build it and, in
 * most cases, runs one frame so that the set-up has happened before the race and its racers are
 * inspected. Problems the race should report are read from a captured log, often together with a
 * zero count of hook exceptions. Tests that need a stored preference write it before they start
 * the fixture.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RaceSetUpTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row begins with an empty store
    /// and a LevelId from one row cannot reach the next.
    /// </summary>
    public RaceSetUpTests() => Preferences.Store = PreferenceStore.InMemory();

    public static IEnumerable<object?[]> LevelCases()
    {
        // The laps are the level minus one, held between 1 and 99: level 5 gives 4, level 100
        // gives 99, and levels 1 and 2 both give 1. The smallest int guards the subtraction, since
        // taking one from it would wrap round to a huge number and give 99 laps.
        foreach (RaceManager.RaceType type in Enum.GetValues<RaceManager.RaceType>())
            foreach (var (level, laps) in new (int?, int)[] { (null, 1), (1, 1), (2, 1), (3, 2), (5, 4), (100, 99), (int.MaxValue, 99), (int.MinValue, 1) })
                yield return new object?[] { type, level, laps };
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void The_level_sets_the_lap_count_of_every_race_type(RaceManager.RaceType type, int? level, int laps)
    {
        // A null level leaves the key unwritten, so that row covers a player who has no stored
        // level.
        if (level != null) Preferences.SetInt("LevelId", level.Value);
        // Seven laps is none of the expected counts, so a pass proves that the level replaced the
        // scene's own value.
        var f = RaceFixture.Start(new RaceSetup { raceType = type, configure = r => r.totalLaps = 7 });
        f.host.RunFrames(1);
        Assert.Equal(laps, f.race.totalLaps);
    }

    [Fact]
    public void A_level_stored_as_text_is_reported_and_read_as_level_one()
    {
        // Text under a key that is read as a number. Had the "5" been parsed, the race would have
        // 4 laps, so the single lap below shows the fallback to level one.
        Preferences.SetString("LevelId", "5");
        Preferences.SetString("Sound", "loud");
        using var log = Log.Capture();
        var f = RaceFixture.Start();
        f.host.RunFrames(1);
        Assert.Equal(1, f.race.totalLaps);
        Assert.Equal(1f, SoundManager.MasterVolume);
        Assert.True(log.Contains(LogLevel.Warning, "Stored \"LevelId\" is not a whole number; using 1."));
        Assert.True(log.Contains(LogLevel.Warning, "Stored \"Sound\" is not a number; using 1."));
        Assert.Equal(0, f.engine.HookExceptions);
    }

    [Fact]
    public void A_randomized_player_start_never_takes_the_last_grid_place()
    {
        // Collects the places drawn over 40 seeds: 1, 2 and 3 must all turn up, and place 4 must
        // not.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var f = RaceFixture.Start(new RaceSetup { playerSpawn = RaceManager.PlayerSpawnPosition.Randomized });
            // Seeded after the scene is built and just before the first frame, so that the draws
            // made in that frame are the same on every run.
            Rng.SetSeed(seed);
            f.host.RunFrames(1);
            seen.Add(f.race.playerStartRank);
            // Places count from one and the spawn point list from zero, hence the minus one.
            Assert.Equal(f.race.spawnpoints[f.race.playerStartRank - 1].Position, f.Player.Transform.Position);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    /// <summary>
    /// On the grid of four, 0 is lifted to place 1 and 9 is cut to place 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 4)]
    public void A_selected_player_start_is_limited_to_the_grid(int asked, int place)
    {
        var f = RaceFixture.Start(new RaceSetup { playerStartRank = asked });
        f.host.RunFrames(1);
        Assert.Equal(place, f.race.playerStartRank);
        Assert.Equal(f.race.spawnpoints[place - 1].Position, f.Player.Transform.Position);
        // Limiting the place moves the player only; the field is still four racers.
        Assert.Equal(4, f.Racers().Count);
    }

    /// <summary>
    /// Eight racers on six points become six, with three templates shared among five opponents.
    /// With no templates only the player is spawned, yet totalRacers is still 4, because it follows
    /// the grid and not the vehicles made.
    /// </summary>
    [Theory]
    [InlineData(8, 6, 3, 6)]
    [InlineData(4, 4, 0, 1)]
    [InlineData(1, 4, 3, 1)]
    public void The_grid_limits_the_number_of_racers(int asked, int spawnPoints, int templates, int spawned)
    {
        var f = RaceFixture.Start(new RaceSetup { racers = asked, spawnPoints = spawnPoints, opponentTemplates = templates, playerStartRank = 1 });
        f.host.RunFrames(1);
        Assert.Equal(spawned, f.Racers().Count);
        Assert.Equal(Math.Min(asked, spawnPoints), f.race.totalRacers);
    }

    [Fact]
    public void Ordered_opponents_take_the_templates_in_list_order_skipping_the_players_place()
    {
        var f = RaceFixture.Start(new RaceSetup { playerStartRank = 2, opponentSpeeds = new[] { 25f, 20f, 15f } });
        f.host.RunFrames(1);
        // Single throws unless exactly one racer stands on a spawn point, so this also proves that
        // no place is empty or shared.
        var bySpot = f.race.spawnpoints.Select(s => f.Racers().Single(r => r.Transform.Position == s.Position)).ToList();
        Assert.Equal(Tags.Player, bySpot[1].Tag);
        // The speeds tell the templates apart: place 2 is the player's, so 25, 20 and 15 belong at
        // indexes 0, 2 and 3.
        Assert.Equal(new[] { 25f, 20f, 15f }, new[] { bySpot[0], bySpot[2], bySpot[3] }.Select(r => r.GetComponent<TestDriver>()!.speed));
        Assert.Empty(f.race.opponentCars);
    }

    [Fact]
    public void Too_few_templates_are_drawn_at_random_with_repetition()
    {
        // One template has to serve three opponents. The setup asks for neither duplicates nor a
        // random draw, so the race must switch both on itself, and the template stays in the list
        // after use.
        var f = RaceFixture.Start(new RaceSetup { opponentTemplates = 1 });
        f.host.RunFrames(1);
        Assert.Equal(3, f.Opponents.Count());
        Assert.True(f.race.allowDuplicateRacers);
        Assert.Equal(RaceManager.AISpawnType.Randomized, f.race._aiSpawnType);
        Assert.Single(f.race.opponentCars);
    }

    [Fact]
    public void Randomized_opponents_without_duplicates_use_each_template_once()
    {
        var f = RaceFixture.Start(new RaceSetup { aiSpawn = RaceManager.AISpawnType.Randomized, opponentTemplates = 3 });
        f.host.RunFrames(1);
        // Sorted because the draw order is random. Each speed appearing once, and the list ending
        // empty, shows that a drawn template is taken out.
        Assert.Equal(new[] { 15f, 20f, 25f }, f.Opponents.Select(r => r.GetComponent<TestDriver>()!.speed).Order());
        Assert.Empty(f.race.opponentCars);
    }

    [Fact]
    public void Opponents_draw_names_without_repeats_and_the_player_takes_the_player_name()
    {
        // The blank line counts as a name, so there are four to draw from. Three racers mean two
        // opponents, which leaves two names in the list.
        var f = RaceFixture.Start(new RaceSetup { racers = 3, names = "Ann\nBob\n\nCid", configure = r => r.playerName = "Kim" });
        f.host.RunFrames(1);
        var names = f.Opponents.Select(r => r.Name).ToList();
        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, new[] { "Ann", "Bob", "", "Cid" }));
        Assert.Equal(2, f.race.opponentNamesList.Count);
        Assert.Equal("Kim", f.Player.Name);
        // Neither of the two names left over may be one that an opponent already carries.
        Assert.Equal(2, f.race.opponentNamesList.Count(n => !names.Contains(n)));
    }

    /// <summary>
    /// With three opponents, one name leaves two to be numbered; a null list leaves all three
    /// numbered and logs the missing file.
    /// </summary>
    [Theory]
    [InlineData("Ann", 1)]
    [InlineData(null, 0)]
    public void Racers_beyond_the_names_are_numbered_and_still_labelled(string? names, int named)
    {
        var label = Label<RacerName>("Label");
        var pointer = Label<RacerPointer>("Pointer");
        using var log = Log.Capture();
        // Opponents and player share one pointer template, so the count below is three plus one.
        var f = RaceFixture.Start(new RaceSetup { names = names, configure = r => { r.racerName = label; r.opponentPointer = pointer; r.playerPointer = pointer; } });
        f.host.RunFrames(1);
        var opponents = f.Opponents.ToList();
        Assert.Equal(named, opponents.Count(r => r.Name == "Ann"));
        Assert.Equal(3 - named, opponents.Count(r => r.Name.StartsWith("Racer ", StringComparison.Ordinal)));
        Assert.Equal(opponents.Count, opponents.Select(r => r.Name).Distinct().Count());
        Assert.Equal(names == null, log.Contains("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder."));

        var labels = new List<RacerName>();
        SceneObject.FindObjectsOfType(labels);
        // Both sides are sorted by name because the search order does not matter here; the names
        // were just shown to be distinct, so the sort is unambiguous. One label per opponent also
        // means that the player has none.
        Assert.Equal(opponents.Select(o => o.Transform).OrderBy(t => t.Name), labels.Select(l => l.target!).OrderBy(t => t.Name));
        var pointers = new List<RacerPointer>();
        SceneObject.FindObjectsOfType(pointers);
        Assert.Equal(4, pointers.Count);
        Assert.Contains(pointers, p => p.target == f.Player.Transform);
    }

    /// <summary>
    /// Makes a label or pointer template. The object and its component must both be created while
    /// the template scope is open; the using block closes it on return.
    /// </summary>
    static SceneObject Label<T>(string name) where T : Behaviour, new()
    {
        using (Engine.Current.BuildingTemplate())
        {
            var o = new SceneObject(name);
            o.AddComponent<T>();
            return o;
        }
    }

    [Fact]
    public void Without_a_player_vehicle_nothing_is_spawned_and_the_race_never_starts()
    {
        using var log = Log.Capture();
        var f = RaceFixture.Start(new RaceSetup { playerTemplate = false });
        // Runs nine seconds instead of one frame, so that a race starting late would be caught
        // too.
        f.RunSeconds(9f);
        Assert.True(log.Contains(LogLevel.Error, "Please add a player vehicle!"));
        Assert.Empty(f.Racers());
        Assert.False(f.race.raceStarted);
        Assert.Equal(0, f.engine.HookExceptions);
    }

    /// <summary>
    /// Each row makes just one of the two values negative, and either one alone must bring the
    /// warning and place 1.
    /// </summary>
    [Theory]
    [InlineData(-2, 4)]
    [InlineData(3, -5)]
    public void A_negative_racer_count_or_grid_place_still_starts_the_player_in_place_one(int racers, int place)
    {
        using var log = Log.Capture();
        var f = RaceFixture.Start(new RaceSetup { racers = racers, playerStartRank = place });
        f.host.RunFrames(1);
        Assert.Equal(1, f.race.playerStartRank);
        Assert.Equal(f.race.spawnpoints[0].Position, f.Player.Transform.Position);
        Assert.True(log.Contains(LogLevel.Warning, "make no grid"));
        Assert.Equal(0, f.engine.HookExceptions);
    }

    [Fact]
    public void Without_spawn_points_the_scene_says_so_and_nothing_breaks()
    {
        using var log = Log.Capture();
        var f = RaceFixture.Start(new RaceSetup { spawnPoints = 0 });
        // A full second lets the frames after set-up meet the empty grid as well, so an exception
        // in a later hook would be counted.
        f.RunSeconds(1f);
        Assert.True(log.Contains(LogLevel.Error, "no spawn points"));
        Assert.Empty(f.Racers());
        Assert.Equal(0, f.engine.HookExceptions);
    }

    [Fact]
    public void A_missing_loader_is_reported_and_the_scene_values_are_used()
    {
        using var log = Log.Capture();
        // Asks for loaded preferences in a scene without a loader; the four racers below come from
        // the scene's own values.
        var f = RaceFixture.Start(new RaceSetup { configure = r => r.loadRacePreferences = true });
        f.host.RunFrames(1);
        Assert.True(log.Contains(LogLevel.Warning, "Add a DataLoader component to your scene to load race preferences!"));
        Assert.Equal(4, f.Racers().Count);
    }

    [Theory]
    [InlineData(RaceManager.RaceType.LapKnockout)]
    [InlineData(RaceManager.RaceType.Elimination)]
    public void Knock_out_races_have_at_least_two_racers(RaceManager.RaceType type)
    {
        // One racer is asked for and two must appear, since a knock-out needs somebody to drop.
        var f = RaceFixture.Start(new RaceSetup { raceType = type, racers = 1 });
        f.host.RunFrames(1);
        Assert.Equal(2, f.Racers().Count);
        // The race has not started after one frame, so the elimination counter must still hold its
        // full time.
        if (type == RaceManager.RaceType.Elimination) Assert.Equal(f.race.eliminationTime, f.race.eliminationCounter);
    }

    [Fact]
    public void A_time_trial_is_the_player_alone_at_the_start_point_without_countdown_or_replay()
    {
        // Parked: nothing brings it to the line, so the race must not start by itself.
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = RaceManager.RaceType.TimeTrial, playerStartRank = 3,
            configure = r => r.playerCar!.GetComponent<TestDriver>()!.drive = false,
        });
        f.RunSeconds(9f);
        var player = Assert.Single(f.Racers());
        Assert.Equal(Tags.Player, player.Tag);
        // Grid place 3 was asked for, so standing on the start point shows that a time trial
        // ignores the grid.
        Assert.Equal(f.race.startPoint!.Position, player.Transform.Position);
        Assert.NotNull(player.GetComponent<TimeTrialConfig>());
        Assert.False(f.race.enableReplay);
        Assert.False(f.race.startCountdown);
        Assert.False(f.race.raceStarted);
        Assert.Equal("", f.ui.countdown!.Text);
    }

    [Fact]
    public void Route_nodes_face_the_next_one_and_the_race_distance_is_the_closed_length()
    {
        var f = RaceFixture.Start();
        f.host.RunFrames(1);
        Assert.Equal(RaceFixture.Lap, f.race.raceDistance, 3);
        var nodes = f.circuit.Transform.Children;
        for (int k = 0; k < nodes.Count; k++)
        {
            // The modulo closes the loop: the last node has to face the first.
            var toNext = System.Numerics.Vector3.Normalize(nodes[(k + 1) % nodes.Count].Position - nodes[k].Position);
            Assert.True(System.Numerics.Vector3.Distance(toNext, nodes[k].Forward) < 1e-4f, $"node {k}");
        }
    }

    /// <summary>
    /// The count is cut to the bound, but zero becomes one even when the bound is zero, so the lift
    /// wins over the limit.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 4)]
    [InlineData(8, 6, 6)]
    [InlineData(0, 6, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 3)]
    public void SetValue_limits_a_count_and_lifts_zero_to_one(int val, int bound, int expected)
    {
        var f = RaceFixture.Start();
        Assert.Equal(expected, f.race.SetValue(val, bound));
    }

    /// <summary>
    /// 83.5 seconds is 1 minute, 23 seconds and 50 hundredths. Minutes run on past 59 with no hours
    /// part, 59.99 is not rounded up to a minute, and a negative time carries its sign in each
    /// part.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(83.5f, "01:23:50")]
    [InlineData(10f, "00:10:00")]
    [InlineData(3600f, "60:00:00")]
    [InlineData(-1.5f, "-01:-01:-50")]
    [InlineData(59.99f, "00:59:99")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string text)
    {
        Assert.Equal(text, RaceManager.FormatTime(seconds));
    }
}
