/*
 * Tests a scroll view's clipping, wheel scrolling and keyboard navigation over a list longer than
 * its viewport. Build lays out ten 50-unit rows in a 200-unit viewport, with a Back button just
 * under it, and returns them in a List together with the names of the rows pressed. The content is
 * 500 units high, so the scroll position runs from 0 to 300, and a row's screen y is 100 + 50 ×
 * index - scroll at the reference size. Changes to the scroll position or input show in the
 * rectangles after the next frame.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class UiScrollViewTests : UiTest
{
    const int Rows = 10;
    const float RowHeight = 50f;

    /// <summary>
    /// Takes no type parameter, so it does not clash with the generic List. Its Rows field holds
    /// the buttons, while the constant Rows of the enclosing class is their number.
    /// </summary>
    sealed class List
    {
        public required HeadlessHost Host;
        public required UiScrollView View;
        public required List<UiPushButton> Rows;
        public required UiPushButton Below;
        public List<string> Pressed = new();
    }

    /// <summary>A 400 × 200 viewport at (100, 100) of the 1280 × 720 canvas over ten 50-unit rows, and a button under it.</summary>
    static List Build(int width = 1280, int height = 720)
    {
        var host = UiWorld.Fresh(width, height);
        var canvas = UiFactory.CreateCanvas();
        var viewport = UiFactory.CreateImage("Viewport", canvas, new Color(0.1f, 0.1f, 0.1f));
        viewport.Rect().Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
        var view = viewport.SceneObject.AddComponent<UiScrollView>();
        var content = UiFactory.CreateElement("Content", viewport);
        // Both anchors sit on the viewport's top edge and span its width, so a SizeDelta of (0,
        // 500) means as wide as the viewport and 500 high, growing downwards.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(1f, 0f);
        content.SizeDelta = new Vector2(0f, Rows * RowHeight);
        view.Content = content;
        // Created before the rows because their click callbacks write to its Pressed list; Below
        // is filled in once the rows exist.
        var list = new List { Host = host, View = view, Rows = new(), Below = null! };
        for (int i = 0; i < Rows; i++)
        {
            string name = "Row" + i;
            var row = UiFactory.CreateButton(name, content, name, () => list.Pressed.Add(name));
            // Each row is 46 high with a gap of 4: row 3 covers 150 to 196 of the content and row
            // 4 starts at 200, just past the viewport when unscrolled.
            row.Rect().Place(Vector2.Zero, new Vector2(10f, i * RowHeight), new Vector2(380f, RowHeight - 4f));
            list.Rows.Add(row);
        }
        list.Below = UiFactory.CreateButton("Back", canvas, "Back");
        list.Below.Rect().Place(Vector2.Zero, new Vector2(100f, 310f), new Vector2(200f, 50f));
        host.RunFrames(1);
        return list;
    }

    /// <summary>
    /// Height alone gives the canvas scale here, because both tested sizes have the reference's
    /// 16:9 shape.
    /// </summary>
    static float Scale => Screen.Height / 720f;

    static bool Under(Component? c, Component root) => c != null && Under(c.Transform, root);

    /// <summary>
    /// Counts the root itself and everything below it, since a hit or a drawn graphic may belong to
    /// a child of the button, such as its label.
    /// </summary>
    static bool Under(Transform t, Component root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == root.Transform) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Rows_outside_the_viewport_are_neither_drawn_nor_hit_and_those_across_its_edge_are_clipped_to_it(int width, int height)
    {
        var list = Build(width, height);
        float s = Scale;
        var viewport = new Rect(100f * s, 100f * s, 400f * s, 200f * s);
        Assert.Equal(viewport, list.View.ScreenRect);
        // Stays at 300 for both window sizes: scrolling is measured in canvas units, not pixels.
        Assert.Equal(300f, list.View.MaxScroll);

        list.View.ScrollPosition = 30f;   // row 0 half out at the top, row 4 half in at the bottom
        list.Host.RunFrames(1);
        Assert.Equal((100f - 30f) * s, list.Rows[0].ScreenRect.Y, 3);
        var drawn = UiSystem.Current.BuildDrawList(width, height).Commands.Where(c => c.Source != null).Select(c => c.Source!.SceneObject).ToList();
        for (int i = 0; i < Rows; i++)
        {
            // At scroll 30, row 0 spans y 70 to 116 and row 4 spans 270 to 316, so both cross an
            // edge of the viewport's 100 to 300. Row 5 starts at 320 and is wholly outside.
            bool visible = i <= 4;
            Assert.Equal(!visible, list.Rows[i].IsClippedAway);
            Assert.Equal(visible, drawn.Any(o => Under(o.Transform, list.Rows[i])));
        }
        var clipped = UiSystem.Current.DrawList.Commands.First(c => c.Source?.SceneObject == list.Rows[4].SceneObject);
        Assert.True(clipped.HasClip);
        Assert.Equal(viewport, clipped.Clip);
        // Back is not inside the viewport, so the clip must not carry over to it.
        Assert.False(UiSystem.Current.DrawList.Commands.First(c => c.Source?.SceneObject == list.Below.SceneObject).HasClip);

        // Row 4 reaches past the viewport's bottom edge onto the Back button's top: a click there is the button's.
        var belowEdge = new Vector2(200f * s, 312f * s);
        // Makes sure the point really is contested: 312 lies in row 4's 270 to 316 and also in
        // Back's 310 to 360, so only clipping can decide it.
        Assert.True(list.Rows[4].ScreenRect.Contains(belowEdge));
        Assert.True(Under(UiSystem.Current.HitTest(belowEdge), list.Below));
        // The part of row 0 scrolled off the top is not hit either; its visible part is.
        Assert.Null(UiSystem.Current.HitTest(new Vector2(300f * s, 90f * s)));
        Assert.True(Under(UiSystem.Current.HitTest(new Vector2(300f * s, 110f * s)), list.Rows[0]));
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse_within_its_content()
    {
        var list = Build();
        Input.Simulate.MoveMouseTo(new Vector2(800f, 200f));   // beside the list: nothing moves
        Input.Simulate.Scroll(-1f);
        list.Host.RunFrames(1);
        Assert.Equal(0f, list.View.ScrollPosition);

        Input.Simulate.MoveMouseTo(new Vector2(300f, 200f));
        Input.Simulate.Scroll(-1f);
        list.Host.RunFrames(1);
        // One wheel notch moves 60 units, and a negative turn moves down the list.
        Assert.Equal(60f, list.View.ScrollPosition);
        Assert.Equal(100f - 60f, list.Rows[0].ScreenRect.Y, 3);
        // Ten more notches would reach 660, so the position must stop at the maximum of 300.
        for (int i = 0; i < 10; i++) { Input.Simulate.Scroll(-1f); list.Host.RunFrames(1); }
        Assert.Equal(300f, list.View.ScrollPosition);
        Assert.Equal(1f, list.View.ScrollFraction);
        // The last row ends at 496 in the content, which puts it at 100 + 496 - 300 = 296 on
        // screen, 4 above the viewport's bottom because of the row gap.
        Assert.Equal(300f - 4f, list.Rows[9].ScreenRect.YMax, 3);   // the last row ends at the viewport's bottom
        Input.Simulate.Scroll(2f);
        list.Host.RunFrames(1);
        Assert.Equal(180f, list.View.ScrollPosition);

        // A list shorter than its viewport does not scroll at all.
        list.View.Content!.SizeDelta = new Vector2(0f, 150f);
        // The position was 180 when the content shrank to 150 in a 200-high viewport. That leaves
        // no scroll range, so it has to fall back to 0 and the next notch must not move it.
        list.Host.RunFrames(1);
        Input.Simulate.Scroll(-1f);
        list.Host.RunFrames(2);
        Assert.Equal(0f, list.View.ScrollPosition);
    }

    /// <summary>
    /// The view has to scroll as the selection moves. Rows 0 to 3 fit at scroll 0, but row 4 would
    /// end at 346, so selecting it needs a scroll of at least 46.
    /// </summary>
    [Fact]
    public void The_keyboard_walks_down_the_rows_scrolling_each_into_view_and_back_up()
    {
        var list = Build();
        void Tap(Key k) { Input.Simulate.Tap(k); list.Host.RunFrames(1); }
        UiSystem.Current.SetSelected(list.Rows[0]);
        list.Host.RunFrames(1);
        for (int i = 1; i < Rows; i++)
        {
            Tap(Key.DownArrow);
            Assert.Same(list.Rows[i], UiSystem.Current.Selected);
            var r = list.Rows[i].ScreenRect;
            // Requires the whole row to lie inside the viewport, not just a part of it, with a
            // little room for float error.
            Assert.True(r.Y >= 100f - 0.01f && r.YMax <= 300f + 0.01f, $"row {i} at {r} is not in view");
            Assert.False(list.Rows[i].IsClippedAway);
        }
        Tap(Key.Return);
        Assert.Equal(new[] { "Row9" }, list.Pressed);
        // Down from the last row leaves the list for the button below it.
        Tap(Key.DownArrow);
        Assert.Same(list.Below, UiSystem.Current.Selected);
        // Ten presses: the first goes from Back to row 9 and the other nine climb to row 0, which
        // must also bring the scroll back to exactly 0.
        for (int i = 0; i < Rows; i++) Tap(Key.UpArrow);
        Assert.Same(list.Rows[0], UiSystem.Current.Selected);
        Assert.Equal(0f, list.View.ScrollPosition);
    }

    /// <summary>
    /// With the list unscrolled, the hidden rows 4 to 9 have layout positions on or below Back, so
    /// a search that ignored clipping could pick one of them.
    /// </summary>
    [Fact]
    public void Up_from_below_the_list_goes_to_a_row_in_sight_not_one_scrolled_away()
    {
        var list = Build();
        UiSystem.Current.SetSelected(list.Below);
        list.Host.RunFrames(1);
        Input.Simulate.Tap(Key.UpArrow);
        list.Host.RunFrames(1);
        var selected = UiSystem.Current.Selected;
        // Checked before the index, as a control outside the list would otherwise show up only as
        // -1 or a failed cast.
        Assert.Contains(selected, list.Rows);
        // Rows 0 to 3 are the ones fully in view at scroll 0; row 3 ends at 296 and row 4 begins
        // at 300.
        Assert.InRange(list.Rows.IndexOf((UiPushButton)selected!), 0, 3);
        // At most the margin kept round a revealed row: the list did not jump to a hidden one.
        Assert.InRange(list.View.ScrollPosition, 0f, list.View.RevealMargin);
    }
}
