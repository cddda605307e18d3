using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// A new engine does not destroy the last one's objects. The race's class-wide instances must still read as
/// absent in it, or whatever ran before would decide how the next scene behaves.
/// </summary>
public class ClassWideInstanceTests
{
    [Fact]
    public void A_race_of_a_replaced_engine_leaves_no_instance_behind()
    {
        var host = DustBowlRace.Load(seed: 2, opponents: 2);
        host.RunFrames(2, 0.02f);
        Behaviour?[] left =
        {
            RaceManager.instance, RankManager.instance, RaceUI.instance, SoundManager.instance,
            ReplayManager.instance,
        };
        Assert.All(left, b => Assert.True(b.Exists()));

        Engine.CreateHeadless();

        Assert.Null(RaceManager.instance);
        Assert.Null(RankManager.instance);
        Assert.Null(RaceUI.instance);
        Assert.Null(SoundManager.instance);
        Assert.Null(ReplayManager.instance);
        Assert.All(left, b => Assert.False(b.Exists()));
        Assert.Null(SceneObject.FindObjectOfType<RaceManager>());
    }
}
