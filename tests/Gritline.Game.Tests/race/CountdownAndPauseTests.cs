/*
 * Runs a fixture race frame by frame to check the countdown, the start signal and the pause. Each
 * test builds a scene with RaceFixture.Start, steps the host, then reads the race's flags, the HUD
 * text, the game clock and the master volume. PauseRace works as a toggle: one call mutes the
 * sound and begins a wait of five seconds before time stops, and the next call undoes both.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class CountdownAndPauseTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a "Sound" value saved by one test cannot
    /// change the volume another expects.
    /// </summary>
    public CountdownAndPauseTests() => Preferences.Store = PreferenceStore.InMemory();

    [Fact]
    public void The_countdown_shows_three_two_one_then_G0_with_its_sounds()
    {
        var f = RaceFixture.Start();
        var source = f.sounds.GetComponent<AudioSource>()!;
        var shown = new List<(string text, float at)>();
        int plays = 0, last = 0;
        string text = "";
        var playsAt = new List<(string text, int count)>();
        // Ten seconds of frames is enough: "3" appears near 4 s and the text clears near 8 s.
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            f.host.RunFrames(1);
            if (f.ui.countdown!.Text != text)
            {
                text = f.ui.countdown.Text;
                shown.Add((text, GameTime.Time));
            }
            // The text is updated above first, so a sound is credited to the number shown in the
            // same frame. Adding the difference counts two sounds in one frame as two.
            if (source.OneShotCount > last) { plays += source.OneShotCount - last; playsAt.Add((text, source.OneShotCount - last)); }
            last = source.OneShotCount;
        }
        Assert.Equal(new[] { "3", "2", "1", "G0!", "" }, shown.Select(s => s.text));
        // The default delay is 3 s and the first number comes a second after it, hence about 4.
        Assert.InRange(shown[0].at, 3.95f, 4.05f);
        Assert.InRange(shown[1].at - shown[0].at, 0.98f, 1.02f);
        Assert.InRange(shown[2].at - shown[1].at, 0.98f, 1.02f);
        // The number drops to 0 a second after "1" with nothing new on screen; "G0!" follows on the next frame.
        Assert.InRange(shown[3].at - shown[2].at, 1.0f, 1.05f);
        Assert.InRange(shown[4].at - shown[3].at, 0.98f, 1.02f);
        Assert.Equal(4, plays);
        Assert.Equal(new[] { "3", "2", "1", "G0!" }, playsAt.Select(p => p.text));
        Assert.True(f.race.raceStarted);
        Assert.False(f.race.startCountdown);
        Assert.Equal(0, f.race.currentCountdownTime);
    }

    [Fact]
    public void The_start_signal_lets_every_vehicle_be_driven_and_starts_the_replay()
    {
        // The controllers go on the templates while the scene is being built, so the racers made
        // from them carry one too.
        var f = RaceFixture.Start(new RaceSetup
        {
            countdownDelay = 0f,
            configure = r => { foreach (var t in r.opponentCars.Append(r.playerCar)) t!.AddComponent<Car_Controller>(); },
        });
        var replay = f.race.SceneObject.AddComponent<ReplayManager>();
        f.host.RunFrames(1);
        Assert.All(f.Racers(), r => Assert.False(r.GetComponent<Car_Controller>()!.controllable));
        f.RunToStart();
        Assert.All(f.Racers(), r => Assert.True(r.GetComponent<Car_Controller>()!.controllable));
        Assert.True(replay.record);
        Assert.Equal(4, replay.racers.Count);
    }

    [Fact]
    public void Pausing_and_resuming_within_five_seconds_never_freezes_the_game()
    {
        // Saved before the scene is built, because the sound manager has taken it as the master
        // volume by the first frame.
        Preferences.SetFloat("Sound", 0.4f);
        var f = RaceFixture.Start();
        f.host.RunFrames(1);
        Assert.Equal(0.4f, SoundManager.MasterVolume);
        f.race.PauseRace();
        Assert.True(f.race.racePaused);
        Assert.Equal(0f, SoundManager.MasterVolume);
        for (int k = 0; k < 4 * 60; k++)
        {
            f.host.RunFrames(1);
            Assert.Equal(1f, GameTime.TimeScale);
        }
        f.race.PauseRace();
        Assert.Equal(0.4f, SoundManager.MasterVolume);
        // Four seconds paused plus three resumed passes the five-second mark, so a freeze left
        // pending by the first call would show up in this loop.
        for (int k = 0; k < 3 * 60; k++)
        {
            f.host.RunFrames(1);
            Assert.Equal(1f, GameTime.TimeScale);
        }
    }

    [Fact]
    public void A_pause_freezes_the_game_after_five_seconds_until_it_is_resumed()
    {
        var f = RaceFixture.Start();
        f.host.RunFrames(1);
        f.race.PauseRace();
        // 4.9 s and then 0.2 s more bracket the five-second limit.
        f.RunSeconds(4.9f);
        Assert.Equal(1f, GameTime.TimeScale);
        f.RunSeconds(0.2f);
        Assert.Equal(0f, GameTime.TimeScale);
        float frozenAt = GameTime.Time;
        // The host keeps stepping while game time stands still. Unfrozen, these ten seconds would
        // carry the countdown past the start, so raceStarted staying false shows that it froze as
        // well.
        f.RunSeconds(10f);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(frozenAt, GameTime.Time);
        Assert.False(f.race.raceStarted);
        f.race.PauseRace();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(1f, SoundManager.MasterVolume);
    }

    [Fact]
    public void Resuming_without_a_sound_manager_restores_full_volume()
    {
        var f = RaceFixture.Start();
        // With the manager gone, resuming has to find a volume without it, and no "Sound" value is
        // saved here.
        SceneObject.Destroy(f.sounds.SceneObject);
        f.host.RunFrames(1);
        f.race.PauseRace();
        f.race.PauseRace();
        Assert.Equal(1f, SoundManager.MasterVolume);
    }
}
