using System.Globalization;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>Saves the frame being drawn as a PNG, once it is complete (3-D scene and UI) and before it is shown.</summary>
internal sealed class Screenshots
{
    string? pending;

    public bool HasPending => pending != null;

    /// <summary>Whether the last capture was written; null until one was tried.</summary>
    public bool? LastSucceeded { get; private set; }

    public void Request(string path) => pending = path;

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
        pending = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            LastSucceeded = ok;
            if (ok) Log.Info($"Screenshot saved to {path}.");
            else Log.Error($"Screenshot could not be written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastSucceeded = false;
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
