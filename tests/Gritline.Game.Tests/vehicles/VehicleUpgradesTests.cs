/*
 * Checks how a stored upgrade level changes a freshly spawned vehicle. Each spawning test
 * registers a template, stores a level in the preferences if it needs one, spawns a copy and reads
 * the controller after one frame. The order matters, because the level has to be stored before
 * that frame runs. The expected numbers also show that gears and nitro speed are derived from the
 * upgraded top speed.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

public class VehicleUpgradesTests
{
    /// <summary>
    /// The values are added to the controller's own, not put in their place. Level 1 is the first
    /// list entry, so a stored 1 turns a top speed of 150 into 155.
    /// </summary>
    static readonly VehicleUpgrades.UpgradeLevels Level1 = new() { topSpeed = 5, acceleration = 50, traction = 0.1f, steerHelper = 0.05f, braking = 100 };
    static readonly VehicleUpgrades.UpgradeLevels Level2 = new() { topSpeed = 15, acceleration = 100, traction = 0.2f, steerHelper = 0.1f, braking = 500 };

    /// <summary>A template named "Upgraded" with a default-tuned controller (top speed 150) and two upgrade levels.</summary>
    static void RegisterTemplate(bool bike)
    {
        Resources.RegisterTemplate("Test/Upgraded", () =>
        {
            // The root's name, not the template path, forms the preference key
            // "UpgradedUpgradeLevel".
            var root = new SceneObject("Upgraded");
            root.AddComponent<RigidBody>().Mass = 500;
            root.AddComponent<BoxCollider>();
            if (bike) root.AddComponent<Motorbike_Controller>();
            else root.AddComponent<Car_Controller>();
            var upgrades = root.AddComponent<VehicleUpgrades>();
            upgrades.upgradeLevels.Add(Level1);
            upgrades.upgradeLevels.Add(Level2);
            return root;
        });
    }

    static SceneObject Spawn(HeadlessHost host)
    {
        var copy = SceneObject.Instantiate(Resources.LoadTemplate("Test/Upgraded")!, new Vector3(0, 5, 0));
        // One frame lets the components start up, which is when the stored level is applied.
        host.RunFrames(1, DrivingScene.Step);
        return copy;
    }

    [Fact]
    public void Level_two_raises_the_car_before_it_builds_its_gears_and_nitro_speed()
    {
        var host = DrivingScene.Fresh();
        RegisterTemplate(bike: false);
        Preferences.SetInt("UpgradedUpgradeLevel", 2);
        using var log = Log.Capture();
        var car = Spawn(host).GetComponent<Car_Controller>()!;

        Assert.Equal("Upgraded", car.GetComponent<VehicleUpgrades>()!.resourceName);
        Assert.Equal(165f, car.topSpeed);
        Assert.Equal(165f, car.topspeedCache);
        Assert.Equal(185f, car.nitroTopSpeed);
        // The middle gears are multiples of a sixth of the top speed, 165 / 6 = 27.5, and the last
        // is 165 + 60 = 225. Gears built before the upgrade would show 25 and 210 instead.
        Assert.Equal(new[] { 0f, 27.5f, 55f, 82.5f, 110f, 225f }, car.gearRatio);
        Assert.Equal(200f, car.boost);
        Assert.Equal(0.7f, car.traction, 5);
        Assert.Equal(0.6f, car.steerHelper, 5);
        Assert.Equal(15500f, car.brakeForce);
        Assert.Contains(log.Lines, l => l.Text == "Upgrading Upgraded to upgrade level : 2");
    }

    [Fact]
    public void The_motorbike_gets_the_same_bonuses()
    {
        var host = DrivingScene.Fresh();
        RegisterTemplate(bike: true);
        Preferences.SetInt("UpgradedUpgradeLevel", 2);
        var bike = Spawn(host).GetComponent<Motorbike_Controller>()!;
        Assert.Equal(165f, bike.topSpeed);
        Assert.Equal(185f, bike.nitroTopSpeed);
        Assert.Equal(225f, bike.gearRatio![5]);
        Assert.Equal(4100f, bike.boost);
        Assert.Equal(8500f, bike.brakeForce);
    }

    /// <summary>
    /// Null leaves the key unwritten, and 3 is one past the two registered levels. None of the four
    /// cases may change a value or throw during start-up.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void No_level_or_an_unknown_one_keeps_the_template_values(int? stored)
    {
        var host = DrivingScene.Fresh();
        RegisterTemplate(bike: false);
        if (stored is int level) Preferences.SetInt("UpgradedUpgradeLevel", level);
        var car = Spawn(host).GetComponent<Car_Controller>()!;
        Assert.Equal(150f, car.topSpeed);
        Assert.Equal(new[] { 0f, 25f, 50f, 75f, 100f, 210f }, car.gearRatio);
        Assert.Equal(100f, car.boost);
        Assert.Equal(0, host.Engine.HookExceptions);
    }

    [Fact]
    public void Every_copy_of_a_model_reads_the_level_stored_for_that_model()
    {
        var host = DrivingScene.Fresh();
        RegisterTemplate(bike: false);
        Preferences.SetInt("UpgradedUpgradeLevel", 1);
        var player = Spawn(host).GetComponent<Car_Controller>()!;
        var opponent = Spawn(host).GetComponent<Car_Controller>()!;
        // Both copies show 150 + 5. A bonus that leaked into the template would give the second
        // copy 160.
        Assert.Equal(155f, player.topSpeed);
        Assert.Equal(155f, opponent.topSpeed);
    }

    [Fact]
    public void Without_a_controller_nothing_changes()
    {
        var host = DrivingScene.Fresh();
        Preferences.SetInt("CrateUpgradeLevel", 1);
        var crate = new SceneObject("Crate");
        var upgrades = crate.AddComponent<VehicleUpgrades>();
        upgrades.upgradeLevels.Add(Level1);
        // Applies the level directly, and the frame below then runs the component's own start-up
        // with the stored level, so both routes meet the missing controller.
        upgrades.ApplyUpgrades(1);
        host.RunFrames(1);
        Assert.Null(upgrades.car);
        Assert.Null(upgrades.motorbike);
        Assert.Equal(0, host.Engine.HookExceptions);
    }
}
