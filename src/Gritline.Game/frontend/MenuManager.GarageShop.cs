using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

// The garage's two screens frame by frame, and what the player spends there: buying a vehicle, its upgrade
// steps, and its paint (free).
public partial class MenuManager
{
    /// <summary>A line that tells the player why a purchase did not happen; it fades after a few seconds.</summary>
    public UiText? garageMessage;
    /// <summary>Optional: the upgrade level of the vehicle on show, on the vehicle selection screen ("2 / 3").</summary>
    public UiText? vehicleUpgradeSummary;
    /// <summary>Optional: the button that buys the next upgrade step; it stops working once none is left.</summary>
    public UiPushButton? upgradeButton;

    public const float GarageMessageSeconds = 3f;
    const float StatBarRate = 5f, PreviewBarRate = 10f;

    float garageMessageUntil = -1f;

    // What the texts show now, so that a frame that changes nothing builds no string.
    MenuVehicle? shownGarageVehicle, shownCustomVehicle, shownSummaryVehicle;
    int shownGarageLock = -1, shownLevel = -1, shownSummaryLevel = -1;

    /// <summary>
    /// Page Up / Page Down (or Q / E) and the pad's shoulder buttons browse the vehicles from anywhere on the
    /// vehicle selection screen, so the focus can stay on the buttons.
    /// </summary>
    void HandleBrowseKeys()
    {
        if (UiSystem.Current.IsEditingText) return;
        if (Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.Q) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) Prev();
        else if (Input.GetKeyDown(Key.PageDown) || Input.GetKeyDown(Key.E) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) Next();
    }

    partial void RefreshGarage()
    {
        HandleBrowseKeys();
        SelectedVehical();
        FadeGarageMessage();
        var v = ShownVehicle;
        if (v == null) return;
        if (vehicleName != null) vehicleName.Text = v.name;
        MoveStatBars(v);

        ShowSlotBadges();
        selectButton?.SceneObject.SetActive(v.unlocked);
        buyButton?.SceneObject.SetActive(!v.unlocked);
        customizeButton?.SceneObject.SetActive(v.unlocked);
        vehicleLockedImage?.SceneObject.SetActive(!v.unlocked);
        int locked = v.unlocked ? 0 : 1;
        if (!ReferenceEquals(v, shownGarageVehicle) || locked != shownGarageLock)
        {
            shownGarageVehicle = v;
            shownGarageLock = locked;
            if (vehiclePrice != null) vehiclePrice.Text = v.unlocked ? "" : FormatMoney(v.price);
        }
        ShowUpgradeSummary(v);
    }

    /// <summary>The steps bought, on the name plate of an owned vehicle; a locked one shows its price there.</summary>
    void ShowUpgradeSummary(MenuVehicle v)
    {
        int shown = v.unlocked ? v.upgradedLevel : -2;
        if (vehicleUpgradeSummary == null || (shownSummaryLevel == shown && ReferenceEquals(shownSummaryVehicle, v))) return;
        shownSummaryLevel = shown;
        shownSummaryVehicle = v;
        vehicleUpgradeSummary.Text = v.unlocked ? UpgradeSummary(v) : "";
    }

    partial void RefreshCustomization()
    {
        SelectedVehical();
        FadeGarageMessage();
        var v = ShownVehicle;
        if (v == null) return;
        if (vehicleName != null) vehicleName.Text = v.name;
        maxUpgradeLevel = v.upgradeLevels.Count;
        MoveStatBars(v);
        ShowSlotBadges();
        bool more = maxUpgradeLevel > v.upgradedLevel;
        if (!ReferenceEquals(v, shownCustomVehicle) || shownLevel != v.upgradedLevel)
        {
            shownCustomVehicle = v;
            shownLevel = v.upgradedLevel;
            if (upgradeLevel != null) upgradeLevel.Text = more ? UpgradeLevelText(v.upgradedLevel) : "Fully Upgraded!";
            if (upgradePrice != null) upgradePrice.Text = more ? UpgradePriceText(v.upgradeLevels[v.upgradedLevel].price) : "";
            if (upgradeButton != null) upgradeButton.Interactable = more;
        }
        ShowUpgradeSummary(v);
        if (!more) return;
        var next = v.upgradeLevels[v.upgradedLevel];
        float k = GameTime.DeltaTime * PreviewBarRate;
        MoveBar(topspeed_Upgradebar, next.topSpeed, k);
        MoveBar(acceleration_Upgradebar, next.acceleration, k);
        MoveBar(handling_Upgradebar, next.handling, k);
        MoveBar(braking_Upgradebar, next.braking, k);
    }

    /// <summary>Every slot shows its vehicle's lock badge, and the selected vehicle's slot its marker (the third child).</summary>
    void ShowSlotBadges()
    {
        int selected = Preferences.GetInt(PreferenceKeys.PlayerVehicleIndex, 0);
        for (int i = 0; i < menuVehicles.Count; i++)
        {
            var slot = VehicleSlot(i);
            if (slot == null) return;
            VehicleLockBadge(i)?.SetActive(!menuVehicles[i].unlocked);
            if (slot.Transform.ChildCount > 2) slot.Transform.GetChild(2).SceneObject.SetActive(i == selected);
        }
    }

    public static string UpgradeLevelText(int upgradedLevel) =>
        "Upgrade Level : " + (upgradedLevel + 1).ToString(CultureInfo.InvariantCulture);

    public static string UpgradePriceText(int price) => "Price : $" + price.ToString("N0", CultureInfo.InvariantCulture);

    static string UpgradeSummary(MenuVehicle v) =>
        v.upgradeLevels.Count == 0 ? "" :
        "UPGRADES " + v.upgradedLevel.ToString(CultureInfo.InvariantCulture) + " / " + v.upgradeLevels.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four stats a vehicle has now: its own at level 0, else those of the last step bought.</summary>
    public static (float topSpeed, float acceleration, float handling, float braking) StatsOf(MenuVehicle v)
    {
        if (v.upgradedLevel <= 0 || v.upgradedLevel > v.upgradeLevels.Count) return (v.topSpeed, v.acceleration, v.handling, v.braking);
        var u = v.upgradeLevels[v.upgradedLevel - 1];
        return (u.topSpeed, u.acceleration, u.handling, u.braking);
    }

    void MoveStatBars(MenuVehicle v)
    {
        var s = StatsOf(v);
        float k = GameTime.DeltaTime * StatBarRate;
        MoveBar(topspeed_Statbar, s.topSpeed, k);
        MoveBar(acceleration_Statbar, s.acceleration, k);
        MoveBar(handling_Statbar, s.handling, k);
        MoveBar(braking_Statbar, s.braking, k);
    }

    static void MoveBar(UiImage? bar, float target, float k)
    {
        if (bar != null) bar.FillAmount += (target - bar.FillAmount) * Math.Clamp(k, 0f, 1f);
    }

    partial void ClearUpgradePreviewBars()
    {
        foreach (var bar in new[] { topspeed_Upgradebar, acceleration_Upgradebar, handling_Upgradebar, braking_Upgradebar })
            if (bar != null) bar.FillAmount = 0f;
    }

    /// <summary>Buys the next upgrade step of the vehicle on show, when the balance covers it.</summary>
    public void UpgradeVehicle()
    {
        var v = ShownVehicle;
        if (v == null) return;
        maxUpgradeLevel = v.upgradeLevels.Count;
        if (maxUpgradeLevel <= v.upgradedLevel) return;
        PlayButtonSFX();
        int price = v.upgradeLevels[v.upgradedLevel].price;
        if (PlayerData.currency < price)
        {
            Log.Info("You do not have enough currency to purcahse this upgrade!");
            ShowGarageMessage("Not enough money: this upgrade costs " + FormatMoney(price) + ".");
            return;
        }
        PlayerData.DeductCurrency(price);
        v.upgradedLevel++;
        Preferences.SetInt(PreferenceKeys.UpgradeLevel(v.resourceName), v.upgradedLevel);
    }

    /// <summary>Repaints the vehicle on show with one of its colours; an index it does not have changes nothing.</summary>
    public void ChangeVehicleColor(int colorIndex)
    {
        PlayButtonSFX();
        var v = ShownVehicle;
        if (v == null || v.bodyMaterial == null || (uint)colorIndex >= (uint)v.vehicleColors.Count || v.vehicleColors[colorIndex] == null)
            return;
        v.bodyMaterial.MainTexture = v.vehicleColors[colorIndex];
        Preferences.SetInt(PreferenceKeys.VehicleColor(v.resourceName), colorIndex);
    }

    /// <summary>
    /// Buys the locked vehicle on show: its price comes off the balance and it is stored as unlocked. A balance
    /// that does not cover the price buys nothing and the player is told what it costs.
    /// </summary>
    public void BuyVehicle()
    {
        var v = ShownVehicle;
        if (v == null || v.unlocked) return;
        PlayButtonSFX();
        int price = Math.Max(0, v.price);
        if (PlayerData.currency < price)
        {
            Log.Info($"Not enough currency to buy {v.name}: it costs {price}, the balance is {PlayerData.currency}.");
            ShowGarageMessage("Not enough money: " + v.name + " costs " + FormatMoney(price) + ".");
            return;
        }
        if (price > 0) PlayerData.DeductCurrency(price);
        PlayerData.Unlock(v.name);
        v.unlocked = true;
        Log.Info($"Bought {v.name} for {price}.");
        ShowGarageMessage(v.name + " is yours!");
    }

    /// <summary>The message with the box it sits in, when it has one of its own.</summary>
    SceneObject MessageBox => garageMessage!.Transform.Parent is { } box && box.ChildCount == 1 ? box.SceneObject : garageMessage.SceneObject;

    void ShowGarageMessage(string text)
    {
        if (garageMessage == null) return;
        garageMessage.Text = text;
        MessageBox.SetActive(true);
        garageMessageUntil = GameTime.UnscaledTime + GarageMessageSeconds;
    }

    void FadeGarageMessage()
    {
        if (garageMessage == null || garageMessageUntil < 0f || GameTime.UnscaledTime < garageMessageUntil) return;
        garageMessageUntil = -1f;
        MessageBox.SetActive(false);
    }
}
