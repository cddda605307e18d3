namespace Gritline.Game;

/// <summary>Two button actions for trying the ad points by hand.</summary>
public class Test : Behaviour
{
    public void ShowBanner() => Log.Info("***** ADS : Showing Banner ******");

    public void ShowSettingAd() { }
}
