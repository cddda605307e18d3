/*
 * Checks the rules that RaceRules.For returns for each race type: the HUD layout, the ranking key
 * and the changes made to the requested grid and laps. These are plain lookups and sums, so no
 * scene is built. The number of laps can depend on the adjusted grid, so RacersFor is called first
 * and its result is passed to LapsFor.
 */
namespace Gritline.Game.Tests;

public class RaceRulesTests
{
    [Fact]
    public void Every_race_type_has_its_own_rules_and_a_damaged_value_races_as_a_circuit()
    {
        // Going through the enum brings a newly added type under this check without an edit here.
        foreach (var type in Enum.GetValues<RaceManager.RaceType>()) Assert.Equal(type, RaceRules.For(type).Type);
        // 17 and -1 lie outside the enum on either side; both must give circuit rules instead of
        // failing.
        Assert.Equal(RaceManager.RaceType.Circuit, RaceRules.For((RaceManager.RaceType)17).Type);
        Assert.Equal(RaceManager.RaceType.Circuit, RaceRules.For((RaceManager.RaceType)(-1)).Type);
    }

    // The HUD writes its race texts by these layouts; the standings add trap speeds where those rank.
    [Theory]
    [InlineData(RaceManager.RaceType.Circuit, RaceRules.HudLayout.Default, false)]
    [InlineData(RaceManager.RaceType.LapKnockout, RaceRules.HudLayout.Default, false)]
    [InlineData(RaceManager.RaceType.SpeedTrap, RaceRules.HudLayout.Default, true)]
    [InlineData(RaceManager.RaceType.TimeTrial, RaceRules.HudLayout.TimeTrial, false)]
    [InlineData(RaceManager.RaceType.Checkpoints, RaceRules.HudLayout.Checkpoints, false)]
    [InlineData(RaceManager.RaceType.Elimination, RaceRules.HudLayout.Elimination, false)]
    public void Each_race_type_names_its_hud_layout_and_ranking(RaceManager.RaceType type, RaceRules.HudLayout layout, bool bySpeed)
    {
        var rules = RaceRules.For(type);
        Assert.Equal(layout, rules.Hud);
        Assert.Equal(bySpeed, rules.Ranking == RaceRules.RankingKey.SpeedRecord);
    }

    // Grid and laps asked for at set-up, before the level's lap rule: (racers, laps) asked -> given.
    [Theory]
    [InlineData(RaceManager.RaceType.Circuit, 0, 5, 0, 5)]
    [InlineData(RaceManager.RaceType.Circuit, -2, 5, -2, 5)]
    [InlineData(RaceManager.RaceType.LapKnockout, 1, 5, 2, 1)]
    [InlineData(RaceManager.RaceType.LapKnockout, 6, 2, 6, 5)]
    [InlineData(RaceManager.RaceType.TimeTrial, 6, 3, 1, 3)]
    [InlineData(RaceManager.RaceType.Checkpoints, 6, 3, 6, 1)]
    [InlineData(RaceManager.RaceType.Elimination, 0, 3, 2, 3)]
    [InlineData(RaceManager.RaceType.Elimination, 6, 3, 6, 3)]
    public void Each_race_type_adjusts_the_grid_and_the_laps_it_was_asked_for(RaceManager.RaceType type, int racers, int laps, int givenRacers, int givenLaps)
    {
        var rules = RaceRules.For(type);
        // A lap knockout asked for with 1 racer is raised to 2 and gets 2 - 1 = 1 lap; with 6
        // racers it gets 5 laps although 2 were asked for. Elimination also needs at least 2
        // racers, a time trial takes 1, and checkpoints run 1 lap. A circuit passes even -2 racers
        // through unchanged.
        int r = rules.RacersFor(racers);
        Assert.Equal(givenRacers, r);
        Assert.Equal(givenLaps, rules.LapsFor(laps, r));
    }
}
