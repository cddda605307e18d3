/*
 * Runs the real window with simulated ads and checks the screenshot's pixels. Draw sets up the ad
 * settings, an engine and a camera that clears to blue, lets the test start an ad, then runs the
 * window briefly and loads its picture. Since the only house ad has a solid green picture, green
 * means the ad and blue means the game behind it.
 */
using Gritline.Platform.Desktop;
using Gritline.Platform.Sdk;

namespace Gritline.Platform.Tests;

/// <summary>The simulated ads as the window draws them: a banner at its edge, and an interstitial over everything.</summary>
public class SdkWindowTests
{
    const int Width = 320, Height = 240;
    const string Unit = "unit/window";

    static PngImage Draw(Action start)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritline-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Preferences.Store = PreferenceStore.InMemory();
            // Zero latencies let the ad load and appear well within the half-second run, and the
            // unit must be listed here because the tests request it by this name.
            SimulatedSdk.Configure(new SdkSettings
            {
                Ads = new AdsSettings
                {
                    Seed = 1, MinLatency = 0f, MaxLatency = 0f, InitializationLatency = 0f, ProductionUnits = { Unit },
                    HouseAds = { new HouseAd { Headline = "Green", Picture = () => Texture.Solid(new Color32(0, 255, 0), "green") } },
                },
            });
            var engine = Engine.CreateHeadless();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Blue;
            // The ad starts once the engine and camera exist but before the window runs, so the
            // run's last picture can show it.
            start();
            string shot = Path.Combine(folder, "frame.png");
            Assert.NotNull(OffscreenDisplay.Display);
            int exit = OffscreenDisplay.With(() => DesktopHost.Run(engine, new DesktopOptions
            {
                Width = Width, Height = Height, ScreenshotPath = shot, QuitAfterSeconds = 0.5f, ScreenshotFolder = folder,
            }));
            Assert.Equal(DesktopHost.ExitOk, exit);
            return PngImage.Load(shot);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Pixel (x, y) counted from the top-left, like the UI.</summary>
    static (int R, int G, int B) At(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>
    /// The thresholds leave room for small drawing differences, yet no colour can pass both tests.
    /// </summary>
    static bool IsGreen((int R, int G, int B) c) => c.G > 200 && c.R < 60 && c.B < 60;
    static bool IsBlue((int R, int G, int B) c) => c.B > 200 && c.R < 60 && c.G < 60;

    [OffscreenWindowFact]
    public void A_banner_is_drawn_at_its_edge_and_an_interstitial_covers_the_whole_window()
    {
        var banner = Draw(() =>
        {
            var view = new BannerView(Unit, AdSize.Banner, AdPosition.Bottom);
            view.LoadAd(new AdRequest());
        });
        // The banner's picture sits at its left end, at the bottom middle of the window; above it, the game.
        float scale = MathF.Sqrt(Width / 1280f * (Height / 720f));
        // Here scale is √(0.25 × 0.333) ≈ 0.289, so a banner 320 units wide starts at 160 - 46.2,
        // cut to 113. The sample 40 units in and 25 up lands at (124, 233).
        int left = (int)(Width / 2f - 160f * scale);
        Assert.True(IsGreen(At(banner, left + (int)(40f * scale), Height - (int)(25f * scale))), $"banner picture: {At(banner, left + 10, Height - 7)}");
        Assert.True(IsBlue(At(banner, Width / 2, Height / 2)), $"the game above the banner: {At(banner, Width / 2, Height / 2)}");

        // Show is called from the load callback, so the interstitial opens as soon as it has
        // loaded.
        var interstitial = Draw(() => InterstitialAd.Load(Unit, new AdRequest(), (ad, _) => ad!.Show()));
        Assert.True(IsGreen(At(interstitial, Width / 2, (int)(Height * 0.4f))), $"the ad's picture: {At(interstitial, Width / 2, (int)(Height * 0.4f))}");
        // Near the edges only the absence of blue is checked, as the ad's picture need not reach
        // that far.
        foreach (var (x, y) in new[] { (2, Height - 3), (Width - 3, Height / 2) })
            Assert.False(IsBlue(At(interstitial, x, y)), $"the game shows through at ({x}, {y}): {At(interstitial, x, y)}");
    }
}
