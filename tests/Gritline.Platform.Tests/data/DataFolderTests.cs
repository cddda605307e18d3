namespace Gritline.Platform.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/opt/cli", "/opt/env", "/opt/xdg", "/home/ann", "/opt/cli")]
    [InlineData(null, "/opt/env", "/opt/xdg", "/home/ann", "/opt/env")]
    [InlineData("", "/opt/env", "/opt/xdg", "/home/ann", "/opt/env")]
    [InlineData(null, null, "/opt/xdg", "/home/ann", "/opt/xdg/gritline")]
    [InlineData(null, "", "/opt/xdg", "/home/ann", "/opt/xdg/gritline")]
    [InlineData(null, null, "relative/xdg", "/home/ann", "/home/ann/.local/share/gritline")]
    [InlineData(null, null, null, "/home/ann", "/home/ann/.local/share/gritline")]
    [InlineData(null, null, null, null, null)]
    public void The_folder_comes_from_the_option_then_the_environment_then_the_home_folder(
        string? option, string? gritlineDataDir, string? xdgDataHome, string? home, string? expected)
    {
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => gritlineDataDir,
            "XDG_DATA_HOME" => xdgDataHome,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Locate(option, Environment, home));
    }

    [Fact]
    public void Setup_creates_the_folder_and_names_the_files_in_it()
    {
        using var temp = new TempFolder();
        var wanted = temp.File("nested/data");

        Assert.Equal(wanted, DataFolder.Setup(wanted));

        Assert.True(Directory.Exists(wanted));
        Assert.True(Directory.Exists(DataFolder.ScreenshotsPath));
        Assert.Equal(Path.Combine(wanted, "prefs.json"), DataFolder.PrefsPath);
        Assert.Equal(Path.Combine(wanted, "gritline.log"), DataFolder.LogPath);
        Assert.Equal(Path.Combine(wanted, "screenshots"), DataFolder.ScreenshotsPath);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_and_replaced_by_a_temporary_one()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("blocker"), "");
        using var log = Log.Capture();

        var used = DataFolder.Setup(temp.File("blocker/data"));

        Assert.StartsWith(Path.GetTempPath(), used);
        Assert.True(Directory.Exists(used));
        Assert.True(log.Contains(LogLevel.Error, "blocker"));
    }
}
