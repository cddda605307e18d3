/*
 * Checks how the desktop settings travel to and from their JSON file: window, volumes, keys and
 * pad buttons. The values live in static classes (DesktopSettings, GameWindow, PlayerBindings), so
 * a test loads a file and then reads those classes back. The constructor gives each test a folder
 * of its own and a new engine, and Dispose puts the static settings back so that they don't leak
 * into the next test. Tests of bad files also capture the log and look at what is left on disk.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The desktop settings file: written and read back, and every way a file can be wrong.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests and parallel runs out of each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "gritline-settings-" + Guid.NewGuid().ToString("N"));
    readonly string path;

    public DesktopSettingsTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, DesktopSettings.FileName);
        Preferences.Store = PreferenceStore.InMemory();
        Engine.CreateHeadless();
    }

    public void Dispose()
    {
        // The path is static and may be the target of automatic window writes, so it is cleared
        // before the reset and before the folder is deleted.
        DesktopSettings.FilePath = null;
        DesktopSettings.ResetToDefaults();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Settings_written_are_the_settings_read_back()
    {
        GameWindow.SetWindowSize(1600, 900);
        GameWindow.SetFullscreen(true);
        GameWindow.SetVSync(false);
        GameWindow.SetFrameCap(144);
        DesktopSettings.MusicVolume = 0.25f;
        DesktopSettings.EffectsVolume = 0.75f;
        PlayerBindings.SetKey(PlayerAction.Nitro, 0, Key.Space);
        // An empty key slot and an empty pad binding are settings too: they must come back empty,
        // not as the default binding.
        PlayerBindings.SetKey(PlayerAction.Camera, 1, Key.None);
        PlayerBindings.SetPad(PlayerAction.Respawn, null);
        Assert.True(DesktopSettings.Save(path));

        // The values are static, so without this reset they would still be in place and the checks
        // would pass even if Load read nothing.
        DesktopSettings.ResetToDefaults();
        Assert.Equal(Key.LeftShift, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
        DesktopSettings.Load(path);

        Assert.Equal((1600, 900), (GameWindow.WindowWidth, GameWindow.WindowHeight));
        Assert.True(GameWindow.Fullscreen);
        Assert.False(GameWindow.VSync);
        Assert.Equal(144, GameWindow.FrameCap);
        Assert.Equal(0.25f, DesktopSettings.MusicVolume, 3);
        Assert.Equal(0.75f, DesktopSettings.EffectsVolume, 3);
        Assert.Equal(Key.Space, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
        Assert.Equal(Key.None, PlayerBindings.KeyOf(PlayerAction.Camera, 1));
        Assert.Null(PlayerBindings.PadOf(PlayerAction.Respawn));
        // A successful save must leave no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }

    [Fact]
    public void Full_screen_toggled_by_the_windows_key_is_written_at_once_and_a_setting_from_the_game_waits_for_the_screen()
    {
        DesktopSettings.FilePath = path;
        DesktopSettings.KeepWindowChanges();
        // The call is repeated, and everything below has to hold after the second one as well.
        DesktopSettings.KeepWindowChanges();
        // The settings screen's own changes are written when it is left, not each time.
        GameWindow.SetVSync(false);
        Assert.False(File.Exists(path));

        int version = GameWindow.Version;
        // Stands for a change that comes from the window itself, unlike SetVSync above. It writes
        // the whole file, so the VSync change that was waiting goes to disk with it.
        GameWindow.ReportFullscreen(true);
        Assert.True(GameWindow.Version > version);      // the settings page shows the new state
        DesktopSettings.ResetToDefaults();
        DesktopSettings.Load(path);
        Assert.True(GameWindow.Fullscreen);
        Assert.False(GameWindow.VSync);

        // Reported again as it is: nothing to write.
        File.Delete(path);
        GameWindow.ReportFullscreen(true);
        Assert.False(File.Exists(path));
        GameWindow.ReportFullscreen(false);
        DesktopSettings.Load(path);
        Assert.False(GameWindow.Fullscreen);
    }

    /// <summary>
    /// A null text means that no file is written at all. The list is valid JSON but not an object,
    /// and is treated as damaged like the broken text.
    /// </summary>
    [Theory]
    [InlineData(null, false, "no settings.json yet")]
    [InlineData("{ not json", true, "is damaged")]
    [InlineData("[1, 2, 3]", true, "does not hold an object")]
    [InlineData("", true, "is damaged")]
    public void A_missing_or_damaged_file_gives_the_defaults_and_a_damaged_one_is_kept_aside(string? text, bool keptAside, string logged)
    {
        if (text != null) File.WriteAllText(path, text);
        // Set away from the default first, so the LeftShift below shows that Load restores
        // defaults and does not just leave the current values alone.
        PlayerBindings.SetKey(PlayerAction.Nitro, 0, Key.Space);
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines.Select(l => l.Text)));
        Assert.Equal(Key.LeftShift, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
        Assert.Equal(Screen.ReferenceWidth, GameWindow.WindowWidth);
        Assert.Equal(keptAside, Directory.GetFiles(folder, DesktopSettings.FileName + ".bad-*").Length == 1);
        // Holds in every case: the file was never there, or it was moved aside and not merely
        // copied.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_gives_the_defaults_without_hanging_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Opening a fifo for reading normally blocks until a writer appears, and none does here.
        // Load has to notice the kind of file before it opens it. On other systems the test passes
        // without checking anything.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        using var log = Log.Capture();

        DesktopSettings.Load(path);

        Assert.True(log.Contains(LogLevel.Warning, "not a regular file"));
        Assert.Equal(Screen.ReferenceWidth, GameWindow.WindowWidth);
    }

    /// <summary>
    /// Each value is judged by itself: a width of 99999 becomes 1280 while the height of 900 beside
    /// it is kept. Only when the whole section has the wrong type do both fall back.
    /// </summary>
    [Theory]
    [InlineData("""{"window": {"width": 99999, "height": 900}}""", "width", 1280, 900)]
    [InlineData("""{"window": {"width": "wide", "height": 800}}""", "width", 1280, 800)]
    [InlineData("""{"window": {"width": 1920, "height": -1}}""", "height", 1920, 720)]
    [InlineData("""{"window": "big"}""", "window", 1280, 720)]
    public void A_bad_window_value_falls_back_alone(string json, string named, int width, int height)
    {
        File.WriteAllText(path, json);
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.True(log.Contains(LogLevel.Warning, named));
        Assert.Equal((width, height), (GameWindow.WindowWidth, GameWindow.WindowHeight));
        Assert.True(File.Exists(path));   // a file with a bad value is not damaged: it stays
    }

    /// <summary>
    /// Slots are judged singly as well: in [7, "Q"] the number leaves LeftShift in the first slot
    /// and Q still takes the second. Escape and F12 are real keys but are refused for a binding.
    /// The unknown action Fly is reported without stopping Nitro from being read.
    /// </summary>
    [Theory]
    [InlineData("""{"keys": {"Nitro": ["Space", "Banana"]}}""", Key.Space, Key.RightShift, "Banana")]
    [InlineData("""{"keys": {"Nitro": ["Escape", "F12"]}}""", Key.LeftShift, Key.RightShift, "Escape")]
    [InlineData("""{"keys": {"Nitro": "Space"}}""", Key.LeftShift, Key.RightShift, "not a list")]
    [InlineData("""{"keys": {"Fly": ["Space"], "Nitro": [7, "Q"]}}""", Key.LeftShift, Key.Q, "Fly")]
    public void Bad_key_bindings_keep_the_defaults_one_by_one(string json, Key first, Key second, string named)
    {
        File.WriteAllText(path, json);
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.True(log.Contains(LogLevel.Warning, named));
        Assert.Equal(first, PlayerBindings.KeyOf(PlayerAction.Nitro, 0));
        Assert.Equal(second, PlayerBindings.KeyOf(PlayerAction.Nitro, 1));
    }

    /// <summary>
    /// Null is a valid pad value that unbinds the button, so the last case expects no button and a
    /// warning about the music only. "Z" is no button, so Nitro stays on West.
    /// </summary>
    [Theory]
    [InlineData("""{"pad": {"Nitro": "Z"}}""", GamepadButton.West, "Nitro")]
    [InlineData("""{"pad": {"Throttle": "South", "Nitro": "North"}}""", GamepadButton.North, "Throttle")]
    [InlineData("""{"audio": {"music": 3}, "pad": {"Nitro": null}}""", null, "music")]
    public void Bad_pad_and_audio_values_keep_their_defaults(string json, GamepadButton? nitro, string named)
    {
        File.WriteAllText(path, json);
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.True(log.Contains(LogLevel.Warning, named));
        Assert.Equal(nitro, PlayerBindings.PadOf(PlayerAction.Nitro));
        Assert.Equal(1f, DesktopSettings.MusicVolume);
    }

    [Fact]
    public void A_frame_cap_that_is_not_offered_takes_the_nearest_and_no_cap_stays_no_cap()
    {
        File.WriteAllText(path, """{"window": {"frameCap": 100}}""");
        DesktopSettings.Load(path);
        Assert.Equal(120, GameWindow.FrameCap);
        // Zero means no cap, so it must not be moved to the nearest offered rate as 100 was.
        GameWindow.SetFrameCap(0);
        Assert.Equal(0, GameWindow.FrameCap);
    }

    [Fact]
    public void A_file_far_too_big_for_settings_is_kept_aside_unread()
    {
        // The text is well-formed JSON, so only its size of about 300 KB can get it set aside. The
        // volume of 0.5 would show below if the content had been applied.
        File.WriteAllText(path, "{\"audio\": {\"music\": 0.5}, \"pad\": \"" + new string('x', 300 * 1024) + "\"}");
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.Equal(1f, DesktopSettings.MusicVolume);
        Assert.Single(Directory.GetFiles(folder, DesktopSettings.FileName + ".bad-*"));
        Assert.True(log.Contains(LogLevel.Error, "far larger"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_logged_and_left_alone()
    {
        Directory.CreateDirectory(path);
        using var log = Log.Capture();
        DesktopSettings.Load(path);
        Assert.True(log.Contains("is a folder"));
        // Save reports the failure by its return value, without throwing, and must not remove the
        // folder to make room.
        Assert.False(DesktopSettings.Save(path));
        Assert.True(Directory.Exists(path));
    }
}
