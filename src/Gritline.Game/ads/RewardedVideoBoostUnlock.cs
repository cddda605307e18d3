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

    protected override void OnFrame()
    {
        if (OfferButton == null || !OfferButton.ActiveInHierarchy) return;
        bool key = Input.GetKeyDown(offerKey) && !IsDrivingKey(offerKey);
        if (key || Input.GetGamepadButtonDown(offerPad)) OfferButton.GetComponent<UiPushButton>()?.Click();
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
    }

    /// <summary>Whether the boost button is out of sight, waiting for its unlock.</summary>
    public bool IsButtonAway => movedAway;
}
