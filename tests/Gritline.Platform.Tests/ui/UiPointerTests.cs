/*
 * Tests how mouse and touch input turns into pointer-down and pointer-up calls, clicks and visual
 * states on a button. Build creates a button with a PressProbe on the same object, so the raw
 * pointer calls and the button's own clicks are recorded side by side in a Pad. Each test queues
 * simulated input, runs a frame and reads those records. The rule behind most cases is that a
 * release goes to the control that took the press, wherever the pointer is by then, while a click
 * also needs the release to be over that control.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class UiPointerTests : UiTest
{
    sealed class Pad
    {
        public required HeadlessHost Host;
        public required Canvas Canvas;
        public required UiPushButton Button;
        public required PressProbe Probe;
        public int clicks;
        /// <summary>
        /// Worked out from the current rectangle on each read, so it fits whatever window size the
        /// pad was built for.
        /// </summary>
        public Vector2 Inside => Button.ScreenRect.Center;
        /// <summary>
        /// Three button heights below the centre: at 1280 × 720 that is y = 620 + 360 = 980, past
        /// the screen's bottom edge, where no control can be.
        /// </summary>
        public Vector2 Outside => Button.ScreenRect.Center + new Vector2(0f, Button.ScreenRect.Height * 3f);
    }

    static Pad Build(int width = 1280, int height = 720)
    {
        var host = UiWorld.Fresh(width, height);
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton("Accelerate_UI", canvas, "Go");
        button.Rect().Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(120f, 120f));
        var pad = new Pad { Host = host, Canvas = canvas, Button = button, Probe = button.SceneObject.AddComponent<PressProbe>() };
        button.OnClick.AddListener(() => pad.clicks++);
        // The button needs one layout pass before its ScreenRect, and so Inside and Outside, can
        // be used to aim.
        host.RunFrames(1);
        return pad;
    }

    public static TheoryData<string, string[], string, int> Gestures() => new()
    {
        // name, steps (p = press, r = release, in/out = where), probe calls, clicks
        { "press and release on the button", new[] { "p in", "r in" }, "down up", 1 },
        { "press, slide off, release away: the release still arrives, no click", new[] { "p in", "m out", "r out" }, "down up", 0 },
        { "slide off and back before releasing clicks", new[] { "p in", "m out", "m in", "r in" }, "down up", 1 },
        { "press elsewhere and release on the button: nothing", new[] { "p out", "m in", "r in" }, "", 0 },
        { "press and release within one frame", new[] { "tap in" }, "down up", 1 },
    };

    /// <summary>
    /// Plays each row one frame per step. For "p in", "m out", "r out" the probe hears the press,
    /// nothing for the move, then the release, giving "down up", but the button counts no click
    /// because the pointer was off it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void Mouse_gestures(string gesture, string[] steps, string calls, int clicks)
    {
        _ = gesture;
        var pad = Build();
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            var at = parts[1] == "in" ? pad.Inside : pad.Outside;
            Input.Simulate.MoveMouseTo(at);
            // A "tap" step matches this line and the next, so press and release both arrive before
            // a single frame; an "m" step matches neither and only moves.
            if (parts[0] is "p" or "tap") Input.Simulate.MouseDown();
            if (parts[0] is "r" or "tap") Input.Simulate.MouseUp();
            pad.Host.RunFrames(1);
        }
        Assert.Equal(calls, string.Join(" ", pad.Probe.calls));
        Assert.Equal(clicks, pad.clicks);
        // A hold button must not stay pressed after any gesture, including those released
        // elsewhere.
        Assert.False(pad.Probe.buttonPressed);
    }

    /// <summary>
    /// Each touch id keeps its own pressed control, so lifting one finger must not release the
    /// button held by the other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Two_fingers_hold_two_buttons_and_each_release_reaches_its_own(int width, int height)
    {
        var pad = Build(width, height);
        var brake = UiFactory.CreateButton("Brake_UI", pad.Canvas, "Brake");
        brake.Rect().Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f));
        var brakeProbe = brake.SceneObject.AddComponent<PressProbe>();
        // Lays out the brake button, which was added after Build had run its frame, before its
        // centre is used as a touch point.
        pad.Host.RunFrames(1);

        Input.Simulate.TouchDown(3, pad.Inside);
        Input.Simulate.TouchDown(7, brake.ScreenRect.Center);
        pad.Host.RunFrames(1);
        Assert.True(pad.Probe.buttonPressed && brakeProbe.buttonPressed);

        // The top middle of the screen is clear of both buttons, which sit in the bottom corners,
        // so lifting the finger there releases the throttle without a click.
        Input.Simulate.TouchMove(3, new Vector2(width / 2f, 10f));   // the throttle finger slides away
        pad.Host.RunFrames(1);
        Input.Simulate.TouchUp(3, new Vector2(width / 2f, 10f));
        pad.Host.RunFrames(1);
        Assert.False(pad.Probe.buttonPressed);
        Assert.True(brakeProbe.buttonPressed);
        Assert.Equal(0, pad.clicks);

        Input.Simulate.TouchUp(7, brake.ScreenRect.Center);
        pad.Host.RunFrames(1);
        Assert.False(brakeProbe.buttonPressed);
    }

    /// <summary>
    /// If the release were lost when the object is switched off, buttonPressed would stay true and
    /// a hold button would act as if it were still held.
    /// </summary>
    [Fact]
    public void A_release_reaches_a_control_hidden_while_held()
    {
        var pad = Build();
        pad.Host.Mouse(pad.Inside, down: true);
        pad.Button.SceneObject.SetActive(false);   // the panel closed under the finger
        pad.Host.Mouse(pad.Inside, down: false);
        Assert.False(pad.Probe.buttonPressed);
        Assert.Equal(0, pad.clicks);
    }

    [Fact]
    public void A_control_that_is_not_interactable_shows_it_and_ignores_clicks()
    {
        var pad = Build();
        // Blocks the button's click and changes its state, but the probe on the same object goes
        // on receiving calls.
        pad.Button.Interactable = false;
        pad.Host.Mouse(pad.Inside, down: true);
        pad.Host.Mouse(pad.Inside, down: false);
        Assert.Equal(0, pad.clicks);
        Assert.Equal("down up", string.Join(" ", pad.Probe.calls));   // other handlers still hear the pointer
        Assert.Equal(SelectionState.Disabled, pad.Button.State);
    }

    [Fact]
    public void Hover_and_press_tint_the_button()
    {
        var pad = Build();
        var image = (UiImage)pad.Button.TargetGraphic!;
        pad.Host.Mouse(pad.Outside);
        Assert.Equal(SelectionState.Normal, pad.Button.State);
        pad.Host.Mouse(pad.Inside);
        Assert.Equal(SelectionState.Highlighted, pad.Button.State);
        pad.Host.Mouse(pad.Inside, down: true);
        Assert.Equal(SelectionState.Pressed, pad.Button.State);
        // The tint multiplies the image's own colour, which itself stays unchanged.
        Assert.Equal(pad.Button.Colors.Pressed * image.Color, image.DrawColor);
        // The mouse button is still down here: sliding off while holding takes the button back to
        // Normal, not Pressed.
        pad.Host.Mouse(pad.Outside);
        Assert.Equal(SelectionState.Normal, pad.Button.State);
        // Lets the mouse button go, so the simulated mouse does not end the test held down.
        pad.Host.Mouse(pad.Outside, down: false);
    }
}
