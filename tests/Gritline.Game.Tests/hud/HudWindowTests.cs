using System.Numerics;
using Gritline.Content;
using Gritline.Platform;
using Gritline.Platform.Desktop;
using Gritline.Platform.Tests;

namespace Gritline.Game.Tests;

/// <summary>
/// Each race panel, drawn by the real window over a black picture: it must put a card and readable text on
/// the screen, not merely be switched on.
/// </summary>
public class HudWindowTests
{
    const int Width = 320, Height = 240;

    /// <summary>Draws the engine's scene in the window for a moment and returns the picture.</summary>
    static PngImage Draw(Engine engine)
    {
        var folder = Directory.CreateTempSubdirectory("gritline-hud-").FullName;
        try
        {
            string shot = Path.Combine(folder, "frame.png");
            int exit = OffscreenDisplay.With(() => DesktopHost.Run(engine, new DesktopOptions
            {
                Width = Width,
                Height = Height,
                ScreenshotPath = shot,
                QuitAfterSeconds = 0.3f,
                ScreenshotFolder = folder,
            }));
            Assert.Equal(DesktopHost.ExitOk, exit);
            var keep = Environment.GetEnvironmentVariable("GRITLINE_KEEP_TEST_SHOTS");
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, "hud-window-" + Guid.NewGuid().ToString("N")[..6] + ".png"));
            return PngImage.Load(shot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [OffscreenWindowFact]
    public void A_player_driving_the_wrong_way_is_warned_in_red_in_the_middle_of_the_screen()
    {
        Preferences.Store = PreferenceStore.InMemory();
        // A long loop, so the racer and the point it chases share one straight.
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f, scale = 4f, hud = RaceHud.Build });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        f.RunToStart();
        var driver = f.Player.GetComponent<TestDriver>()!;
        driver.speed = 10f;
        driver.backwards = true;
        Assert.True(f.host.RunUntil(() => f.Player.goingWrongway, 5f), "driving backwards never counted as the wrong way");
        // The warning blinks, and the window's frames take real time, as long as a busy machine makes them: it
        // is caught near full strength and its blinking stopped there, so the picture does not depend on when it
        // is taken.
        Assert.True(f.host.RunUntil(() => f.ui.wrongwayText!.Color.A > 0.9f, 2f), "the warning never came up to full strength");
        f.ui.wrongwayText!.SceneObject.GetComponent<TextAlpha>()!.Enabled = false;
        var image = Draw(f.engine);
        Assert.Equal("Wrong Way!", f.ui.wrongwayText!.Text);

        // Red letters in the middle band of the screen.
        int red = 0;
        for (int y = Height / 5; y < Height / 2; y++)
            for (int x = Width / 4; x < Width * 3 / 4; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Pixels[i] > 140 && image.Pixels[i + 1] < 110 && image.Pixels[i + 2] < 110) red++;
            }
        Assert.True(red > 20, $"only {red} red pixels where the warning stands");
    }

    [OffscreenWindowTheory]
    [InlineData("RacePanel")]
    [InlineData("PausePanel")]
    [InlineData("RaceCompletePanel")]
    [InlineData("KnockoutPanel")]
    [InlineData("ReplayPanel")]
    [InlineData("LetUsKnowPanel")]
    public void Each_panel_draws_a_card_and_text_on_the_screen(string panelName)
    {
        {
            var engine = Engine.CreateHeadless();
            RaceManager.instance = null;   // no race: the panels stay as this test sets them
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            var ui = RaceHud.Build();
            ui.fadeOnStart = false;
            foreach (var p in new[] { ui.racePanel, ui.pausePanel, ui.raceCompletePanel, ui.knockoutPanel, ui.replayPanel, ui.letUsKnowPanel })
                p!.SetActive(p.Name == panelName);

            var image = Draw(engine);

            int lit = 0, bright = 0;
            for (int i = 0; i < image.Pixels.Length; i += 4)
            {
                int max = Math.Max(image.Pixels[i], Math.Max(image.Pixels[i + 1], image.Pixels[i + 2]));
                if (max > 8) lit++;
                if (max > 170) bright++;
            }
            int pixels = image.Width * image.Height;
            // The race display is corners round an open middle; every other panel dims the whole screen.
            Assert.True(lit > pixels / 20, $"{panelName}: only {lit} of {pixels} pixels drawn");
            Assert.True(bright > 40, $"{panelName}: only {bright} bright pixels (texts, accents, buttons)");
        }
    }
}
