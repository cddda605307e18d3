
namespace Gritline.Game;

/// <summary>The advertising controller's log: its lines are written only while its logs are switched on.</summary>
public static class EasyLog
{
    public static void Log(string message)
    {
        var ads = AdsManagerScript.Instance;
        if (ads.Exists() && ads!.showLogs) Gritline.Platform.Data.Log.Info(message);
    }
}
