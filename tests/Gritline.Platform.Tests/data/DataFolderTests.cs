/*
 * Checks where the game's data folder is placed, how it is created or replaced, and how one
 * process claims it. Locate only computes a path from its arguments, whereas Setup touches the
 * disk and sets the static paths that the tests read afterwards. PrivateTemporaryFolder covers the
 * fallback location, and DataFolderLock guards a folder until the lock object is disposed. Disk
 * tests work inside a TempFolder, and those that depend on Linux file modes or links return early
 * on other systems.
 */
namespace Gritline.Platform.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty string counts as unset, and a relative XDG path is passed over in favour of the
    /// home folder. The option and the game's own variable are used as given, while the shared XDG
    /// and home locations gain a "gritline" subfolder. With no source at all the answer is null.
    /// </summary>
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
        // Stands in for the process environment, so the result does not depend on the machine
        // running the test.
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
        // Neither level exists yet, so Setup has to create the parent as well.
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
        // An ordinary file sits where a parent folder is needed, so creating "blocker/data" must
        // fail whatever rights the user has.
        File.WriteAllText(temp.File("blocker"), "");
        using var log = Log.Capture();

        var used = DataFolder.Setup(temp.File("blocker/data"));

        Assert.StartsWith(Path.GetTempPath(), used);
        Assert.True(Directory.Exists(used));
        Assert.True(log.Contains(LogLevel.Error, "blocker"));
    }

    /// <summary>
    /// What already lies at the usual fallback path before the call. Only an empty spot or a folder
    /// with owner-only access, owned by the current user, may lead to that path being used.
    /// </summary>
    public enum Planted { Nothing, PrivateFolder, OpenFolder, OthersFolder, LinkToAFolder, File }

    [Theory]
    [InlineData(Planted.Nothing, true)]
    [InlineData(Planted.PrivateFolder, true)]
    [InlineData(Planted.OpenFolder, false)]
    [InlineData(Planted.OthersFolder, false)]
    [InlineData(Planted.LinkToAFolder, false)]
    [InlineData(Planted.File, false)]
    public void The_temporary_fallback_is_used_only_when_it_is_a_private_folder_of_ours(Planted planted, bool usual)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var path = temp.File("gritline-ann");
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        switch (planted)
        {
            case Planted.PrivateFolder: Directory.CreateDirectory(path, Private); break;
            // The mode is set in a second step because the process umask can remove bits at
            // creation; 0x1FF is all nine permission bits.
            case Planted.OpenFolder: Directory.CreateDirectory(path); File.SetUnixFileMode(path, (UnixFileMode)0x1FF); break;
            case Planted.OthersFolder:
                Directory.CreateDirectory(path, Private);
                if (Environment.UserName != "root") return; // only root can hand a folder to somebody else
                using (var chown = System.Diagnostics.Process.Start("chown", $"nobody {path}")) chown.WaitForExit();
                break;
            case Planted.LinkToAFolder: Directory.CreateDirectory(temp.File("elsewhere")); Directory.CreateSymbolicLink(path, temp.File("elsewhere")); break;
            case Planted.File: File.WriteAllText(path, ""); break;
        }
        using var log = Log.Capture();

        var used = DataFolder.PrivateTemporaryFolder(temp.Path, "ann");

        try
        {
            Assert.Equal(usual, used == path);
            // Turning the usual path down must leave a warning that names it, and accepting it
            // must leave none.
            Assert.Equal(usual, !log.Contains(LogLevel.Warning, path));
            Assert.True(Directory.Exists(used));
            Assert.Null(new DirectoryInfo(used).LinkTarget);
            // The mask keeps the nine permission bits, so special bits such as setgid do not
            // affect the comparison.
            Assert.Equal(Private, File.GetUnixFileMode(used) & (UnixFileMode)0x1FF);
        }
        finally
        {
            // Runs even when an assertion fails, so a replacement folder is not left behind. This
            // form of Delete removes only an empty folder.
            if (used != path) Directory.Delete(used);
        }
    }

    [Fact]
    public void One_game_holds_a_data_folder_and_a_second_is_told_who_has_it()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(a.Path, out var first, out _));
        using (first)
        {
            // The second attempt comes from the same process and is still refused: the claim
            // belongs to the lock object, not to the process.
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryTake(a.Path, out var second, out var holder));
            Assert.Null(second);
            if (UnixFiles.IsAvailable) Assert.Equal($"process {Environment.ProcessId}", holder);

            // Another folder is another game's business.
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(b.Path, out var other, out _));
            other!.Dispose();
        }

        // Leaving the using block disposed the first lock, so the folder can be claimed again.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(a.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_link_planted_as_the_lock_file_is_not_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("victim"), "precious");
        File.CreateSymbolicLink(temp.File(DataFolderLock.FileName), temp.File("victim"));

        // A link gives Unavailable rather than HeldByAnother, with the reason in the text that
        // otherwise names the holder.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(temp.Path, out var taken, out var why));

        Assert.Null(taken);
        Assert.Contains("symbolic link", why);
        // The unchanged content shows that nothing was written or truncated through the link.
        Assert.Equal("precious", File.ReadAllText(temp.File("victim")));
    }
}
