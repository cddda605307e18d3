/*
 * Checks how DataLoader.LoadRacePreferences carries stored preferences over to the RaceManager
 * that shares its scene object. Each test calls Scene first, because that swaps in a new engine
 * and an empty in-memory store; anything written to the store earlier would be lost. A test then
 * writes its keys, runs the load once and reads the outcome from the race's fields, the log or the
 * store itself. Where log lines matter, the capture opens before the load so that it sees them.
 */
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

public class DataLoaderTests
{
    static (RaceManager race, DataLoader loader) Scene()
    {
        Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        var loader = race.SceneObject.AddComponent<DataLoader>();
        return (race, loader);
    }

    [Fact]
    public void An_empty_store_only_sets_the_racer_count_to_the_player_alone()
    {
        var (race, loader) = Scene();
        // Seven laps and SpeedTrap differ from the scene's own 3 laps and Circuit, so a load that
        // reset the fields to their defaults would show.
        race.totalLaps = 7;
        race._raceType = RaceManager.RaceType.SpeedTrap;
        using var log = Log.Capture();

        loader.LoadRacePreferences();

        Assert.Equal(1, race.totalRacers);
        Assert.Equal(7, race.totalLaps);
        Assert.Equal(RaceManager.RaceType.SpeedTrap, race._raceType);
        Assert.Equal("You", race.playerName);
        Assert.Null(race.playerCar);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Loading", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stored_choices_reach_the_race_controller_with_their_log_lines()
    {
        var (race, loader) = Scene();
        // The stored name is looked up below "PlayerVehicles/", so the template must be registered
        // under that path before the load runs.
        Resources.RegisterTemplate("PlayerVehicles/Quadbike1", () => new SceneObject("Quadbike1"));
        Preferences.SetString("PlayerVehicle", "Quadbike1");
        Preferences.SetString("PlayerName", "Ana");
        Preferences.SetInt("Laps", 5);
        Preferences.SetInt("Opponents", 3);
        Preferences.SetString("RaceType", "LapKnockout");
        using var log = Log.Capture();

        loader.LoadRacePreferences();

        Assert.NotNull(race.playerCar);
        Assert.Equal("Quadbike1", race.playerCar!.Name);
        Assert.Equal("Ana", race.playerName);
        Assert.Equal(5, race.totalLaps);
        // The store counts opponents only; the player is added on top: 3 + 1 = 4.
        Assert.Equal(4, race.totalRacers);
        Assert.Equal(RaceManager.RaceType.LapKnockout, race._raceType);
        foreach (var line in new[] { "Loading Player Vehicle : Quadbike1", "Loading Player Name : Ana", "Loading Laps : 5", "Loading Race Type : LapKnockout" })
            Assert.True(log.Contains(line), line);
    }

    /// <summary>
    /// A plain Enum.TryParse would accept the number, the leading space and the comma list, and the
    /// two odd casings too if told to ignore case. These cases hold the load to an exact match with
    /// a member name.
    /// </summary>
    [Theory]
    [InlineData("lapknockout")]
    [InlineData("TIMETRIAL")]
    [InlineData("2")]
    [InlineData(" Circuit")]
    [InlineData("Circuit, Elimination")]
    public void A_race_type_that_is_not_exactly_a_member_name_changes_nothing(string stored)
    {
        var (race, loader) = Scene();
        race._raceType = RaceManager.RaceType.Checkpoints;
        Preferences.SetString("RaceType", stored);

        loader.LoadRacePreferences();

        Assert.Equal(RaceManager.RaceType.Checkpoints, race._raceType);
    }

    /// <summary>
    /// A key that is present but empty is not treated like a missing one: it gets a log line, while
    /// the race type stays at its default.
    /// </summary>
    [Fact]
    public void An_empty_race_type_is_reported()
    {
        var (race, loader) = Scene();
        Preferences.SetString("RaceType", "");
        using var log = Log.Capture();

        loader.LoadRacePreferences();

        Assert.True(log.Contains("Race type was not loaded"));
        Assert.Equal(RaceManager.RaceType.Circuit, race._raceType);
    }

    [Fact]
    public void An_empty_player_name_keeps_the_default_name()
    {
        var (race, loader) = Scene();
        Preferences.SetString("PlayerName", "");

        loader.LoadRacePreferences();

        Assert.Equal("You", race.playerName);
    }

    [Theory]
    [InlineData("NoSuchBike")]
    [InlineData("quadbike1")]
    [InlineData("Quadbike1 ")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    public void A_vehicle_the_game_does_not_have_falls_back_to_the_races_own_and_the_store_is_set_right(string stored)
    {
        var (race, loader) = Scene();
        Resources.RegisterTemplate("PlayerVehicles/Quadbike1", () => new SceneObject("Quadbike1"));
        race.playerCar = Resources.LoadTemplate("PlayerVehicles/Quadbike1");
        Preferences.SetString("PlayerVehicle", stored);
        using var log = Log.Capture();

        loader.LoadRacePreferences();

        Assert.Equal("Quadbike1", race.playerCar!.Name);
        // The race held a Quadbike1 before the load, so its name alone proves little; the
        // rewritten store and the warning show that the fallback ran.
        Assert.Equal("Quadbike1", Preferences.GetString("PlayerVehicle"));
        Assert.True(log.Contains(LogLevel.Warning, $"Stored \"PlayerVehicle\" is \"{stored}\", which is no vehicle of the game; racing the Quadbike1"));
    }

    [Fact]
    public void A_race_type_that_is_no_member_is_reported()
    {
        var (race, loader) = Scene();
        race._raceType = RaceManager.RaceType.Checkpoints;
        Preferences.SetString("RaceType", "Bogus");
        using var log = Log.Capture();

        loader.LoadRacePreferences();

        Assert.True(log.Contains(LogLevel.Warning, "Stored \"RaceType\" is \"Bogus\", which is no race type"));
        Assert.Equal(RaceManager.RaceType.Checkpoints, race._raceType);
    }

    /// <summary>
    /// Opponents need the extra racer for the player, so int.MaxValue must stay capped where adding
    /// 1 would wrap to a negative count, and -3 must give 1 racer, not -2. Laps of zero or less
    /// leave the scene's 3. A value stored under another type, even the text "3", counts as no
    /// value.
    /// </summary>
    public static TheoryData<string, object, int, int> BadCounts => new()
    {
        // key, stored value, expected laps, expected racers (scene laps are 3)
        { "Laps", int.MaxValue, int.MaxValue, 1 },
        { "Laps", -4, 3, 1 },
        { "Laps", 0, 3, 1 },
        { "Laps", "five", 3, 1 },
        { "Laps", 2.5f, 3, 1 },
        { "Opponents", int.MaxValue, 3, int.MaxValue },
        { "Opponents", -3, 3, 1 },
        { "Opponents", int.MinValue, 3, 1 },
        { "Opponents", "3", 3, 1 },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void Odd_stored_counts_never_crash_and_never_wrap_around(string key, object stored, int laps, int racers)
    {
        var (race, loader) = Scene();
        // Each value goes in through the setter of its own type, since the mismatch between stored
        // and expected type is what some rows test.
        switch (stored)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, f); break;
            case string s: Preferences.SetString(key, s); break;
        }

        loader.LoadRacePreferences();

        Assert.Equal(laps, race.totalLaps);
        Assert.Equal(racers, race.totalRacers);
    }

    [Fact]
    public void A_name_stored_as_a_number_is_ignored()
    {
        var (race, loader) = Scene();
        Preferences.SetInt("PlayerName", 12);
        // Here 2 is stored as an integer, unlike the text "2" among the inexact names above;
        // neither form may pick a race type by number.
        Preferences.SetInt("RaceType", 2);

        loader.LoadRacePreferences();

        Assert.Equal("You", race.playerName);
        Assert.Equal(RaceManager.RaceType.Circuit, race._raceType);
    }
}
