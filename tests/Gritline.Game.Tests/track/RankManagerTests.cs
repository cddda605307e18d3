/*
 * Checks how RankManager orders racers and when it hands out positions. Racers are built with
 * their tracker and statistics disabled, so completion, rank and speed record keep the values the
 * test gives them. A test creates its racers, calls RefreshRacerCount so that they are counted,
 * and runs frames to have them sorted. The same refresh is needed after a knock-out.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RankManagerTests
{
    readonly HeadlessHost host;
    readonly RankManager ranks;
    readonly RaceManager race;

    public RankManagerTests()
    {
        host = new HeadlessHost(Engine.CreateHeadless());
        race = new SceneObject("Race").AddComponent<RaceManager>();
        race.Enabled = false;
        ranks = new SceneObject("Ranks").AddComponent<RankManager>();
    }

    /// <summary>A racer whose completion and position are set by hand (its tracker does not run).</summary>
    Statistics Racer(string name, float completion, int rank, float speedRecord = 0f)
    {
        // The rank matters as input, because the previous position decides between equal
        // completions.
        var o = new SceneObject(name);
        var stats = o.AddComponent<Statistics>();
        var tracker = o.AddComponent<ProgressTracker>();
        tracker.Enabled = false;
        stats.Enabled = false;
        tracker.raceCompletion = completion;
        stats.rank = rank;
        stats.speedRecord = speedRecord;
        return stats;
    }

    /// <summary>
    /// Reads only the first currentRacers entries, since knocked-out racers stay in the list behind
    /// them.
    /// </summary>
    string[] Order() => ranks.racerRanks.Take(ranks.currentRacers).Select(r => r.racer!.Name).ToArray();

    [Fact]
    public void Equal_completions_keep_the_racer_that_was_ahead_in_front()
    {
        Racer("A", 40.25f, 2);
        Racer("B", 40.25f, 1);
        Racer("C", 12.5f, 3);
        ranks.RefreshRacerCount();
        host.RunFrames(1);
        Assert.Equal(new[] { "B", "A", "C" }, Order());
        // The sort key is the completion less a thousandth per previous rank: B gets 40.249 and A
        // 40.248, so B stays ahead. C, third before, gets 12.497.
        Assert.Equal(40.25f - 0.001f, ranks.racerRanks[0].raceCompletion, 5);
        Assert.Equal(12.5f - 0.003f, ranks.racerRanks[2].raceCompletion, 5);
    }

    [Fact]
    public void Speed_trap_races_rank_by_speed_record_whatever_the_completion()
    {
        race._raceType = RaceManager.RaceType.SpeedTrap;
        Racer("Far", 90f, 1, speedRecord: 100f);
        Racer("Fast", 10f, 2, speedRecord: 180f);
        ranks.RefreshRacerCount();
        host.RunFrames(1);
        Assert.Equal(new[] { "Fast", "Far" }, Order());
    }

    [Fact]
    public void A_knocked_out_racer_leaves_the_active_ranking_but_keeps_its_place_at_the_back()
    {
        var racers = new[] { Racer("A", 50f, 1), Racer("B", 40f, 2), Racer("C", 30f, 3), Racer("D", 20f, 4) };
        ranks.RefreshRacerCount();
        host.RunFrames(1);
        Assert.Equal((4, 4, 4), (ranks.totalRacers, ranks.currentRacers, ranks.racerRanks.Count));

        racers[1].knockedOut = true;
        ranks.RefreshRacerCount();
        // Completions change after the knock-out; the knocked-out racer's entry must not take a live place.
        racers[2].GetComponent<ProgressTracker>()!.raceCompletion = 45f;
        host.RunFrames(1);
        Assert.Equal((4, 3, 4), (ranks.totalRacers, ranks.currentRacers, ranks.racerRanks.Count));
        Assert.Equal(new[] { "A", "C", "D" }, Order());
        Assert.Equal("B", ranks.racerRanks[3].racer!.Name);
        // Sorted by name, the list must show each racer once, so no entry was duplicated or lost
        // in moving B to the back.
        Assert.Equal(new[] { "A", "B", "C", "D" }, ranks.racerRanks.Select(r => r.racer!.Name).Order());

        // 9 is a marker no ranking of four would hand out. It must survive SetCarRank, while A, C
        // and D receive 1, 2 and 3.
        racers[1].rank = 9;
        ranks.SetCarRank();
        Assert.Equal(new[] { 1, 9, 2, 3 }, racers.Select(r => r.rank));
    }

    [Fact]
    public void Positions_are_handed_out_at_a_tenth_of_a_second_and_every_half_second_after()
    {
        var a = Racer("A", 10f, 0);
        var b = Racer("B", 20f, 0);
        ranks.RefreshRacerCount();
        // Positions come at 0.1 s and then at 0.6 s. The checks fall on either side: 0.09 and 0.11
        // s, then 0.56 and 0.62 s.
        host.RunSeconds(0.09f, 0.01f);
        Assert.Equal((0, 0), (a.rank, b.rank));
        host.RunSeconds(0.02f, 0.01f);
        Assert.Equal((2, 1), (a.rank, b.rank));

        a.GetComponent<ProgressTracker>()!.raceCompletion = 30f;
        host.RunSeconds(0.45f, 0.01f);
        Assert.Equal((2, 1), (a.rank, b.rank));
        host.RunSeconds(0.06f, 0.01f);
        Assert.Equal((1, 2), (a.rank, b.rank));
    }

    [Theory]
    [InlineData(1f, 2f, -1)]
    [InlineData(2f, 1f, 1)]
    [InlineData(3f, 3f, 0)]
    [InlineData(float.NaN, -1000f, -1)]
    [InlineData(-1000f, float.NaN, 1)]
    [InlineData(float.NaN, float.NaN, 0)]
    public void Entries_compare_by_their_key_with_NaN_lowest(float x, float y, int expected)
    {
        Assert.Equal(expected, RankManager.Ranker.Compare(new RankManager.Ranker { raceCompletion = x }, new RankManager.Ranker { raceCompletion = y }));
        // Compare is static, yet the race type decides which field it reads, so the same table is
        // run again on the speed records.
        race._raceType = RaceManager.RaceType.SpeedTrap;
        Assert.Equal(expected, RankManager.Ranker.Compare(new RankManager.Ranker { speedRecord = x }, new RankManager.Ranker { speedRecord = y }));
    }

    [Fact]
    public void The_ranking_starts_as_a_pool_of_a_hundred_blank_entries()
    {
        // Counted before any frame has run, while the list still holds its blank entries. With no
        // racers in the scene, a frame must leave the current count at 0.
        Assert.Equal(100, ranks.racerRanks.Count);
        Assert.All(ranks.racerRanks, r => Assert.Null(r.racer));
        host.RunFrames(1);
        Assert.Equal(0, ranks.currentRacers);
    }
}
