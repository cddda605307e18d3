using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Adds the bonuses of the upgrade level the garage stored for this vehicle model to its controller's tuning,
/// once, when the vehicle is created and before the controller sets itself up.
/// </summary>
public class VehicleUpgrades : Behaviour
{
    /// <summary>The bonuses of one upgrade level.</summary>
    public class UpgradeLevels
    {
        public float topSpeed;
        public float acceleration;
        public float traction;
        public float steerHelper;
        public float braking;
    }

    public Car_Controller? car;
    public Motorbike_Controller? motorbike;
    /// <summary>The controller the bonuses go to, whichever kind it is.</summary>
    public VehicleController? vehicle;
    public string? resourceName;
    public List<UpgradeLevels> upgradeLevels = new();
    /// <summary>Whether this vehicle races with the level the garage stored for its model (the player's vehicles).</summary>
    public bool readsStoredLevel = true;
    /// <summary>The upgrade level the vehicle races with (0: factory tuning), for a kept replay to tell.</summary>
    public int appliedLevel;

    protected override void OnCreate()
    {
        resourceName = SceneObject.Name.Replace("(Clone)", "");
        vehicle = GetComponent<VehicleController>();
        car = vehicle as Car_Controller;
        motorbike = vehicle as Motorbike_Controller;
        appliedLevel = 0;
        if (readsStoredLevel) ApplyUpgrades(StoredValues.GetInt(PreferenceKeys.UpgradeLevel(resourceName), 0));
    }

    public void ApplyUpgrades(int upgradeLevel)
    {
        if (upgradeLevel == 0) return;
        Log.Info("Upgrading " + resourceName + " to upgrade level : " + upgradeLevel);
        if (upgradeLevel < 1 || upgradeLevel > upgradeLevels.Count)
        {
            Log.Warning($"Stored upgrade level {upgradeLevel} of {resourceName} is not one of its {upgradeLevels.Count} levels; it races unupgraded.");
            return;
        }
        var u = upgradeLevels[upgradeLevel - 1];
        if (vehicle == null) return;
        appliedLevel = upgradeLevel;
        vehicle.topSpeed += u.topSpeed;
        vehicle.boost += u.acceleration;
        vehicle.traction += u.traction;
        vehicle.steerHelper += u.steerHelper;
        vehicle.brakeForce += u.braking;
    }
}
