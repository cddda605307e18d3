using System.Diagnostics;
using Gritline.Platform.Data;

namespace Gritline.Platform.Core;

/// <summary>The application around the game: quitting, external links, focus.</summary>
public static class App
{
    /// <summary>Opens an address in the system browser; replaceable so tests never start one.</summary>
    public static Func<Uri, bool> UrlOpener { get; set; } = OpenInSystemBrowser;

    public static bool IsFocused => Engine.Current.IsFocused;

    /// <summary>Ends the main loop after this frame (in tests, only the loop).</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>
    /// Opens an http or https address. Anything else (file:, javascript:, a bare command) is refused with a log
    /// line, since the address comes from configuration and must never run or open something local.
    /// </summary>
    public static bool OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) ||
            !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try { return UrlOpener(uri); }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    static bool OpenInSystemBrowser(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The address goes in as one argument, never through a shell.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
        return p != null;
    }
}
