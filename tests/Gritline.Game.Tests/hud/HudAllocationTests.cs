using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The game's whole race HUD, with a label over each of six opponents, makes no garbage in a steady race.</summary>
public class HudAllocationTests
{
    [Theory]
    [InlineData(RaceManager.RaceType.Circuit)]
    [InlineData(RaceManager.RaceType.SpeedTrap)]
    [InlineData(RaceManager.RaceType.Checkpoints)]
    [InlineData(RaceManager.RaceType.Elimination)]
    public void A_race_frame_with_the_full_hud_and_six_labels_allocates_nothing(RaceManager.RaceType type)
    {
        Preferences.Store = PreferenceStore.InMemory();
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = type,
            racers = 7,
            spawnPoints = 7,
            // The player a little slower than the field, so names stay in sight ahead.
            playerSpeed = 25f,
            opponentSpeeds = new[] { 29f, 28f, 27f, 26f, 25f, 24f },
            countdownDelay = 0f,
            checkpoints = true,
            // A long loop, so the race is still on while the frames are counted.
            scale = 4f,
            hud = RaceHud.Build,
            configure = race =>
            {
                RacerLabelTemplate.Register();
                race.racerName = Resources.LoadTemplate(RacerLabelTemplate.Path);
                race.initialCheckpointTime = 600f;
                race.eliminationTime = 600f;
            },
        });
        f.RunToStart();
        var labels = new List<RacerName>();
        SceneObject.FindObjectsOfType(labels);
        Assert.Equal(6, labels.Count);
        // A chase camera, so the labels are laid out on a screen as in the window.
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.SetParent(f.Player.Transform, keepWorld: false);
        eye.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2f, -5f);
        var ui = UiSystem.Current;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.host.RunFrames(1, 0.02f);
                ui.BuildDrawList(Screen.Width, Screen.Height);
            }
        }
        Frames(150);   // every text, cache and label has been through its first values

        Assert.Equal(0, SteadyAllocation.Bytes(() => Frames(150)));
        Assert.Contains(labels, l => l.GetComponent<TextMesh>()!.Text.Length > 0 && l.GetComponent<TextMesh>()!.Color.A > 0f);
        Assert.False(f.race.raceCompleted);
        Assert.StartsWith("Pos ", f.ui.rank!.Text);
        Assert.NotEqual("", f.ui.currentLapTime!.Text);
        Assert.Equal("RacePanel", f.ui.ShownPanel?.Name);
    }
}
