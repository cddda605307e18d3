using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Where a banner covers the screen, in the units of a canvas of the game's reference scaling.</summary>
public static class BannerArea
{
    /// <summary>
    /// The area the rectangle banner covers now on a canvas <paramref name="canvasSize"/> units large, or null
    /// while none is on screen. The services' overlay scales from the same reference as the game's canvases,
    /// so the banner's size in those units is its size in points.
    /// </summary>
    public static Rect? OfRectBanner(Vector2 canvasSize)
    {
        var ads = AdsManagerScript.Instance;
        if (!ads.Exists()) return null;
        var banner = ads!.RectBannerAdObject;
        if (banner == null || !banner.IsVisible) return null;
        return Of(banner.Position, new Vector2(banner.Size.Width, banner.Size.Height), canvasSize);
    }

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>, placed as the services place it.</summary>
    public static Rect Of(AdPosition position, Vector2 size, Vector2 canvasSize)
    {
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var min = (canvasSize - size) * anchor;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
