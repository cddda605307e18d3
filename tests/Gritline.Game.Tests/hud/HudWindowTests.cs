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

    [OffscreenWindowTheory]
    [InlineData("RacePanel")]
    [InlineData("PausePanel")]
    [InlineData("RaceCompletePanel")]
    [InlineData("KnockoutPanel")]
    [InlineData("ReplayPanel")]
    [InlineData("LetUsKnowPanel")]
    public void Each_panel_draws_a_card_and_text_on_the_screen(string panelName)
    {
        var folder = Directory.CreateTempSubdirectory("gritline-hud-").FullName;
        try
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

            string shot = Path.Combine(folder, "panel.png");
            int exit = OffscreenDisplay.With(() => DesktopHost.Run(engine, new DesktopOptions
            {
                Width = Width,
                Height = Height,
                ScreenshotPath = shot,
                QuitAfterSeconds = 0.3f,
                ScreenshotFolder = folder,
            }));
            Assert.Equal(DesktopHost.ExitOk, exit);
            var image = PngImage.Load(shot);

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
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
