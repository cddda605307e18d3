/*
 * Feeds made-up devices to Input through its Simulate calls, runs headless frames and reads back
 * axes, keys, mouse, touches and acceleration. Each test first creates a headless engine, and the
 * order is then the same: simulate, run frames, check. Input is reached through static members, so
 * there is no instance to pass around, and Reader reads it from inside a frame as game code would.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;

public class InputTests
{
    const float Frame = 1f / 60f;

    /// <summary>Records what it reads each frame, as a driver behaviour would.</summary>
    sealed class Reader : Behaviour
    {
        public readonly List<float> horizontal = new();
        public readonly List<string> keys = new();
        protected internal override void OnFrame()
        {
            horizontal.Add(Input.GetAxis("Horizontal"));
            // One three-character mark per frame: went down, held, let go, with a dash for what is
            // not so.
            keys.Add($"{(Input.GetKeyDown(Key.V) ? "D" : "-")}{(Input.GetKey(Key.V) ? "H" : "-")}{(Input.GetKeyUp(Key.V) ? "U" : "-")}");
        }
    }

    // Steps: "+K" holds key K for the following frames, "-K" lets go, a number runs that many frames.
    public static TheoryData<string, string[], float, float> Ramps() => new()
    {
        { "a held key ramps at 3 per second", new[] { "+RightArrow", "10" }, 0.5f, 1f },
        { "and saturates at full value", new[] { "+D", "30" }, 1f, 1f },
        { "letting go falls back at the same rate", new[] { "+D", "30", "-D", "12" }, 0.4f, 0f },
        { "reversing snaps through zero", new[] { "+D", "30", "-D", "+A", "6" }, -0.3f, -1f },
        { "both directions cancel and fall back", new[] { "+D", "15", "+LeftArrow", "9" }, 0.3f, 0f },
    };

    /// <summary>
    /// Each frame moves the axis by 3 / 60 = 0.05. Ten frames give 0.5, and thirty stop at 1.
    /// Letting go for 12 takes off 0.6 and leaves 0.4; reversing starts again from zero and reaches
    /// -0.3 in 6. With both keys down, 0.75 falls by 0.45 to 0.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ramps))]
    public void Axes_ramp_to_and_from_full_value(string name, string[] steps, float expected, float raw)
    {
        // The name only labels the case in the test results.
        _ = name;
        var host = new HeadlessHost(Engine.CreateHeadless());
        foreach (var s in steps)
        {
            // The sign decides first, so whatever follows '+' or '-' must be the name of a Key;
            // anything else must parse as a frame count.
            if (s[0] == '+') Input.Simulate.Press(Enum.Parse<Key>(s[1..]));
            else if (s[0] == '-') Input.Simulate.Release(Enum.Parse<Key>(s[1..]));
            else host.RunFrames(int.Parse(s), Frame);
        }
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 0.0001f);
        Assert.Equal(raw, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_gamepad_stick_and_triggers_drive_the_axes_past_a_dead_zone()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        Input.Simulate.GamepadConnected(true);
        // Inside the dead zone, so the axis must stay at exactly zero.
        Input.Simulate.GamepadAxis(GamepadAxis.LeftX, 0.1f);
        host.RunFrames(1, Frame);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Input.Simulate.GamepadAxis(GamepadAxis.LeftX, -1f);
        Input.Simulate.GamepadAxis(GamepadAxis.RightTrigger, 0.6f);
        host.RunFrames(1, Frame);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));     // analogue: no ramp
        // Past the dead zone the value comes through as it is and is not rescaled.
        Assert.Equal(0.6f, Input.GetAxis("Vertical"), 0.0001f);
        Assert.Equal(-1f, Input.Acceleration.X);             // the tilt made up from the steering
    }

    [Fact]
    public void A_key_press_reads_as_pressed_for_every_behaviour_during_exactly_that_frame()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        // Two readers, because the first one to ask must not use up the press for the second.
        var first = World.With<Reader>("first").GetComponent<Reader>()!;
        var second = World.With<Reader>("second").GetComponent<Reader>()!;
        host.RunFrames(1, Frame);
        Input.Simulate.Press(Key.V);
        host.RunFrames(3, Frame);
        Input.Simulate.Release(Key.V);
        host.RunFrames(2, Frame);
        Input.Simulate.Tap(Key.V);                            // down and up between two frames
        host.RunFrames(2, Frame);

        // Eight frames: idle, three with the key down, the release, idle, then the tap, whose down
        // and up share one frame without ever reading as held, and idle again.
        var expected = new[] { "---", "DH-", "-H-", "-H-", "--U", "---", "D-U", "---" };
        Assert.Equal(expected, first.keys);
        Assert.Equal(expected, second.keys);
    }

    [Fact]
    public void Mouse_axes_are_this_frames_movement()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        // This frame sets the starting point, so the later movement is measured from (400, 300).
        Input.Simulate.MoveMouseTo(400f, 300f);
        host.RunFrames(1, Frame);
        Input.Simulate.MoveMouseBy(new Vector2(30f, -20f));
        Input.Simulate.MoveMouseBy(new Vector2(10f, 0f));
        host.RunFrames(1, Frame);
        // The two moves add up to (40, -20) pixels; the axes give a tenth of that, with y turned
        // round.
        Assert.Equal(4f, Input.GetAxis("Mouse X"), 0.0001f);
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 0.0001f);   // up on the screen is positive
        Assert.Equal(new Vector2(440f, 280f), Input.MousePosition);
        host.RunFrames(1, Frame);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));

        using var log = Log.Capture();
        // An unknown axis name reads as zero and leaves a message instead of throwing.
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.True(log.Contains("Throttle"));
    }

    [Fact]
    public void Touches_go_through_their_phases_and_the_mouse_can_stand_in_for_a_finger()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        // Joins each touch's finger number and phase, such as "4Began"; with no touches the text
        // is empty.
        string Phases() => string.Join(",", Enumerable.Range(0, Input.TouchCount).Select(i => $"{Input.GetTouch(i).FingerId}{Input.GetTouch(i).Phase}"));

        Input.Simulate.TouchDown(4, new Vector2(100f, 100f));
        host.RunFrames(1, Frame);
        Assert.Equal("4Began", Phases());
        host.RunFrames(1, Frame);
        Assert.Equal("4Stationary", Phases());
        Input.Simulate.TouchMove(4, new Vector2(120f, 100f));
        host.RunFrames(1, Frame);
        Assert.Equal("4Moved", Phases());
        Assert.Equal(new Vector2(20f, 0f), Input.GetTouch(0).DeltaPosition);
        Input.Simulate.TouchUp(4, new Vector2(120f, 100f));
        host.RunFrames(1, Frame);
        // A finished touch stays listed for one frame so that it can be seen ending, and is gone
        // in the next.
        Assert.Equal("4Ended", Phases());
        host.RunFrames(1, Frame);
        Assert.Equal("", Phases());

        Input.SimulateTouchWithMouse = true;
        Input.Simulate.MouseDown();
        host.RunFrames(1, Frame);
        // The mouse takes finger number 0.
        Assert.Equal("0Began", Phases());
        Assert.True(Input.GetTouch(0).FromMouse);
        Input.Simulate.MouseUp();
        host.RunFrames(1, Frame);
        Assert.Equal("0Ended", Phases());
    }

    [Fact]
    public void The_accelerometer_reads_a_real_sensor_when_there_is_one_and_the_steering_otherwise()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        host.RunFrames(1, Frame);
        Assert.Equal(new Vector3(0f, -1f, 0f), Input.Acceleration);
        Input.Simulate.Press(Key.RightArrow);
        // Thirty frames are more than the 20 the ramp needs to reach full tilt.
        host.RunFrames(30, Frame);
        Assert.Equal(1f, Input.Acceleration.X, 0.0001f);
        Input.Simulate.Accelerometer(new Vector3(1.4f, -0.2f, 0f));   // beyond 1 g passes unchanged
        host.RunFrames(1, Frame);
        // The arrow key is still down, yet the sensor's value replaces the tilt made from
        // steering.
        Assert.Equal(1.4f, Input.Acceleration.X);
    }

    [Fact]
    public void The_gamepad_back_button_is_escape()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        Input.Simulate.GamepadConnected(true);
        Input.Simulate.GamepadPress(GamepadButton.East);
        host.RunFrames(1, Frame);
        Assert.True(Input.GetKeyDown(Key.Escape));
        host.RunFrames(1, Frame);
        // The button has not been let go, but "down" holds for the first frame only.
        Assert.False(Input.GetKeyDown(Key.Escape));
    }
}
