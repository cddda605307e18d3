using System.Globalization;
using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;
using Gritline.Platform.UI;

namespace Gritline.Platform.Sdk;

/// <summary>
/// What the simulated services put on the screen, as UI on one canvas above everything of the app (the GUI
/// pass's labels included) that lives across scene loads: banners at their positions, the full-screen ad with
/// its close control and the consent form. Nothing on it is a control of the app's UI: the services read the
/// input themselves while they hold the game.
/// </summary>
internal sealed partial class SdkScreen
{
    public const string CanvasName = "SDK overlay";
    const int SortOrder = 32000;

    static readonly Color Ink = new(0.08f, 0.08f, 0.1f, 1f);
    static readonly Color Card = new(0.13f, 0.13f, 0.15f, 0.98f);
    static readonly Color Paper = new(0.96f, 0.95f, 0.92f);
    static readonly Color Soft = new(0.72f, 0.71f, 0.68f);
    static readonly Color Badge = new(0.98f, 0.8f, 0.2f);

    readonly SimulatedSdk sdk;
    Canvas? canvas;

    public SdkScreen(SimulatedSdk sdk) { this.sdk = sdk; }

    Canvas Root
    {
        get
        {
            if (canvas != null && canvas.Exists) return canvas;
            var previous = Engine.Current;
            Engine.Current = sdk.Engine;
            try
            {
                canvas = UiFactory.CreateCanvas(CanvasName, SortOrder);
                canvas.Navigation = false;
                canvas.AboveGui = true;
                SceneObject.KeepAcrossLoads(canvas.SceneObject);
            }
            finally { Engine.Current = previous; }
            return canvas;
        }
    }

    static UiImage Box(string name, Component parent, Color color, bool takesPointer = false)
    {
        var image = UiFactory.CreateImage(name, parent, color);
        image.RaycastTarget = takesPointer;
        return image;
    }

    static UiText Words(string name, Component parent, string text, float size, TextAnchor anchor, Color color)
    {
        var t = UiFactory.CreateText(name, parent, text, size, anchor, color);
        return t;
    }

    /// <summary>The little "Ad" mark every ad wears in a corner.</summary>
    static void AdBadge(Component parent, Vector2 anchor, Vector2 offset)
    {
        var badge = Box("Ad badge", parent, Badge);
        badge.RectTransform!.Place(anchor, offset, new Vector2(30f, 18f));
        var t = Words("Text", badge, "Ad", 12f, TextAnchor.MiddleCenter, Ink);
        t.RectTransform!.Fill();
    }

    /// <summary>The creative's picture, or its accent colour where it has none.</summary>
    static UiImage Picture(string name, Component parent, HouseAd ad)
    {
        Texture? texture = null;
        try { texture = ad.Picture?.Invoke(); }
        catch (Exception e) { SimulatedSdk.Note($"the picture of '{ad.Headline}' could not be made ({e.Message})."); }
        var image = Box(name, parent, texture != null ? Color.White : ad.Accent.WithAlpha(0.85f));
        image.Texture = texture;
        return image;
    }

    static string Seconds(float s) => ((int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
