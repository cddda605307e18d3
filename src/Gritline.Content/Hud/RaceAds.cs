using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The ad points of a race display: the pause and results panels show the rectangle banner and an interstitial
/// when they open, and the offer of the nitro boost button (a rewarded video) comes 45 seconds in.
/// </summary>
public static class RaceAds
{
    public static RewardedVideoBoostUnlock? Place(RaceUI ui)
    {
        ui.pausePanel?.AddComponent<Enable_DisableAdds_Script>();
        ui.raceCompletePanel?.AddComponent<Enable_DisableAdds_Script>();

        var race = ui.racePanel?.Transform;
        var panels = ui.pausePanel?.Transform.Parent;
        var nitro = race?.Find("Nitro_UI")?.SceneObject.GetComponent<UiImage>();
        var offerButton = race?.Find("OfferButton")?.SceneObject;
        var offerPanel = panels?.Find("OfferPanel")?.SceneObject;
        var card = offerPanel?.Transform.Find("Card");
        var watch = card?.Find("WatchVideo")?.SceneObject.GetComponent<UiPushButton>();
        var decline = card?.Find("NoThanks")?.SceneObject.GetComponent<UiPushButton>();
        var open = offerButton?.GetComponent<UiPushButton>();
        if (nitro == null || offerButton == null || offerPanel == null || watch == null || decline == null || open == null)
        {
            Log.Warning("The race display has no nitro offer (its button, offer or panel is missing).");
            return null;
        }
        var unlock = ui.racePanel!.AddComponent<RewardedVideoBoostUnlock>();
        unlock.NosButton = nitro;
        unlock.OfferButton = offerButton;
        unlock.offerPanel = offerPanel;
        ui.nitroOffer = unlock;
        watch.OnClick.AddCall(unlock, nameof(RewardedVideoBoostUnlock.ShowRewardedVideo));
        decline.OnClick.AddCall(unlock, nameof(RewardedVideoBoostUnlock.DeclineOffer));
        // The offer button opens the offer panel, which holds the race, with "Watch video" in focus.
        open.OnClick.AddListener(() =>
        {
            unlock.OpenOffer();
            if (unlock.IsOfferOpen) UiSystem.Current.SetSelected(watch);
        });
        // Say how to reach it without a pointer, with the key or the pad button in the player's hands.
        var label = offerButton.GetComponentInChildren<UiText>(includeInactive: true);
        if (label != null)
        {
            var hint = label.SceneObject.AddComponent<ControlHint>();
            hint.key = unlock.offerKey;
            hint.pad = unlock.offerPad;
            hint.keyboardFormat = hint.padFormat = label.Text + "  ({0})";
        }
        return unlock;
    }
}
