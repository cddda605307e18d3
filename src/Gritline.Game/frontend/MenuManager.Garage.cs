using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

// The garage side of the menu: the vehicles on show, which vehicles and tracks are unlocked, and browsing.
public partial class MenuManager
{
    /// <summary>One vehicle of the garage: its model on show, the template a race spawns, price, stats, paint.</summary>
    public class MenuVehicle
    {
        public string name = "";
        public SceneObject? vehicle;
        public string resourceName = "";
        public int price;
        public bool unlocked;
        public float topSpeed, acceleration, handling, braking;
        public Material? bodyMaterial;
        public int upgradedLevel;
        public List<Texture?> vehicleColors = new();
        public List<UpgradeLevels> upgradeLevels = new();
    }

    /// <summary>One upgrade step: the bar fills of the vehicle once bought, and its price.</summary>
    public class UpgradeLevels
    {
        public float topSpeed, acceleration, handling, braking;
        public int price;
    }

    public SceneObject? vehicleSelectionPanel, customizationPanel;
    public UiText? vehicleName, vehiclePrice, upgradeLevel, upgradePrice;
    public UiImage? vehicleLockedImage;
    public UiPushButton? selectButton, buyButton, customizeButton;
    public UiImage? topspeed_Statbar, topspeed_Upgradebar, acceleration_Statbar, acceleration_Upgradebar;
    public UiImage? handling_Statbar, handling_Upgradebar, braking_Statbar, braking_Upgradebar;

    public bool shouldRotateVehicle = true;
    public float rotateSpeed = 2f;
    public int playerVehicleIndex;
    public Vector3 initialRotation;
    public float maxUpgradeLevel;

    MenuVehicle? ShownVehicle => (uint)playerVehicleIndex < (uint)menuVehicles.Count ? menuVehicles[playerVehicleIndex] : null;

    /// <summary>
    /// Turns stored flags into lock states: a vehicle or track the scene marks unlocked is stored as unlocked,
    /// and a flag once stored stays set. Then the upgrade levels and paints are read back.
    /// </summary>
    public void CheckUnlockState()
    {
        foreach (var v in menuVehicles)
        {
            if (v.unlocked) Preferences.SetInt(v.name, 1);
            v.unlocked = StoredValues.GetInt(v.name, 0) != 0;
        }
        foreach (var t in raceTracks)
        {
            if (t.unlocked) Preferences.SetInt(t.trackName, 1);
            t.unlocked = StoredValues.GetInt(t.trackName, 0) != 0;
        }
        LoadVehicleUpgradeLevels();
        LoadVehicleColors();
    }

    /// <summary>Shows only the stored vehicle's model; every model's turn is reset to the same start.</summary>
    public void InitializeVehicles()
    {
        playerVehicleIndex = LoadVehicleIndex();
        for (int i = 0; i < menuVehicles.Count; i++)
        {
            var model = menuVehicles[i].vehicle;
            if (model == null) continue;
            initialRotation = model.Transform.EulerAngles;
            if (i != playerVehicleIndex) model.SetActive(false);
        }
    }

    public int LoadVehicleIndex() => StoredValues.GetInt(PreferenceKeys.PlayerVehicleIndex, 0);

    public void SaveVehicleIndex(int index) => Preferences.SetInt(PreferenceKeys.PlayerVehicleIndex, index);

    public void SelectVehicle()
    {
        SaveVehicleIndex(playerVehicleIndex);
        Back();
    }

    public void Bike(int index)
    {
        PlayButtonSFX();
        playerVehicleIndex = index;
        SelectedVehical();
    }

    public void Next() => Step(1);
    public void Prev() => Step(-1);

    void Step(int by)
    {
        PlayButtonSFX();
        if (menuState == MenuState.TrackSelection) trackIndex += by;
        else if (menuState == MenuState.Garage) playerVehicleIndex += by;
    }

    /// <summary>Shows the chosen vehicle's model in the garage (turning it a step) and hides the others.</summary>
    public void SelectedVehical() => ShowVehicles(showChosen: menuState == MenuState.Garage);

    /// <summary>Hides every vehicle model; the chosen one still takes its turning step.</summary>
    public void SelectVehicleOff() => ShowVehicles(showChosen: false);

    void ShowVehicles(bool showChosen)
    {
        for (int i = 0; i < menuVehicles.Count; i++)
        {
            var model = menuVehicles[i].vehicle;
            if (model == null) continue;
            if (i == playerVehicleIndex)
            {
                model.SetActive(showChosen);
                if (shouldRotateVehicle) model.Transform.Rotate(new Vector3(0f, rotateSpeed * GameTime.DeltaTime, 0f));
            }
            else
            {
                model.SetActive(false);
                model.Transform.EulerAngles = initialRotation;
            }
        }
    }

    public void LoadVehicleUpgradeLevels()
    {
        foreach (var v in menuVehicles)
            v.upgradedLevel = StoredValues.GetInt(PreferenceKeys.UpgradeLevel(v.resourceName), 0);
    }

    public void LoadVehicleColors()
    {
        foreach (var v in menuVehicles)
        {
            string key = PreferenceKeys.VehicleColor(v.resourceName);
            if (!Preferences.HasKey(key)) continue;
            int index = StoredValues.GetInt(key, -1);
            if (v.bodyMaterial == null || (uint)index >= (uint)v.vehicleColors.Count)
            {
                Log.Warning($"Stored colour {index} of '{v.resourceName}' is not one of its paints; keeping its paint.");
                continue;
            }
            v.bodyMaterial.MainTexture = v.vehicleColors[index];
        }
    }

    void ShowGarageSubPanels(bool selection)
    {
        vehicleSelectionPanel?.SetActive(selection);
        customizationPanel?.SetActive(!selection);
    }

    partial void RefreshGarage()
    {
        SelectedVehical();
        var v = ShownVehicle;
        if (v == null) return;
        if (vehicleName != null) vehicleName.Text = v.name;
        selectButton?.SceneObject.SetActive(v.unlocked);
        vehicleLockedImage?.SceneObject.SetActive(!v.unlocked);
    }
}
