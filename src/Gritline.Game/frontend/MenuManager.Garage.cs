using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

// The garage side of the menu: the vehicles on show, which vehicles and tracks are unlocked, browsing and
// selecting. Buying, upgrading, repainting and the per-frame refresh of the two garage screens are in
// MenuManager.GarageShop.cs.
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
        /// <summary>What the player calls each paint ("Factory", "Flames"), in the order of the colours.</summary>
        public List<string> colorNames = new();
    }

    /// <summary>One upgrade step: the bar fills of the vehicle once bought, and its price.</summary>
    public class UpgradeLevels
    {
        public float topSpeed, acceleration, handling, braking;
        public int price;
    }

    /// <summary>The garage panel holds one slot per vehicle from this child on; a slot's second child is its lock badge.</summary>
    public const int VehicleSlotChild = 5;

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
            v.unlocked = StoredValues.GetInt(v.name, 0) != 0 || WonUnderResourceName(v);
        }
        foreach (var t in raceTracks)
        {
            if (t.unlocked) Preferences.SetInt(t.trackName, 1);
            t.unlocked = StoredValues.GetInt(t.trackName, 0) != 0;
        }
        LoadVehicleUpgradeLevels();
        LoadVehicleColors();
    }

    /// <summary>
    /// Race rewards used to store a won vehicle under its template's name ("Quadbike2") while the garage reads
    /// its display name ("Quadbike 2"): such a win still counts, and is copied under the display name so that
    /// everything reading the flag agrees. The old key stays where it is.
    /// </summary>
    bool WonUnderResourceName(MenuVehicle v)
    {
        if (v.resourceName.Length == 0 || v.resourceName == v.name) return false;
        if (StoredValues.GetInt(v.resourceName, 0) == 0) return false;
        Log.Info($"'{v.name}' was won under its template name '{v.resourceName}'; it is unlocked.");
        Preferences.SetInt(v.name, 1);
        return true;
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

    /// <summary>
    /// The vehicle the player selected. A stored index outside the list, or one of a vehicle still locked (a
    /// hand-edited or damaged store), is reported and replaced by the first unlocked vehicle.
    /// </summary>
    public int LoadVehicleIndex()
    {
        int stored = StoredValues.GetInt(PreferenceKeys.PlayerVehicleIndex, 0);
        if (menuVehicles.Count == 0) return 0;
        if ((uint)stored < (uint)menuVehicles.Count && menuVehicles[stored].unlocked) return stored;
        int fallback = FirstUnlockedVehicle();
        string why = (uint)stored < (uint)menuVehicles.Count ? $"'{menuVehicles[stored].name}' is locked" : $"there are {menuVehicles.Count} vehicles";
        Log.Warning($"Stored vehicle {stored} cannot be raced ({why}); selecting '{menuVehicles[fallback].name}'.");
        SaveVehicleIndex(fallback);
        return fallback;
    }

    int FirstUnlockedVehicle()
    {
        for (int i = 0; i < menuVehicles.Count; i++)
            if (menuVehicles[i].unlocked) return i;
        return 0;
    }

    public void SaveVehicleIndex(int index) => Preferences.SetInt(PreferenceKeys.PlayerVehicleIndex, index);

    /// <summary>The vehicle a race started now would use: the selected one, never a locked one on display.</summary>
    public MenuVehicle? RaceVehicle => menuVehicles.Count == 0 ? null : menuVehicles[LoadVehicleIndex()];

    /// <summary>Selects the vehicle on show and goes back; a locked one cannot be selected.</summary>
    public void SelectVehicle()
    {
        if (ShownVehicle is { unlocked: false } locked)
        {
            PlayButtonSFX();
            ShowGarageMessage(locked.name + " is locked.");
            return;
        }
        SaveVehicleIndex(playerVehicleIndex);
        Back();
    }

    /// <summary>
    /// The garage's way to the race: the vehicle on show goes racing when it is the player's, otherwise the
    /// selected one does and the garage turns back to it.
    /// </summary>
    public void RaceWithShownVehicle()
    {
        if (ShownVehicle is { unlocked: true }) SaveVehicleIndex(playerVehicleIndex);
        else playerVehicleIndex = LoadVehicleIndex();
        ToTrackSelection();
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

    bool GarageOnShow => menuState is MenuState.Garage or MenuState.Customization;

    /// <summary>
    /// Shows the chosen vehicle's model on the turntable while a garage screen is up (turning it a step) and
    /// hides the others. The customization screen keeps it in view too: that is where it is repainted.
    /// </summary>
    public void SelectedVehical() => ShowVehicles(showChosen: GarageOnShow);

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

    /// <summary>Reads every vehicle's upgrade steps; a stored level it does not have is reported and held to its steps.</summary>
    public void LoadVehicleUpgradeLevels()
    {
        foreach (var v in menuVehicles)
        {
            int stored = StoredValues.GetInt(PreferenceKeys.UpgradeLevel(v.resourceName), 0);
            int level = Math.Clamp(stored, 0, v.upgradeLevels.Count);
            if (level != stored)
                Log.Warning($"Stored upgrade level {stored} of '{v.resourceName}' is outside 0..{v.upgradeLevels.Count}; it shows level {level}.");
            v.upgradedLevel = level;
        }
    }

    /// <summary>
    /// Puts each vehicle's stored paint on its body material. The material is the race template's own and
    /// lives as long as the game, so a vehicle with no stored paint (a new player, or after a reset) gets its
    /// first, factory, paint back rather than keeping the last one of an erased store.
    /// </summary>
    public void LoadVehicleColors()
    {
        foreach (var v in menuVehicles)
        {
            if (v.bodyMaterial == null || v.vehicleColors.Count == 0) continue;
            string key = PreferenceKeys.VehicleColor(v.resourceName);
            if (!Preferences.HasKey(key))
            {
                v.bodyMaterial.MainTexture = v.vehicleColors[0];
                continue;
            }
            int index = StoredValues.GetInt(key, -1);
            if ((uint)index >= (uint)v.vehicleColors.Count || v.vehicleColors[index] == null)
            {
                Log.Warning($"Stored colour {index} of '{v.resourceName}' is not one of its {v.vehicleColors.Count} paints; keeping its paint.");
                continue;
            }
            v.bodyMaterial.MainTexture = v.vehicleColors[index];
        }
    }

    /// <summary>The colour index the vehicle wears now, or -1 when its paint is none of its colours.</summary>
    public static int ColorIndexOf(MenuVehicle v) =>
        v.bodyMaterial == null ? -1 : v.vehicleColors.IndexOf(v.bodyMaterial.MainTexture);

    void ShowGarageSubPanels(bool selection)
    {
        vehicleSelectionPanel?.SetActive(selection);
        customizationPanel?.SetActive(!selection);
    }

    /// <summary>The slot of vehicle <paramref name="index"/> on the garage panel, or null when the panel has none.</summary>
    public SceneObject? VehicleSlot(int index)
    {
        int child = index + VehicleSlotChild;
        if (garagePanel == null || index < 0 || child >= garagePanel.Transform.ChildCount) return null;
        return garagePanel.Transform.GetChild(child).SceneObject;
    }

    /// <summary>The lock badge of vehicle <paramref name="index"/>'s slot, or null.</summary>
    public SceneObject? VehicleLockBadge(int index)
    {
        var slot = VehicleSlot(index);
        return slot != null && slot.Transform.ChildCount > 1 ? slot.Transform.GetChild(1).SceneObject : null;
    }

    static readonly string[] namedVehicles = { "Quadbike 1", "Quadbike 2", "Quadbike 3" };

    /// <summary>A won quad shows unlocked the frame after its flag is stored, badge down.</summary>
    partial void UpdateNamedUnlockBadges()
    {
        for (int i = 0; i < namedVehicles.Length && i < menuVehicles.Count; i++)
        {
            var badge = VehicleLockBadge(i);
            if (badge == null || !badge.ActiveSelf) continue;
            if (!Preferences.HasKey(namedVehicles[i]) || StoredValues.GetInt(namedVehicles[i], 0) != 1) continue;
            badge.SetActive(false);
            menuVehicles[i].unlocked = true;
        }
    }
}
