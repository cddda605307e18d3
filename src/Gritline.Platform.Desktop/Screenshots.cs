using System.Globalization;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Saves the frame being drawn as a PNG, once it is complete (3-D scene and UI) and before it is shown. The
/// pixels are read at once; a player's F12 picture is compressed and written off the main loop, so the race
/// does not stutter, while a picture the run ends on is written before the window closes.
/// </summary>
internal sealed class Screenshots
{
    string? pending;
    bool pendingInBackground;
    Task? writing;

    public bool HasPending => pending != null;

    /// <summary>Whether the last capture written on the main loop succeeded; null until one was tried.</summary>
    public bool? LastSucceeded { get; private set; }

    /// <summary>Asks for the next frame to be saved; <paramref name="inBackground"/> writes it off the main loop.</summary>
    public void Request(string path, bool inBackground = false)
    {
        pending = path;
        pendingInBackground = inBackground;
    }

    /// <summary>A fresh file name in <paramref name="folder"/>, like "gritline-20250101-120000-1.png".</summary>
    public static string NextPathIn(string folder)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 1; ; i++)
        {
            string path = Path.Combine(folder, $"gritline-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}.png");
            if (!File.Exists(path)) return path;
        }
    }

    public void CaptureIfRequested()
    {
        if (pending == null) return;
        string path = pending;
        bool background = pendingInBackground;
        pending = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastSucceeded = false;
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!background)
        {
            LastSucceeded = Write(image, path);
            return;
        }
        WriteInBackground(image, path);
    }

    // Its own method: a lambda's captured locals would otherwise cost an allocation on every call above.
    void WriteInBackground(Image image, string path)
    {
        // One picture at a time: a second F12 during a slow write waits for the first.
        writing?.Wait();
        writing = Task.Run(() => Write(image, path));
    }

    /// <summary>Waits for a picture still being written; called before the window closes.</summary>
    public void Finish() => writing?.Wait();

    static readonly byte[] PngType = ".png\0"u8.ToArray();

    /// <summary>
    /// Compresses the picture in memory and writes it as every file of ours is written (SafeFile): raylib's
    /// own export would open the path as it finds it, a planted link included, and leave half a picture on a crash.
    /// </summary>
    static unsafe bool Write(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = PngType) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        if (png == null || size <= 0)
        {
            Log.Error($"Screenshot could not be written to {path}: the picture could not be compressed.");
            return false;
        }
        try
        {
            SafeFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            Log.Info($"Screenshot saved to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
