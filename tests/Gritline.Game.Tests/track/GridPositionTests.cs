using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Positions on DustBowl's real grid, where the places stand closer together than the progress point rests.</summary>
public class GridPositionTests
{
    [Fact]
    public void A_player_left_standing_at_the_back_of_the_grid_reads_last_before_and_after_the_start()
    {
        // With this draw of opponents one of them rolls back a little at the start signal.
        const int seed = 3;
        var host = DustBowlRace.Load(seed, level: 4);
        host.RunSeconds(1f, 0.02f);
        var race = RaceManager.instance!;
        var player = SceneObject.FindWithTag(Tags.Player)!.GetComponent<Statistics>()!;
        Assert.Equal(race.totalRacers, race.playerStartRank);

        // Nobody touches the controls: the opponents pull away from the start signal on, the player stays.
        float afterStart = 0f;
        while (afterStart < 3f)
        {
            host.RunFrames(1, 0.02f);
            if (race.raceStarted) afterStart += 0.02f;
            Assert.True(host.Engine.Clock.FrameTime < 20f, "the race never started");
            Assert.Equal(6, player.rank);
        }
        Assert.Equal(0, host.Engine.HookExceptions);
    }
}
