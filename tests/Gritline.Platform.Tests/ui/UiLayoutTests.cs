/*
 * Checks where UI elements end up on screen, which one a point hits and what is handed to the
 * painter. Scenes are built in 1280 × 720 reference units, a frame lays them out, and the
 * resulting ScreenRect values are compared with rectangles worked out by hand. BuildHud supplies
 * the scene shared by the layout and painter tests, and AssertRect does their comparisons.
 * Positions are read only after a frame or a painter pass, since those are what bring the layout
 * up to date.
 */
using System.Numerics;
using Gritline.Platform.Desktop;

namespace Gritline.Platform.Tests;

public class UiLayoutTests : UiTest
{
    /// <summary>A bottom-right badge, an inset panel and a doubled box centred in the panel.</summary>
    static (UiImage corner, UiImage panel, UiImage inner) BuildHud()
    {
        var canvas = UiFactory.CreateCanvas();
        var panel = UiFactory.CreateImage("Panel", canvas, Color.Gray);
        // The four margins are taken off the canvas: at 1280 × 720 the width is 1280 - 10 - 30 =
        // 1240 and the height 720 - 20 - 40 = 660.
        panel.Rect().Stretch(Vector2.Zero, Vector2.One, left: 10f, top: 20f, right: 30f, bottom: 40f);
        var inner = UiFactory.CreateImage("Inner", panel, Color.Blue, new Vector2(100f, 50f));
        // Scaling grows the box about its centre, so 100 × 50 becomes 200 × 100 around the panel's
        // centre (630, 350), which puts its corner at (530, 300).
        inner.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var corner = UiFactory.CreateImage("Corner", canvas, Color.Red);   // last, so it lies over the panel
        // Anchored to the bottom-right corner, 20 units in: at the reference size its left edge is
        // 1280 - 20 - 200 = 1060. At 800 × 600 it is 800 - 220 × 0.72169 = 641.23.
        corner.Rect().Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 80f));
        return (corner, panel, inner);
    }

    // Expected rectangles worked out by hand: the scale is sqrt(w/1280 × h/720) (1, 1.5 and 0.72169).
    [Theory]
    [InlineData(1280, 720, 1060f, 620f, 200f, 80f, 10f, 20f, 1240f, 660f, 530f, 300f, 200f, 100f)]
    [InlineData(1920, 1080, 1590f, 930f, 300f, 120f, 15f, 30f, 1860f, 990f, 795f, 450f, 300f, 150f)]
    [InlineData(800, 600, 641.2287f, 527.8312f, 144.3376f, 57.7350f, 7.2169f, 14.4338f, 771.1325f, 556.6987f, 320.6143f, 256.6987f, 144.3376f, 72.1688f)]
    public void Layout_and_hit_tests_follow_the_window_size(int w, int h,
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, float cx, float cy, float cw, float ch)
    {
        var host = UiWorld.Fresh(w, h);
        var (corner, panel, inner) = BuildHud();
        host.RunFrames(1);

        // The expected values come in groups of x, y, width and height: a for the corner badge, b
        // for the panel, c for the inner box.
        AssertRect(new Rect(ax, ay, aw, ah), corner.ScreenRect);
        AssertRect(new Rect(bx, by, bw, bh), panel.ScreenRect);
        AssertRect(new Rect(cx, cy, cw, ch), inner.ScreenRect);

        var ui = UiSystem.Current;
        Assert.Same(corner, ui.HitTest(corner.ScreenRect.Center));
        Assert.Same(inner, ui.HitTest(inner.ScreenRect.Center));                       // the child lies on top
        Assert.Same(panel, ui.HitTest(new Vector2(bx + 2f, by + 2f)));
        Assert.Null(ui.HitTest(new Vector2(bx - 1f, by - 1f)));                          // outside everything
        // Half a pixel past the badge's right edge. The panel ends further left, so nothing else
        // can take the hit.
        Assert.Null(ui.HitTest(new Vector2(ax + aw + 0.5f, ay + ah * 0.5f)));

        inner.RaycastTarget = false;                                                     // hits fall through to the panel
        Assert.Same(panel, ui.HitTest(inner.ScreenRect.Center));
        // Only the parent is switched off, but the child must drop out of the layout with it; the
        // frame in between applies the change.
        panel.SceneObject.SetActive(false);
        host.RunFrames(1);
        Assert.Null(ui.HitTest(new Vector2(bx + 2f, by + 2f)));
        Assert.False(inner.IsLaidOut);
    }

    /// <summary>
    /// With FitReference the scale is the smaller of w/1280 and h/720, so 1024 × 768 gives min(0.8,
    /// 1.067) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0.8f)]      // the width limits: a 1180-wide panel still fits a 4:3 window
    [InlineData(2560, 1080, 1.5f)]     // the height limits
    [InlineData(640, 360, 0.5f)]
    public void A_canvas_that_fits_its_reference_keeps_the_whole_layout_on_the_screen(int w, int h, float scale)
    {
        var host = UiWorld.Fresh(w, h);
        var canvas = UiFactory.CreateCanvas();
        // Without this the 1024 × 768 scale would be sqrt(0.8 × 1.067), about 0.924, and the
        // 1180-unit panel would take 1090 pixels of a 1024-pixel window.
        canvas.FitReference = true;
        var panel = UiFactory.CreateImage("Panel", canvas, Color.Gray);
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 600f), new Vector2(0.5f, 0.5f));
        host.RunFrames(1);
        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        var r = panel.ScreenRect;
        Assert.True(r.X >= 0f && r.XMax <= w && r.Y >= 0f && r.YMax <= h, $"{r} off a {w}x{h} screen");
    }

    /// <summary>
    /// Compares each component by itself, so a failure shows which one is off. The 0.01 tolerance
    /// absorbs float error and the four-decimal rounding of the expected values.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Fact]
    public void Canvases_stack_by_sort_order_and_draw_in_hierarchy_order()
    {
        var host = UiWorld.Fresh();
        // Created before the lower canvas, so creation order alone would give the wrong stacking.
        var top = UiFactory.CreateCanvas("Top", sortOrder: 5);
        var bottom = UiFactory.CreateCanvas("Bottom", sortOrder: 0);
        var cover = UiFactory.CreateImage("Cover", top, Color.Black, new Vector2(400f, 400f));
        var under = UiFactory.CreateImage("Under", bottom, Color.White, new Vector2(400f, 400f));
        var first = UiFactory.CreateImage("First", under, Color.Red);
        var second = UiFactory.CreateImage("Second", under, Color.Green);
        host.RunFrames(1);

        // Graphics run from back to front: the lower canvas first, each parent before its
        // children, siblings in the order they were made.
        Assert.Equal(new UiGraphic[] { under, first, second, cover }, UiSystem.Current.Graphics);
        Assert.Same(cover, UiSystem.Current.HitTest(new Vector2(640f, 360f)));
        // Now below the other canvas's 0, so the cover no longer takes the hit at the screen's
        // centre.
        top.SortOrder = -1;
        host.RunFrames(1);
        Assert.Same(second, UiSystem.Current.HitTest(new Vector2(640f, 360f)));   // later sibling over earlier
    }

    [Fact]
    public void The_painter_draws_the_headless_layout_at_any_window_size()
    {
        // One scene, laid out headless at 1280×720, then collected by the window's painter for a 1920×1080
        // window: every shape sits on the rectangle the model computed for that size, text included.
        var host = UiWorld.Fresh();
        var (corner, panel, inner) = BuildHud();
        var label = UiFactory.CreateText("Speed", panel, "37 mph", 32f, TextAnchor.MiddleCenter);
        host.RunFrames(1);

        var list = UiPainter.Collect(host.Engine, 1920, 1080)!;
        var shapes = list.Commands.Where(c => c.Kind == UiDrawKind.Shape).ToList();
        Assert.Equal(new UiElement?[] { panel, inner, corner }, shapes.Select(c => c.Source));
        foreach (var c in shapes)
        {
            // A command owns a slice of the shared vertex list; the bounding box of that slice
            // must equal its source's rectangle.
            var pts = list.Vertices.Skip(c.First).Take(c.Count).Select(v => v.Position).ToList();
            var bounds = new Rect(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X) - pts.Min(p => p.X), pts.Max(p => p.Y) - pts.Min(p => p.Y));
            AssertRect(c.Source!.ScreenRect, bounds);
        }
        AssertRect(new Rect(1590f, 930f, 300f, 120f), corner.ScreenRect);   // the model moved to the window's size

        var text = Assert.Single(list.Commands, c => c.Kind == UiDrawKind.Text);
        Assert.Equal(32f * 1.5f, text.FontSize);
        var glyphs = list.Glyphs.Skip(text.First).Take(text.Count).ToList();
        Assert.Equal("37mph", new string(glyphs.Select(g => g.Char).ToArray()));
        // Text is measured at its unscaled size and the width is then multiplied by the canvas
        // scale. The space counts towards the width although it has no glyph.
        float width = TextLayout.Measure("37 mph", DejaVuSansMetrics.Instance, 32f) * 1.5f;
        Assert.Equal(label.ScreenRect.Center.X - width / 2f, glyphs[0].Position.X, 0.01f);
        // One line is as high as the scaled font size, 32 × 1.5 = 48, so the glyphs start 24
        // pixels above the label's centre.
        Assert.Equal(label.ScreenRect.Center.Y - 48f / 2f, glyphs[0].Position.Y, 0.01f);
    }
}
