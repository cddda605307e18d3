using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Shows the banner bar's strip only while the small banner is on screen, so a screen without one has no empty slot.</summary>
public sealed class BannerBacking : Behaviour
{
    public SceneObject? strip;

    protected override void OnLateFrame()
    {
        if (strip == null) return;
        var banner = AdsManagerScript.Instance.Exists() ? AdsManagerScript.Instance!.smallBannerAdObject : null;
        bool show = banner is { IsVisible: true } && banner.Position == AdPosition.Top && !SimulatedSdk.HoldingGame;
        if (strip.ActiveSelf != show) strip.SetActive(show);
    }
}
