using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The game's advertising controller, as far as the race screens call it. Until the advertising layer is
/// initialised every request takes the "not initialised" way: a log line when logs are on, and nothing shown.
/// </summary>
public class AdsManagerScript : Behaviour
{
    /// <summary>The first controller made; it lives as long as the process.</summary>
    public static AdsManagerScript? Instance;

    public bool showLogs;
    public bool isAdMobInitialized;

    protected override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    public void ShowSmallBanner()
    {
        if (!isAdMobInitialized) EasyLog.Log("Show TopRight Banner : Admob not initialzied.");
    }

    public void HideSmallBanner() => EasyLog.Log("Hide topright Banner Ad");

    public void ShowRectBanner()
    {
        if (!isAdMobInitialized) EasyLog.Log("Rect Banner : Admob not initialzied.");
    }

    public void HideRectBanner() => EasyLog.Log("Hide Rect Banner.");
}
