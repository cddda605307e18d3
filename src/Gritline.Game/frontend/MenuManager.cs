/*
 * Runs the main menu as a small state machine: menuState names the screen, UpdateUIPanels turns it
 * into active panels, and PanelChanged tells listeners about it. Startup prepares levels, unlocks,
 * vehicles and settings widgets; after that each frame first clamps the selection indexes, then
 * refreshes the screen on show, and handles the back key last. Buttons reach the state through
 * GoTo and Back, while race and replay launches set it to Loading themselves. Settings live in
 * their widgets while the screen is open and reach the store when Back leaves it. The exit
 * question is a panel on top of the current state, not a state of its own.
 */
using System.Collections;
using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The main menu: one state decides which panel shows, every state change goes through
/// <see cref="UpdateUIPanels"/>, and every frame <see cref="UpdateUIElements"/> refreshes the texts and bars of
/// the panel on show. The settings screen is kept in step with the store; the garage and the track selection
/// are further partial files of this class.
/// </summary>
public partial class MenuManager : Behaviour
{
    public enum MenuState { Main = 0, Garage = 1, Customization = 2, TrackSelection = 3, Settings = 4, Loading = 5, Replays = 6 }

    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static MenuManager? instance { get => field.IfAlive(); set; }

    /// <summary>
    /// Assigning this shows nothing by itself; UpdateUIPanels has to follow, as GoTo, Back and
    /// LoadTrack do.
    /// </summary>
    public MenuState menuState = MenuState.Main;
    public List<MenuVehicle> menuVehicles = new();
    public List<RaceTracks> raceTracks = new();

    public SceneObject? mainPanel, garagePanel, trackPanel, settingsPanel, loadingPanel;
    public SceneObject? exitPanel;

    public UiText? playerCurrency;

    public UiInputField? playerNameField;
    public UiSlider? soundVolumeSlider;
    public UiToggle? touchToggle, tiltToggle, autoAcceleration;

    /// <summary>
    /// Upper bound for a track's opponents, level presets included: with 4 here, level 4's preset
    /// of 5 opponents is cut to 4 on the next frame.
    /// </summary>
    public int maxOpponents = 5;

    public SceneObject? LoadingAds;

    /// <summary>Configuration: the developer's store page and the privacy policy, opened in the browser.</summary>
    public string moreAppsUrl = "https://gritline.example.com/games";
    public string privacyPolicyUrl = "https://gritline.example.com/privacy";

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first frame writes the text even when the
    /// balance is 0.
    /// </summary>
    int shownCurrency = int.MinValue;

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// InitializeLevels stores level 1 on a first start. ReturnFromReplay runs after the first
    /// UpdateUIPanels and may replace the panel shown there with the replays page, so PanelChanged
    /// can be raised twice during startup.
    /// </summary>
    protected override void OnStart()
    {
        Log.Info("***** ADS : Showing Banner ******");
        MenuAds.ShowSmallBanner();
        InitializeLevels();
        // The time scale is global, so a scene that left it at another value would otherwise carry
        // it into the menu.
        GameTime.TimeScale = 1f;
        UpdateUIPanels();
        CheckUnlockState();
        InitializeVehicles();
        LoadPreferenceValues();
        SelectedVehical();
        ReturnFromReplay();
    }

    protected override void OnFrame()
    {
        // AddLaps, AddOpponent and AddRaceType step their values without bounds, so clamping comes
        // before the refreshes that read them.
        ClampSelections();
        ShowCurrency();
        UpdateUIElements();
        UpdateNamedUnlockBadges();
        HandleBackInput();
    }

    /// <summary>Keeps every index inside its list; an empty list leaves its index at 0 and nothing to clamp.</summary>
    void ClampSelections()
    {
        // With 5 vehicles, stepping on from index 4 gives 5, which returns to 4 here; the lists
        // stop at their ends and do not wrap round.
        playerVehicleIndex = menuVehicles.Count > 0 ? Math.Clamp(playerVehicleIndex, 0, menuVehicles.Count - 1) : 0;
        trackIndex = raceTracks.Count > 0 ? Math.Clamp(trackIndex, 0, raceTracks.Count - 1) : 0;
        // AddRaceType ignores an index outside 1 to 6, so a step from 6 to 7 leaves the race type
        // alone and the index is back at 6 on the next frame.
        raceIndex = Math.Clamp(raceIndex, 1, 6);
        var track = CurrentTrack;
        if (track == null) return;
        // Math.Clamp throws when its upper bound is below the lower one, so a negative
        // maxOpponents counts as 0.
        track.opponents = Math.Clamp(track.opponents, 0, Math.Max(0, maxOpponents));
        track.laps = Math.Clamp(track.laps, 1, 1000);
    }

    void ShowCurrency()
    {
        // Without a text widget the remembered amount stays untouched, so a widget assigned later
        // still gets its text.
        if (playerCurrency == null || shownCurrency == PlayerData.currency) return;
        shownCurrency = PlayerData.currency;
        playerCurrency.Text = FormatMoney(shownCurrency);
    }

    /// <summary>"$ " and the amount with thousands separators, as every price and balance of the menu reads.</summary>
    public static string FormatMoney(int amount) => "$ " + amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The refresh of the panel on show.</summary>
    public void UpdateUIElements()
    {
        // Main, Loading and Replays have no refresh here: their content changes on events or, for
        // the loading bar, from the loading task.
        switch (menuState)
        {
            case MenuState.Garage: RefreshGarage(); break;
            case MenuState.Customization: RefreshCustomization(); break;
            case MenuState.TrackSelection: RefreshTrackPanel(); break;
            case MenuState.Settings: RefreshSettings(); break;
        }
    }

    /// <summary>
    /// Declared partial so that the calls above compile with or without a body.
    /// </summary>
    partial void RefreshGarage();
    partial void RefreshCustomization();
    partial void UpdateNamedUnlockBadges();

    void RefreshSettings()
    {
        // The volume follows the slider on every frame of this screen, so a drag is heard at once;
        // only Back stores it.
        if (soundVolumeSlider != null) SoundManager.MasterVolume = soundVolumeSlider.Value;
        if (touchToggle != null && tiltToggle != null)
        {
            // If both are on, touch wins, because its check runs first and leaves the second
            // nothing to do. A switch to tilt therefore needs touch to be off already, which is
            // how ToggleTilt leaves it. Both off is left as it is.
            if (touchToggle.IsOn) tiltToggle.IsOn = false;
            if (tiltToggle.IsOn) touchToggle.IsOn = false;
        }
    }

    // ---- states ----------------------------------------------------------------------------------------

    public void ToGarage() => GoTo(MenuState.Garage);
    public void ToTrackSelection() => GoTo(MenuState.TrackSelection);
    public void ToSettings() => GoTo(MenuState.Settings);
    public void ToCustomization() => GoTo(MenuState.Customization);

    void GoTo(MenuState state)
    {
        PlayButtonSFX();
        menuState = state;
        UpdateUIPanels();
    }

    /// <summary>One step back from the current state; from the main panel it quits.</summary>
    public void Back()
    {
        PlayButtonSFX();
        switch (menuState)
        {
            case MenuState.Main:
                App.Quit();
                break;
            case MenuState.Garage:
                // Browsing in the garage moves playerVehicleIndex, so leaving for the main panel
                // replaces it with the index LoadVehicleIndex returns. Going on to customization
                // or track selection keeps the browsed one.
                playerVehicleIndex = LoadVehicleIndex();
                menuState = MenuState.Main;
                break;
            case MenuState.Customization:
                menuState = MenuState.Garage;
                ClearUpgradePreviewBars();
                break;
            case MenuState.TrackSelection:
                menuState = MenuState.Garage;
                break;
            case MenuState.Settings:
                // The one place that writes the settings widgets to the store; leaving this screen
                // through GoTo would save nothing.
                StorePreferenceValues();
                DesktopSettings.Save();
                menuState = MenuState.Main;
                break;
            case MenuState.Replays:
                menuState = MenuState.Main;
                break;
            // A load cannot be stepped back from; HandleBackInput leaves this state out as well.
            case MenuState.Loading:
                break;
        }
        UpdateUIPanels();
    }

    partial void ClearUpgradePreviewBars();

    public void UpdateUIPanels()
    {
        switch (menuState)
        {
            case MenuState.Main:
                ShowPanels(main: true);
                SelectVehicleOff();
                break;
            case MenuState.Garage:
                MenuAds.ShowInterstitial();
                ShowPanels(garage: true);
                ShowGarageSubPanels(selection: true);
                break;
            case MenuState.Customization:
                ShowPanels(garage: true);
                // Customization uses the garage panel too; only this flag tells the two screens
                // apart.
                ShowGarageSubPanels(selection: false);
                break;
            case MenuState.TrackSelection:
                ShowPanels(track: true);
                break;
            case MenuState.Settings:
                ShowPanels(settings: true);
                SelectVehicleOff();
                break;
            case MenuState.Replays:
                ShowPanels(replays: true);
                SelectVehicleOff();
                break;
            case MenuState.Loading:
                MenuAds.ShowInterstitial();
                // With no argument this hides every panel it knows, the loading panel included, so
                // the loading panel must be switched on after it.
                ShowPanels();
                if (loadingPanel != null) loadingPanel.SetActive(true);
                break;
        }
        PanelChanged?.Invoke(menuState);
    }

    /// <summary>Raised after every panel refresh: the keyboard focus follows it to the new panel.</summary>
    public event Action<MenuState>? PanelChanged;

    /// <summary>
    /// Callers name only the panel they want and the defaults hide the others. The exit and reset
    /// questions are not touched, so they stay open across a panel refresh.
    /// </summary>
    void ShowPanels(bool main = false, bool garage = false, bool track = false, bool settings = false, bool replays = false)
    {
        mainPanel?.SetActive(main);
        replaysPanel?.SetActive(replays);
        garagePanel?.SetActive(garage);
        trackPanel?.SetActive(track);
        settingsPanel?.SetActive(settings);
        // Any refresh but the loading one means the menu is not loading (a launch that could not start).
        loadingPanel?.SetActive(false);
    }

    // ---- small operations --------------------------------------------------------------------------------

    public void PlayButtonSFX()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance!.PlaySound("Button", true);
    }

    /// <summary>
    /// The argument is ignored: pressing the toggle that is already on leaves it on, so the pair
    /// acts like radio buttons.
    /// </summary>
    public void ToggleTouch(bool _)
    {
        if (touchToggle != null) touchToggle.IsOn = true;
        if (tiltToggle != null) tiltToggle.IsOn = false;
    }

    public void ToggleTilt(bool _)
    {
        if (tiltToggle != null) tiltToggle.IsOn = true;
        if (touchToggle != null) touchToggle.IsOn = false;
    }

    /// <summary>Erases every stored key and hands out the starting balance, then re-reads the unlocks.</summary>
    public void ClearData()
    {
        // The level slots are not redrawn here; ConfirmClearData calls InitializeLevels afterwards
        // for that.
        PlayerData.ClearData();
        CheckUnlockState();
    }

    public void Exit_Clickbtn()
    {
        MenuAds.ShowInterstitial();
        exitPanel?.SetActive(true);
        SelectVehicleOff();
        // The state has not changed, but raising the event lets listeners react to the question;
        // they need IsExitDialogOpen to tell this from an ordinary refresh.
        PanelChanged?.Invoke(menuState);
    }

    public void Yes()
    {
        PlayButtonSFX();
        App.Quit();
    }

    public void No()
    {
        PlayButtonSFX();
        exitPanel?.SetActive(false);
        PanelChanged?.Invoke(menuState);
    }

    public bool IsExitDialogOpen => exitPanel != null && exitPanel.ActiveSelf;

    public void WaitforLoadingAds() => StartTask(LoadingAdsThenExitPanel());

    IEnumerator LoadingAdsThenExitPanel()
    {
        LoadingAds?.SetActive(true);
        yield return Wait.Seconds(1f);
        LoadingAds?.SetActive(false);
        exitPanel?.SetActive(true);
        SelectVehicleOff();
        // menuState is read after the one-second wait, so listeners get the state the menu is in
        // by then.
        PanelChanged?.Invoke(menuState);
    }

    public void MoreApps()
    {
        PlayButtonSFX();
        App.OpenUrl(moreAppsUrl);
    }

    public void P_PolicyBtn() => App.OpenUrl(privacyPolicyUrl);

    // ---- settings ----------------------------------------------------------------------------------------

    void StorePreferenceValues()
    {
        if (playerNameField != null) Preferences.SetString(PreferenceKeys.PlayerName, playerNameField.Text);
        if (soundVolumeSlider != null) Preferences.SetFloat(PreferenceKeys.Sound, soundVolumeSlider.Value);
        // With neither toggle on, the stored control type stays as it was.
        if (touchToggle != null && touchToggle.IsOn) Preferences.SetString(PreferenceKeys.MobileControlType, PreferenceKeys.TouchControl);
        if (tiltToggle != null && tiltToggle.IsOn) Preferences.SetString(PreferenceKeys.MobileControlType, PreferenceKeys.TiltControl);
        // A missing toggle counts as off and is stored as such, whereas the other missing widgets
        // leave their keys alone.
        bool auto = autoAcceleration != null && autoAcceleration.IsOn;
        Preferences.SetString(PreferenceKeys.AutoAcceleration, auto ? PreferenceKeys.True : PreferenceKeys.False);
    }

    /// <summary>Fills the settings widgets from the store.</summary>
    public void LoadPreferenceValues()
    {
        if (!Preferences.HasKey(PreferenceKeys.Sound))
        {
            if (soundVolumeSlider != null) soundVolumeSlider.Value = 1f;
        }
        else if (soundVolumeSlider != null)
        {
            // A stored volume outside the range is pulled in: 1.4 becomes 1.
            soundVolumeSlider.Value = Math.Clamp(StoredValues.GetFloat(PreferenceKeys.Sound, 1f), 0f, 1f);
        }

        if (Preferences.HasKey(PreferenceKeys.PlayerName) && playerNameField != null)
            playerNameField.Text = StoredValues.GetString(PreferenceKeys.PlayerName, playerNameField.Text);

        if (Preferences.HasKey(PreferenceKeys.MobileControlType))
        {
            var type = StoredValues.GetString(PreferenceKeys.MobileControlType, "");
            // A stored type that matches neither name leaves both toggles as they are.
            if (type == PreferenceKeys.TouchControl) SetControlToggles(touch: true);
            else if (type == PreferenceKeys.TiltControl) SetControlToggles(touch: false);
        }
        else
        {
            // Unlike the volume, whose default only reaches the slider, the default control type
            // is stored at once.
            Preferences.SetString(PreferenceKeys.MobileControlType, PreferenceKeys.TouchControl);
            SetControlToggles(touch: true);
        }

        if (autoAcceleration != null)
            autoAcceleration.IsOn = StoredValues.GetString(PreferenceKeys.AutoAcceleration, "") == PreferenceKeys.True;
    }

    void SetControlToggles(bool touch)
    {
        if (touchToggle != null) touchToggle.IsOn = touch;
        if (tiltToggle != null) tiltToggle.IsOn = !touch;
    }
}
