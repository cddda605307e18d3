namespace Gritline.Platform.UI;

/// <summary>
/// The fonts the UI knows by name. Every name lays out with DejaVu Sans metrics unless a font with its own
/// metrics is registered, because the window draws with DejaVu Sans (or its fallback at the same positions).
/// </summary>
public static class UiFonts
{
    public const string Default = "DejaVu Sans";

    static readonly Dictionary<string, IFontMetrics> registered = new(StringComparer.OrdinalIgnoreCase)
    {
        [Default] = DejaVuSansMetrics.Instance,
    };

    public static void Register(string name, IFontMetrics metrics) => registered[name] = metrics;

    public static IFontMetrics Get(string? name) =>
        name != null && registered.TryGetValue(name, out var m) ? m : DejaVuSansMetrics.Instance;
}
