using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

public class DustBowlReplayTests
{
    [Fact]
    public void DustBowl_records_every_racer_with_the_wheels_that_are_seen_turning()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(5);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Preferences.SetString(PreferenceKeys.RaceType, "Circuit");
        Preferences.SetInt(PreferenceKeys.Opponents, 5);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, "Dirtbike1");
        Scenes.LoadNow(DustBowlScene.Name);
        var host = new HeadlessHost(engine);

        var replay = RaceManager.instance!.GetComponent<ReplayManager>();
        Assert.NotNull(replay);
        Assert.True(host.RunUntil(() => replay!.record, 10f, 0.02f), "the race never started recording");
        host.RunSeconds(3f, 0.02f);

        Assert.Equal(6, replay!.racers.Count);
        int n = replay.GetMaxProgress();
        Assert.InRange(n, 140, 160);
        foreach (var slot in replay.racers)
        {
            bool bike = slot.racer!.SceneObject.GetComponent<Motorbike_Controller>() != null;
            Assert.Equal(bike ? 2 : 4, slot.vehicleWheels.Count);
            Assert.Equal(bike, slot.motorbikeChassis != null);
            Assert.All(slot.vehicleWheels, w => Assert.EndsWith("_Model", w.Name));
            Assert.Equal(n, slot.wheelRotations.Count);
        }
        // The opponents drive off: their wheels roll.
        var rolling = replay.racers.First(s => s.racer!.SceneObject.Tag != Tags.Player);
        Assert.NotEqual(rolling.wheelRotations[n - 60].rot1, rolling.wheelRotations[n - 1].rot1);
        Assert.NotEqual(rolling.racerPosition[n - 60].pos, rolling.racerPosition[n - 1].pos);
    }
}
