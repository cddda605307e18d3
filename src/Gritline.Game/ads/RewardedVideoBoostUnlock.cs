using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// The race display's offer of the nitro boost button: 45 seconds into the race scene an offer button appears;
/// watching a rewarded video to its end unlocks the button for good ("HasNos"). Until then the button is out of
/// sight. Keyboard and pad nitro work whatever this says; the unlock is the on-screen button's.
/// </summary>
public class RewardedVideoBoostUnlock : Behaviour
{
    public const float OfferDelay = 45f;
    /// <summary>How far the locked button moves in its own canvas units: off any screen the canvas fills.</summary>
    public static readonly Vector2 OutOfSight = new(100000f, 0f);

    public UiImage? NosButton;
    public SceneObject? OfferButton;
    public SceneObject? offerPanel;
    public Vector3 pos;

    /// <summary>Opens the offer without a pointer: the race display's canvas takes no arrows (they steer).</summary>
    public Key offerKey = Key.O;
    public GamepadButton offerPad = GamepadButton.Select;

    bool movedAway;
    bool holding;

    protected override void OnFrame()
    {
        // However the panel went (a button of its own, the scene going), the race it held goes on.
        if (holding && !IsOfferOpen) Release();
        if (OfferButton == null || !OfferButton.ActiveInHierarchy || IsOfferOpen) return;
        bool key = Input.GetKeyDown(offerKey) && !IsDrivingKey(offerKey);
        if (key || Input.GetGamepadButtonDown(offerPad)) OfferButton.GetComponent<UiPushButton>()?.Click();
    }

    /// <summary>Whether the offer panel is up (the race is held meanwhile).</summary>
    public bool IsOfferOpen => offerPanel.Exists() && offerPanel!.ActiveInHierarchy;

    /// <summary>
    /// The offer button: shows the offer panel and holds the race while the player reads it, as the pause
    /// would, so the opponents do not drive away meanwhile. Not over a paused race: the pause panel is up.
    /// </summary>
    public void OpenOffer()
    {
        if (!offerPanel.Exists() || IsOfferOpen) return;
        var race = RaceManager.instance;
        if (race.Exists() && race!.racePaused) return;
        offerPanel!.SetActive(true);
        holding = race.Exists();
        if (holding) race!.HoldRace(true);
    }

    /// <summary>"No thanks", Escape or the pad's B: the panel goes and the race goes on where it stood.</summary>
    public void DeclineOffer()
    {
        offerPanel?.SetActive(false);
        Release();
    }

    void Release()
    {
        if (!holding) return;
        holding = false;
        var race = RaceManager.instance;
        if (race.Exists()) race!.HoldRace(false);
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    /// <summary>A key the player bound to driving keeps driving.</summary>
    static bool IsDrivingKey(Key key)
    {
        for (int a = 0; a < PlayerBindings.ActionCount; a++)
            for (int slot = 0; slot < PlayerBindings.KeySlots; slot++)
                if (PlayerBindings.KeyOf((PlayerAction)a, slot) == key) return true;
        return false;
    }

    protected override void OnStart()
    {
        bool unlocked = Preferences.GetInt(PreferenceKeys.HasNos) == 1;
        if (unlocked && NosButton != null) NosButton.Enabled = true;
        CallLater(nameof(GiveOffer), OfferDelay);
        // An unlocked button stays where the display put it; a locked one waits out of sight.
        if (!unlocked) MoveAway();
    }

    void MoveAway()
    {
        var rect = NosButton?.RectTransform;
        if (rect == null || movedAway) return;
        pos = new Vector3(rect.AnchoredPosition, 0f);
        rect.AnchoredPosition += OutOfSight;
        movedAway = true;
    }

    void MoveBack()
    {
        var rect = NosButton?.RectTransform;
        if (rect == null || !movedAway) return;
        rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
        movedAway = false;
    }

    public void GiveOffer() => OfferButton?.SetActive(true);

    public void ShowRewardedVideo()
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists()) ads!.ShowRewardedAd(OnSuccess);
        offerPanel?.SetActive(false);
        OfferButton?.SetActive(false);
        // The ad holds the game itself while it plays; without one the race goes on at once.
        Release();
    }

    public void OnSuccess()
    {
        Log.Info("RewardedVideoSuccess");
        Preferences.SetInt(PreferenceKeys.HasNos, 1);
        Preferences.Save();
        // Earned is earned, even if the race display has gone meanwhile.
        if (!Exists) return;
        MoveBack();
        if (NosButton != null) NosButton.Enabled = true;
        OfferButton?.SetActive(false);
        offerPanel?.SetActive(false);
        Release();
    }

    /// <summary>Whether the boost button is out of sight, waiting for its unlock.</summary>
    public bool IsButtonAway => movedAway;
}
