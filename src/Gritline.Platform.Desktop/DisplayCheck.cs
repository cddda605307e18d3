using System.Runtime.InteropServices;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed start on X11 (the process dies in
/// native code), so the host connects to the X server itself first and reports a missing display as a plain
/// error. The connection stays open until the window is up: an X server that sees its last client leave
/// resets, and a window opened during that reset fails.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    nint connection;

    DisplayCheck(nint connection) { this.connection = connection; }

    /// <summary>A held connection when a window can open; null with the reason when it cannot.</summary>
    public static DisplayCheck? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set";
            return null;
        }
        try
        {
            nint c = XOpenDisplay(null);
            if (c == 0)
            {
                reason = $"the X display {display} cannot be reached";
                return null;
            }
            return new DisplayCheck(c);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11) is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (connection != 0) XCloseDisplay(connection);
        connection = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
