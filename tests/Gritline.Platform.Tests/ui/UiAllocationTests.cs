/*
 * Checks that a steady HUD allocates no memory per frame, and that text set from characters
 * behaves like text set from a string. The Hud behaviour updates its texts and fill as frames run;
 * the first test runs it with a button held, once to warm up and once while allocations are
 * counted.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class UiAllocationTests
{
    /// <summary>Writes its HUD texts every frame, as the race HUD does, with values that rarely change.</summary>
    sealed class Hud : Behaviour
    {
        public UiText? speed;
        public UiImage? nitro;
        public UiText? clock;
        /// <summary>
        /// Both strings and the character array are made once, so the HUD adds no allocation of its
        /// own to the count.
        /// </summary>
        readonly string[] speeds = { "36 mph", "37 mph" };
        readonly char[] digits = "Time 00:00".ToCharArray();
        public int frame;
        protected internal override void OnFrame()
        {
            frame++;
            speed!.Text = speeds[frame / 120 % 2];
            // A clock changes every frame: its characters go into the text's own buffer.
            digits[8] = (char)('0' + frame / 10 % 10);
            // Only the last two places move: at frame 347 they read 47.
            digits[9] = (char)('0' + frame % 10);
            clock!.SetText(digits);
            nitro!.FillAmount = (frame % 100) / 100f;
            if (Input.GetKey(Key.LeftShift)) frame++;
        }
        protected internal override void OnGui() => Gui.Label(new Rect(10f, 10f, 200f, 20f), "Game paused");
    }

    [Fact]
    public void A_steady_hud_with_a_held_button_allocates_nothing_per_frame()
    {
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        canvas.Navigation = false;
        var hud = canvas.SceneObject.AddComponent<Hud>();
        hud.speed = UiFactory.CreateText("Speed", canvas, "0 mph", 28f);
        hud.clock = UiFactory.CreateText("Clock", canvas, "", 28f);
        hud.clock.Rect().AnchoredPosition = new Vector2(0f, -200f);
        hud.nitro = UiFactory.CreateImage("Nitro", canvas, Color.Blue, new Vector2(200f, 20f));
        hud.nitro.FillMethod = ImageFillMethod.Radial360;
        var button = UiFactory.CreateButton("Accelerate_UI", canvas, "Go");
        button.SceneObject.AddComponent<PressProbe>();
        UiFactory.CreateSlider("Sound", canvas, value: 0.5f).Rect().AnchoredPosition = new Vector2(0f, 200f);
        host.RunFrames(2);
        Input.Simulate.MoveMouseTo(button.ScreenRect.Center);
        Input.Simulate.MouseDown();
        // Three hundred frames take in both speed strings, all ten digits and each fill amount, so
        // buffers that grow on first use have grown before the counting starts.
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            UiSystem.Current.BuildDrawList(Screen.Width, Screen.Height);
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                host.RunFrames(1);
                UiSystem.Current.BuildDrawList(Screen.Width, Screen.Height);
            }
        }));
        // Still down after the measured frames, so the held state was part of what was counted.
        Assert.True(button.IsPointerDown);
        Assert.Equal("Time 00:" + (hud.frame / 10 % 10) + (hud.frame % 10), hud.clock.Text);
    }

    [Fact]
    public void Characters_set_without_a_string_lay_out_draw_and_copy_like_a_string()
    {
        var host = UiWorld.Fresh();
        var canvas = UiFactory.CreateCanvas();
        var text = UiFactory.CreateText("Clock", canvas, "12:00", 28f, size: new Vector2(400f, 40f));
        var same = UiFactory.CreateText("Same", canvas, "", 28f, size: new Vector2(400f, 40f));
        host.RunFrames(1);
        text.SetText("Lap 01:23:45".AsSpan());
        same.Text = "Lap 01:23:45";
        host.RunFrames(1);
        Assert.Equal(same.Lines[0].Width, text.Lines[0].Width);
        var list = UiSystem.Current.BuildDrawList(Screen.Width, Screen.Height);
        int glyphs = 0;
        foreach (var c in list.Commands)
            if (ReferenceEquals(c.Source, text)) glyphs += c.Count;
        // The space draws no glyph, so 12 characters give 11. Counts are summed since a text's
        // glyphs may be spread over several draw commands.
        Assert.Equal("Lap01:23:45".Length, glyphs);

        Assert.Equal("Lap 01:23:45", text.Text);
        // The text was created as "12:00", so the copy is right only if it takes the characters
        // set since.
        var copy = SceneObject.Instantiate(text.SceneObject).GetComponent<UiText>()!;
        Assert.Equal("Lap 01:23:45", copy.Text);
        // A string written after characters replaces them, even when it equals the text before them.
        text.Text = "12:00";
        Assert.Equal("12:00", text.Chars.ToString());
    }
}
