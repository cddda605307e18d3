using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Shows the touch-steering or the tilt layout, as the player chose in the settings, and tells the player's
/// input which steering method goes with it.
/// </summary>
public sealed class MobileControlManager : Behaviour
{

    /// <summary>The manager of the current race scene; null once its object is gone or its engine was replaced.</summary>
    public static MobileControlManager? instance { get => field.IfAlive(); set; }

    public SceneObject? touchPanel;
    public SceneObject? tiltPanel;

    protected override void OnCreate()
    {
        instance = this;
        if (!Preferences.HasKey(PreferenceKeys.MobileControlType)) Preferences.SetString(PreferenceKeys.MobileControlType, "Touch");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateControls(PlayerControl control)
    {
        switch (StoredValues.GetChoice(PreferenceKeys.MobileControlType, "", PreferenceKeys.TouchControl, PreferenceKeys.TiltControl))
        {
            case "Touch":
                ShowPanels(touch: true);
                control.steerType = PlayerControl.SteerType.TouchSteer;
                break;
            case "Tilt":
                ShowPanels(touch: false);
                control.steerType = PlayerControl.SteerType.TiltToSteer;
                break;
            // Anything else was not written by the settings screen: leave the scene as it was built.
        }
    }

    void ShowPanels(bool touch)
    {
        if (touchPanel.Exists()) touchPanel!.SetActive(touch);
        if (tiltPanel.Exists()) tiltPanel!.SetActive(!touch);
    }
}
