/*
 * Checks that a vehicle picked, upgraded and painted in the garage menu turns up unchanged in a
 * race. MenuWithTheGamesVehicles puts an in-memory preference store in place, registers the
 * content and fills the menu from the blueprints; both menu tests start from it. The first then
 * presses the menu's buttons, starts a race in the same engine and compares the racers with the
 * menu's own objects. The paint theory skips the menu and writes the stored colour directly.
 * Preferences are static state, so the store is replaced before anything reads or writes them.
 */
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// What the player chose in the garage is what the player races: the game's own vehicles in the fixture
/// menu, then a fixture race in the same engine, as a race loaded from the menu runs.
/// </summary>
public class GarageRaceTests
{
    /// <summary>
    /// The fixture starts with no vehicles of its own, so the menu's list holds one entry per
    /// blueprint, in blueprint order.
    /// </summary>
    static MenuFixture MenuWithTheGamesVehicles()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var f = new MenuFixture(vehicles: 0, store: false, configure: m =>
        {
            // Templates are looked up by path, so registration has to come before the first
            // LoadTemplate.
            GameContent.Register();
            foreach (var design in VehicleBlueprints.All)
            {
                var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath(design.Name))!;
                m.menuVehicles.Add(GarageVehicles.For(design, template, model: null));
            }
        });
        // Upgrade steps carry a price, so the player needs funds before a test buys any.
        PlayerData.currency = 10000;
        f.Frames();
        return f;
    }

    [Fact]
    public void The_chosen_dirt_bike_its_upgrade_and_its_paint_are_what_the_player_races_while_opponents_keep_their_own()
    {
        var f = MenuWithTheGamesVehicles();
        var m = f.menu;
        // FindIndex gives -1 for a missing model, and the indexing on the next line would then
        // throw.
        int bike = m.menuVehicles.FindIndex(v => v.resourceName == "Dirtbike1");
        Assert.True(m.menuVehicles[bike].unlocked);
        m.ToGarage();
        m.Bike(bike);
        m.ToCustomization();
        // Each call buys one step, so two calls bring the bike to level 2.
        m.UpgradeVehicle();
        m.UpgradeVehicle();
        // Index 2 is not the factory paint at index 0, so a race that ignored the choice would be
        // noticed.
        m.ChangeVehicleColor(2);
        m.Back();
        m.SelectVehicle();
        m.ToTrackSelection();
        f.Frames();
        m.LoadTrack();
        Assert.Equal("Dirtbike1", Preferences.GetString(PreferenceKeys.PlayerVehicle));
        // The texture and material are kept as references, because the race is later checked for
        // these very objects and not for lookalikes.
        var chosenPaint = m.menuVehicles[bike].vehicleColors[2];
        var garageMaterial = m.menuVehicles[bike].bodyMaterial;

        // Capture has to begin before the race starts, since the upgrade message is looked for
        // among the lines logged from here on.
        using var log = Log.Capture();
        var race = RaceFixture.Start(new RaceSetup
        {
            racers = 2, playerStartRank = 2, opponentTemplates = 0,
            configure = r =>
            {
                r.loadRacePreferences = true;
                r.SceneObject.AddComponent<DataLoader>();
                // A computer driver on the same model: it gets the model's upgrade, not the player's paint.
                r.opponentCars.Add(Resources.LoadTemplate(VehicleCatalog.OpponentPath("Dirtbike1"))!);
            },
        }, sameEngine: true);
        race.host.RunFrames(2);

        var design = VehicleBlueprints.Dirtbike1;
        var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath("Dirtbike1"))!;
        // Levels count from 1 and the list from 0, so level 2 is entry 1. Its bonus is added once
        // to the blueprint's figure; the bonus of entry 0 is not added on top.
        var bonus = template.GetComponent<VehicleUpgrades>()!.upgradeLevels[1];
        var player = race.Player;
        var bikeController = player.GetComponent<Motorbike_Controller>();
        Assert.NotNull(bikeController);
        Assert.Equal(design.TopSpeed + bonus.topSpeed, bikeController!.topSpeed);
        Assert.Equal(design.BrakeForce + bonus.braking, bikeController.brakeForce);
        Assert.True(log.Contains("Upgrading Dirtbike1 to upgrade level : 2"));
        var paint = VehicleFactory.PaintMaterialOf(player.SceneObject)!;
        Assert.Same(garageMaterial, paint);
        Assert.Same(chosenPaint, paint.MainTexture);

        // Without this, an empty opponent list would let the loop below pass with nothing checked.
        Assert.NotEmpty(race.Opponents);
        foreach (var opponent in race.Opponents)
        {
            var theirs = VehicleFactory.PaintMaterialOf(opponent.SceneObject)!;
            Assert.NotSame(paint, theirs);
            Assert.Same(VehicleLiveries.Opponent(design).Texture, theirs.MainTexture);
            // Opponents keep the blueprint's base figures, so the player's level 2 bonus must not
            // reach a rider of the same model.
            Assert.Equal(design.TopSpeed, opponent.GetComponent<Motorbike_Controller>()!.topSpeed);
            Assert.Equal(design.BrakeForce, opponent.GetComponent<Motorbike_Controller>()!.brakeForce);
        }
    }

    [Fact]
    public void Every_vehicle_has_several_paint_jobs_that_differ_in_pattern_not_only_in_tint_and_a_first_one_it_wears_from_the_factory()
    {
        var f = MenuWithTheGamesVehicles();
        Assert.Equal(VehicleBlueprints.All.Length, f.menu.menuVehicles.Count);
        // Declared outside the loop, so Add also fails when two different vehicles share a
        // texture.
        var everyTexture = new HashSet<Texture>();
        foreach (var v in f.menu.menuVehicles)
        {
            Assert.True(v.vehicleColors.Count >= 4, v.name);
            Assert.Equal(v.vehicleColors.Count, v.colorNames.Count);
            Assert.Equal("Factory", v.colorNames[0]);
            Assert.Same(v.vehicleColors[0], v.bodyMaterial!.MainTexture);
            Assert.Equal(3, v.upgradeLevels.Count);
            foreach (var t in v.vehicleColors) Assert.True(everyTexture.Add(t!), $"{v.name} shares a texture");
            // A pattern, not a flat tint: each paint job has several colours, and no two share their pixels.
            var patterns = v.vehicleColors.Select(t => string.Join(",", Sample(t!))).ToList();
            Assert.Equal(patterns.Count, patterns.Distinct().Count());
            Assert.All(v.vehicleColors, t => Assert.True(Sample(t!).Distinct().Count() >= 2, $"{v.name}: {t!.Name} is one colour"));
            // The bars read the template's own steps: each step is better than the last, and dearer.
            for (int k = 1; k < v.upgradeLevels.Count; k++)
            {
                Assert.True(v.upgradeLevels[k].topSpeed > v.upgradeLevels[k - 1].topSpeed, v.name);
                Assert.True(v.upgradeLevels[k].price > v.upgradeLevels[k - 1].price, v.name);
            }
            // The loop above compares steps only with each other; this ties the first step to the
            // vehicle before any upgrade.
            Assert.True(v.upgradeLevels[0].acceleration > v.acceleration, v.name);
        }
        // What a race reward can unlock is a garage vehicle's own key.
        var names = f.menu.menuVehicles.Select(v => v.name).ToHashSet();
        foreach (var track in TrackCatalog.All)
            foreach (var reward in track.Track.Design.Rewards)
                if (!string.IsNullOrEmpty(reward.carUnlock)) Assert.Contains(reward.carUnlock, names);
        // A new player owns one quad and one dirt bike.
        Assert.Equal(new[] { "Quadbike 1", "Dirtbike 1" }, f.menu.menuVehicles.Where(v => v.unlocked).Select(v => v.name));
    }

    /// <summary>
    /// Null stores nothing, 2 is a valid index, and 9 and -1 fall outside the list on either side;
    /// those two and null must give paint 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void A_race_started_without_the_menu_wears_the_stored_paint_or_the_factory_one(int? stored, int worn)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Engine.CreateHeadless();
        // The colour is stored before the template is loaded, as the paint is read from that
        // template.
        if (stored != null) Preferences.SetInt("VehicleColorDirtbike2", stored.Value);
        GameContent.Register();
        var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath("Dirtbike2"))!;
        Assert.Same(VehicleLiveries.For(VehicleBlueprints.Dirtbike2)[worn].Texture, VehicleFactory.PaintMaterialOf(template)!.MainTexture);
    }

    /// <summary>
    /// Reads a sparse grid, every 11th column from 3 and every 9th row from 4. A 64 by 64 texture
    /// would give 6 columns and 7 rows, 42 pixels.
    /// </summary>
    static IEnumerable<Color32> Sample(Texture t)
    {
        for (int y = 4; y < t.Height; y += 9)
            for (int x = 3; x < t.Width; x += 11)
                yield return t.GetPixel(x, y);
    }
}
