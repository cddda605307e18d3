using Gritline.Platform;

namespace Gritline.Game;

// Pause, restart and exit, the keys of each panel, and the pause when the window loses the player.
public partial class RaceUI
{
    public const string PauseButtonName = "Pause_UI";

    bool leaving;
    UiPushButton? pauseButton;
    bool respawnKeyTaken;

    /// <summary>
    /// True while the respawn key that was down when the panels last changed (Return pressing Resume, say) is
    /// still held: the driver must not read it as a call for a respawn.
    /// </summary>
    public static bool RespawnKeyTakenByPanels => instance.Exists() && instance!.respawnKeyTaken;

    /// <summary>Binds the on-screen pause button, if the scene has one.</summary>
    public void MobileUI()
    {
        if (pauseButton != null) return;
        pauseButton = SceneObject.Find(PauseButtonName)?.GetComponent<UiPushButton>();
        pauseButton?.OnClick.AddListener(PauseResume);
    }

    /// <summary>Pauses a running race or resumes a paused one.</summary>
    public void PauseResume()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.HideRectBanner();
        var race = RaceManager.instance;
        if (race.Exists()) race!.PauseRace();
    }

    /// <summary>Races this track again, after the screen has faded out.</summary>
    public void Restart()
    {
        if (leaving) return;
        var race = RaceManager.instance;
        if (race.Exists() && race!.racePaused)
        {
            var ads = AdsManagerScript.Instance;
            if (ads.Exists()) ads!.HideRectBanner();
            PauseResume();
        }
        Leave(Scenes.ActiveName);
    }

    /// <summary>Back to the menu, after the screen has faded out.</summary>
    public void Exit()
    {
        if (leaving) return;
        var race = RaceManager.instance;
        if (race.Exists() && race!.racePaused) PauseResume();
        Leave(menuScene);
    }

    void Leave(string scene)
    {
        leaving = true;
        if (fadeOnExit && screenFade != null) StartTask(ScreenFadeIn(2f * fadeSpeed, scene));
        else Scenes.Load(scene);
    }

    /// <summary>True once restart or exit has begun: the scene is on its way out.</summary>
    public bool IsLeaving => leaving;

    /// <summary>Pausing belongs to a running race: after it there would be no panel to leave the pause by.</summary>
    bool CanPause
    {
        get
        {
            var race = RaceManager.instance;
            return race.Exists() && !race!.raceCompleted && !race.raceKO && !race.viewingReplay && !leaving;
        }
    }

    void HandleKeys()
    {
        if (!PlayerBindings.Held(PlayerAction.Respawn)) respawnKeyTaken = false;
        if (leaving || UiSystem.Current.IsEditingText) return;
        bool back = Input.GetKeyDown(Key.Escape);   // the pad's B is Escape too
        if (RatingRequestOpen)
        {
            if (back) OnCross();
            return;
        }
        // The offer holds the race: back declines it, and there is no pausing a race that already stands still.
        if (nitroOffer.Exists() && nitroOffer!.IsOfferOpen)
        {
            if (back) nitroOffer.DeclineOffer();
            return;
        }
        var race = RaceManager.instance;
        if (!race.Exists()) return;
        if (race!.viewingReplay)
        {
            if (back) replayControls.exitReplay?.Click();
            return;
        }
        bool pauseKey = back || PlayerBindings.Pressed(PlayerAction.Pause);
        if (pauseKey && CanPause) PauseResume();
    }

    // A race that loses the window (another window takes the keyboard, or it is minimised) pauses itself; it
    // stays paused when the player comes back, so nothing happens before they are ready.
    protected override void OnFocus(bool focused)
    {
        if (!focused) PauseForAbsence();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) PauseForAbsence();
    }

    void PauseForAbsence()
    {
        // An ad of our own took the focus: it holds the race itself, and the player comes back to it running.
        if (SimulatedSdk.HoldingGame) return;
        var race = RaceManager.instance;
        // The offer panel holds the race as well: the player comes back to it as they left it.
        if (CanPause && !race!.racePaused && !race.raceHeld) PauseResume();
    }
}
