using Gritline.Content;

namespace Gritline.Game.Tests;

/// <summary>The game's own ads, as the simulated network is given them.</summary>
public class HouseAdTests
{
    [Fact]
    public void Every_vehicle_ad_names_the_vehicle_as_the_garage_does()
    {
        var headlines = GameAds.Settings().Ads.HouseAds.Select(a => a.Headline).ToList();
        foreach (var v in VehicleBlueprints.All)
            Assert.Contains(VehicleCatalog.DisplayName(v.Name), headlines);   // "Quadbike 2", as on the garage's tab
    }
}
