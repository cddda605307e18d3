namespace Gritline.Platform.Desktop;

/// <summary>
/// raylib saves its own "screenshotNNN.png" into the working directory it saw when the window opened whenever
/// F12 is pressed, overwriting earlier ones. The game takes its own screenshots into the data folder, so the
/// window is opened from a private scratch folder and raylib's copies are deleted from there.
/// </summary>
internal sealed class RaylibScratchFolder : IDisposable
{
    readonly string previous;
    bool inside;

    RaylibScratchFolder(string path, string previous)
    {
        Path = path;
        this.previous = previous;
    }

    public string Path { get; }

    public static RaylibScratchFolder Enter()
    {
        string previous = Directory.GetCurrentDirectory();
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gritline-window-" + Environment.ProcessId);
        var folder = new RaylibScratchFolder(path, previous);
        try
        {
            Directory.CreateDirectory(path);
            Directory.SetCurrentDirectory(path);
            folder.inside = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No scratch folder for the window ({e.Message}); raylib's F12 copies may land in {previous}.");
        }
        return folder;
    }

    /// <summary>Back to the working directory the program started in.</summary>
    public void Leave()
    {
        if (!inside) return;
        inside = false;
        Directory.SetCurrentDirectory(previous);
    }

    /// <summary>Deletes whatever raylib saved; call after a frame in which F12 was pressed.</summary>
    public void DiscardCaptures()
    {
        try
        {
            if (!Directory.Exists(Path)) return;
            foreach (var file in Directory.EnumerateFiles(Path, "screenshot*.png")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not tidy {Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        Leave();
        DiscardCaptures();
        try
        {
            if (Directory.Exists(Path) && !Directory.EnumerateFileSystemEntries(Path).Any()) Directory.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
