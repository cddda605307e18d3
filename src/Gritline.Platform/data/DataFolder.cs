namespace Gritline.Platform.Data;

/// <summary>
/// The per-user folder that holds the preference store, the log and screenshots. In order of precedence:
/// the program's <c>--data-dir</c>, <c>GRITLINE_DATA_DIR</c>, <c>$XDG_DATA_HOME/gritline</c>,
/// <c>~/.local/share/gritline</c>. A folder that cannot be created falls back to a private temporary one,
/// so the game still runs (it just forgets between runs).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GRITLINE_DATA_DIR";
    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "gritline.log";
    public const string ScreenshotsFolderName = "screenshots";

    private static string? current;

    /// <summary>The folder in use; set up from the environment alone if the program has not called <see cref="Setup"/>.</summary>
    public static string Path => current ?? Setup(null);

    public static string PrefsPath => System.IO.Path.Combine(Path, PrefsFileName);

    public static string LogPath => System.IO.Path.Combine(Path, LogFileName);

    public static string ScreenshotsPath => System.IO.Path.Combine(Path, ScreenshotsFolderName);

    /// <summary>Resolves the folder from <paramref name="dataDirOption"/> and the environment, creates it and makes it current.</summary>
    public static string Setup(string? dataDirOption)
    {
        var wanted = Locate(dataDirOption, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string error = "no home folder is known";
        current = wanted is not null && TryCreate(wanted, out error) ? wanted : FallBack(wanted, error);
        TryCreate(ScreenshotsPath, out _);
        return current;
    }

    /// <summary>The folder the settings ask for, or null when none can be derived (no home folder).</summary>
    internal static string? Locate(string? dataDirOption, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Full(dataDirOption);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Full(fromEnvironment);

        // XDG says a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return Full(System.IO.Path.Combine(xdg, "gritline"));

        if (string.IsNullOrWhiteSpace(home)) home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) return null;
        return Full(System.IO.Path.Combine(home, ".local", "share", "gritline"));
    }

    private static string FallBack(string? wanted, string reason)
    {
        var temporary = PrivateTemporaryFolder(System.IO.Path.GetTempPath(), Environment.UserName);
        Log.Error($"Could not use the data folder {wanted ?? "(none)"}: {reason}; using {temporary} for this run.");
        return temporary;
    }

    /// <summary>
    /// The shared temporary folder is everyone's: a folder of our name there may have been made (or linked)
    /// by another user to read or plant our files. It is used only when it is a real folder of ours that
    /// nobody else may enter; otherwise a fresh private folder of a unique name is made.
    /// </summary>
    internal static string PrivateTemporaryFolder(string temporaryRoot, string userName)
    {
        var usual = System.IO.Path.Combine(temporaryRoot, "gritline-" + userName);
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(usual, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                if (IsPrivateFolder(usual, out var why)) return usual;
                Log.Warning($"Not using {usual} as a data folder: {why}.");
            }
            else
            {
                Directory.CreateDirectory(usual);
                return usual;
            }
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            Log.Warning($"Could not make {usual}: {e.Message}.");
        }

        try
        {
            // Unique name, made for us alone (mode 0700 on Unix).
            return Directory.CreateTempSubdirectory("gritline-").FullName;
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            Log.Error($"Could not make a private temporary folder: {e.Message}; using {temporaryRoot}.");
            return temporaryRoot;
        }
    }

    private static bool IsPrivateFolder(string path, out string why)
    {
        if (!UnixFiles.IsAvailable)
        {
            bool real = new DirectoryInfo(path).LinkTarget is null;
            why = real ? "" : "it is a symbolic link";
            return real;
        }

        var facts = UnixFiles.FactsWithoutFollowing(path);
        why = facts.Kind != FileKind.Folder ? (facts.Kind == FileKind.SymbolicLink ? "it is a symbolic link" : "it is not a folder")
            : facts.Owner != UnixFiles.EffectiveUserId ? $"it belongs to user {facts.Owner}"
            : (facts.Permissions & 0x3F) != 0 ? $"others may use it (mode {Convert.ToString(facts.Permissions, 8)})"
            : "";
        return why.Length == 0;
    }

    private static bool TryCreate(string folder, out string error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            error = "";
            return true;
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            error = e.Message;
            return false;
        }
    }

    private static string Full(string path)
    {
        try
        {
            return System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // Leave it as given: creating it will fail and report why.
            return path;
        }
    }
}
