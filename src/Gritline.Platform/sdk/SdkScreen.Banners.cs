/*
 * Keeps one UI element per loaded banner in step with its BannerView. RefreshBanner is the way in
 * after a change: it drops a destroyed banner, ignores one with nothing loaded, and otherwise
 * builds or reuses the element, then applies position, size and visibility. BuildBanner makes the
 * content under the shared canvas, and bannerViews remembers what each element was built from, so
 * a move or a hide does not cause a rebuild.
 */
using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.UI;

namespace Gritline.Platform.Sdk;

// Banners: a strip or a rectangle at its screen position, drawn while it is loaded and shown.
internal sealed partial class SdkScreen
{
    /// <summary>
    /// The creative and the ownership answer are stored as they were at build time; RefreshBanner
    /// compares them with the present ones to decide whether the element is stale.
    /// </summary>
    readonly Dictionary<BannerView, (RectTransform element, HouseAd creative, bool owned)> bannerViews = new();

    /// <summary>The element that draws a banner, if it is built (tests look at it).</summary>
    public RectTransform? ElementOf(BannerView banner) =>
        bannerViews.TryGetValue(banner, out var e) && e.element.Exists ? e.element : null;

    /// <summary>
    /// Can be called repeatedly. Showing or hiding before a load has finished changes nothing here;
    /// the first refresh after the load reads IsShown, so a banner hidden early is built and made
    /// inactive at once.
    /// </summary>
    public void RefreshBanner(BannerView banner)
    {
        if (banner.IsDestroyed) { RemoveBanner(banner); return; }
        if (!banner.IsLoaded || banner.Creative == null) return;
        var element = ElementOf(banner);
        // Rebuilt for a new creative, and when the user came to own what it offers (its words change).
        bool owned = banner.Creative.IsOwned;
        // The null test must come first: a banner without an entry would make the indexer throw.
        if (element == null || !ReferenceEquals(bannerViews[banner].creative, banner.Creative) || bannerViews[banner].owned != owned)
        {
            if (element != null) SceneObject.Destroy(element.SceneObject);
            element = BuildBanner(banner);
            bannerViews[banner] = (element, banner.Creative, owned);
        }
        // Placement runs on reused elements too, which is how a changed position takes effect
        // without a rebuild.
        var anchor = Anchor(banner.Position);
        element.Place(anchor, Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height), anchor);
        if (element.SceneObject.ActiveSelf != banner.IsShown) element.SceneObject.SetActive(banner.IsShown);
    }

    /// <summary>
    /// The entry goes even if its element no longer exists, and a banner that was never built is
    /// simply ignored.
    /// </summary>
    public void RemoveBanner(BannerView banner)
    {
        if (bannerViews.Remove(banner, out var e) && e.element.Exists) SceneObject.Destroy(e.element.SceneObject);
    }

    /// <summary>
    /// Needs a creative; RefreshBanner has checked for one before it builds.
    /// </summary>
    static string NameOf(BannerView banner) => banner.Size.Name + " ad " + banner.Creative!.Headline;

    /// <summary>
    /// Fractions of the screen with y growing downwards, so Top is (0.5, 0) and BottomRight is (1,
    /// 1). Center falls to the default.
    /// </summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 0f),
        AdPosition.Bottom => new Vector2(0.5f, 1f),
        AdPosition.TopLeft => new Vector2(0f, 0f),
        AdPosition.TopRight => new Vector2(1f, 0f),
        AdPosition.BottomLeft => new Vector2(0f, 1f),
        AdPosition.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0.5f),
    };

    RectTransform BuildBanner(BannerView banner)
    {
        var ad = banner.Creative!;
        var frame = Box(NameOf(banner), Root, Card, takesPointer: true);
        var rect = frame.RectTransform!;
        // The height picks the layout: 320×50 becomes a strip, 300×250 a rectangle. The strip's
        // offsets are fixed for a width of 320: picture to 88, text from 96 to 256, which leaves
        // 64 for the 56-wide chip and its margin of 6.
        if (banner.Size.Height <= 60)
        {
            var picture = Picture("Picture", frame, ad);
            picture.RectTransform!.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(88f, 50f));
            var headline = Words("Headline", frame, ad.Headline, 15f, TextAnchor.MiddleLeft, Paper);
            headline.Wrap = false;
            headline.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(96f, 5f), new Vector2(160f, 20f));
            var body = Words("Body", frame, ad.BodyNow, 11f, TextAnchor.MiddleLeft, Soft);
            body.Wrap = false;
            body.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(96f, 26f), new Vector2(160f, 18f));
            var chip = Box("Call to action", frame, ad.Accent);
            chip.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(56f, 28f));
            Words("Text", chip, ad.CallToActionNow, 12f, TextAnchor.MiddleCenter, Ink).RectTransform!.Fill();
            AdBadge(frame, new Vector2(0f, 0f), new Vector2(2f, 2f));
        }
        else
        {
            // Here the layout follows the size. At 300×250 the picture is 150 high, the headline
            // starts at 158 and the body at 186, ending at 242; the body is 190 wide, so it ends
            // at 202, short of the chip in the corner.
            var picture = Picture("Picture", frame, ad);
            picture.RectTransform!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height * 0.6f));
            var headline = Words("Headline", frame, ad.Headline, 19f, TextAnchor.UpperLeft, Paper);
            headline.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(12f, banner.Size.Height * 0.6f + 8f), new Vector2(banner.Size.Width - 24f, 26f));
            var body = Words("Body", frame, ad.BodyNow, 13f, TextAnchor.UpperLeft, Soft);
            body.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(12f, banner.Size.Height * 0.6f + 36f), new Vector2(banner.Size.Width - 110f, 56f));
            var chip = Box("Call to action", frame, ad.Accent);
            chip.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(84f, 32f));
            Words("Text", chip, ad.CallToActionNow, 14f, TextAnchor.MiddleCenter, Ink).RectTransform!.Fill();
            AdBadge(frame, new Vector2(0f, 0f), new Vector2(4f, 4f));
        }
        return rect;
    }
}
