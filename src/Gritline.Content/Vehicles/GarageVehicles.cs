using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The garage's record of each vehicle, read off its design and its player template: the name shown (also its
/// unlock key), the price, the four stat bars and what each upgrade step makes of them, the step prices, and
/// the paint jobs on the template's own paint material.
/// </summary>
public static class GarageVehicles
{
    /// <summary>Upgrade step prices before a dearer vehicle's mark-up.</summary>
    static readonly int[] stepPrices = { 1000, 2000, 3500 };

    public static MenuManager.MenuVehicle For(VehicleBlueprint design, SceneObject template, SceneObject? model)
    {
        var stats = Stats(design, null);
        var v = new MenuManager.MenuVehicle
        {
            name = VehicleCatalog.DisplayName(design.Name),
            resourceName = design.Name,
            vehicle = model,
            unlocked = VehicleCatalog.UnlockedAtStart(design.Name),
            price = VehicleCatalog.Price(design.Name),
            topSpeed = stats.topSpeed,
            acceleration = stats.acceleration,
            handling = stats.handling,
            braking = stats.braking,
            bodyMaterial = VehicleFactory.PaintMaterialOf(template),
        };
        foreach (var livery in VehicleLiveries.For(design))
        {
            v.vehicleColors.Add(livery.Texture);
            v.colorNames.Add(livery.Name);
        }
        var upgrades = template.GetComponent<VehicleUpgrades>();
        if (upgrades != null)
        {
            for (int k = 0; k < upgrades.upgradeLevels.Count; k++)
            {
                var s = Stats(design, upgrades.upgradeLevels[k]);
                v.upgradeLevels.Add(new MenuManager.UpgradeLevels
                {
                    topSpeed = s.topSpeed, acceleration = s.acceleration, handling = s.handling, braking = s.braking,
                    price = StepPrice(design.Name, k),
                });
            }
        }
        return v;
    }

    /// <summary>Step k's price: dearer vehicles cost more to tune, rounded to fifty.</summary>
    public static int StepPrice(string name, int k)
    {
        float markUp = 1f + VehicleCatalog.Price(name) / 20000f;
        int basePrice = stepPrices[Math.Min(k, stepPrices.Length - 1)] + Math.Max(0, k - (stepPrices.Length - 1)) * 2000;
        return (int)MathF.Round(basePrice * markUp / 50f) * 50;
    }

    /// <summary>
    /// The bar fills (0..1) of a design, with one upgrade level's bonuses added as the race adds them: top
    /// speed, pull for the weight, grip in the bends and stopping power for the weight, on scales that spread
    /// the game's vehicles over the bars.
    /// </summary>
    public static (float topSpeed, float acceleration, float handling, float braking) Stats(VehicleBlueprint d, VehicleUpgrades.UpgradeLevels? u)
    {
        float top = d.TopSpeed + (u?.topSpeed ?? 0f);
        float pull = (d.EngineTorque + d.Boost + (u?.acceleration ?? 0f)) / d.Mass;
        float grip = d.MaxSteer * d.Grip + ((u?.traction ?? 0f) + (u?.steerHelper ?? 0f)) * 40f;
        float stop = (d.BrakeForce + (u?.braking ?? 0f)) / d.Mass;
        return (Bar((top - 40f) / 50f), Bar((pull - 1.5f) / 2.5f), Bar((grip - 15f) / 20f), Bar((stop - 4f) / 7f));
    }

    static float Bar(float x) => Math.Clamp(x, 0.05f, 1f);
}
