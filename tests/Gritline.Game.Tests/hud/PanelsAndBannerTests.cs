/*
 * Checks that the results and pause cards share the screen with the rectangle advertisement
 * without being covered by it. The test loads a race scene with the real display on an advertising
 * fixture, then switches each panel on and off. It compares the card's rectangle with the
 * banner's, which BannerOnScreen looks up on the overlay, and expects the card back in the centre
 * once the banner is hidden.
 */
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race display's results and pause cards next to the rectangle banner that comes with them.</summary>
public sealed class PanelsAndBannerTests : IDisposable
{
    /// <summary>
    /// The screen size is static, so the reference size is put back for the tests that follow.
    /// </summary>
    public void Dispose() => Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_results_and_pause_cards_step_aside_for_the_rectangle_banner_and_come_back_after_it(int width, int height)
    {
        Screen.SetSize(width, height);
        // Assigned by the race builder given to the fixture below, and null until that builder has
        // run.
        RaceUI ui = null!;
        // No interstitial to cover the results: the rectangle banner stays beside them.
        var settings = AdsFixture.Filling();
        settings.Ads.ProductionUnits.Remove(AdsFixture.Interstitial);
        var f = new AdsFixture(settings, race: () => ui = RaceHud.Build()).Initialized();
        Scenes.LoadNow("Race");
        f.host.RunFrames(2);
        var screen = new Rect(0f, 0f, width, height);

        foreach (var panel in new[] { ui.raceCompletePanel!, ui.pausePanel! })
        {
            var card = panel.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!;
            panel.SetActive(true);
            // A little longer than the fixture's latency, so the banner has had time to arrive.
            f.host.RunSeconds(AdsFixture.Latency + 0.2f);
            Assert.True(f.ads.RectBannerAdObject!.IsVisible, "the panel did not bring the banner");
            var banner = BannerOnScreen();
            Assert.False(banner.Overlaps(card.ScreenRect), $"{panel.Name}'s card {card.ScreenRect} is under the banner {banner} at {width}x{height}");
            Assert.True(Inside(card.ScreenRect, screen), $"{panel.Name}'s card {card.ScreenRect} leaves the {width}x{height} screen");

            panel.SetActive(false);
            f.host.RunFrames(2);
            Assert.False(f.ads.RectBannerAdObject.IsVisible);
            // The panel comes back but its banner is hidden by hand, so the card has no reason to
            // stand aside. At 1280x720 its centre must then lie between 639 and 641 across and 359
            // and 361 down.
            panel.SetActive(true);
            f.ads.HideRectBanner();
            f.host.RunFrames(2);
            var centre = card.ScreenRect.Center;
            Assert.InRange(centre.X, width / 2f - 1f, width / 2f + 1f);
            Assert.InRange(centre.Y, height / 2f - 1f, height / 2f + 1f);
            panel.SetActive(false);
        }
    }

    /// <summary>Where the services drew the banner: the rectangle of its element on their overlay.</summary>
    static Rect BannerOnScreen()
    {
        // A missing overlay or banner throws, so the overlap check cannot pass on a rectangle that
        // was never drawn.
        var overlay = SceneObject.Find("SDK overlay") ?? throw new InvalidOperationException("no overlay");
        foreach (var t in overlay.Transform.DepthFirst())
            if (t.Name.StartsWith("MediumRectangle ad", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy)
                return t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        throw new InvalidOperationException("the banner is not drawn");
    }

    /// <summary>
    /// Half a pixel of slack on each side allows for rounding in the scaled layout.
    /// </summary>
    static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;
}
