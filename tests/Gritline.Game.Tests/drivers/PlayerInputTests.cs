/*
 * Follows player input from simulated keys, on-screen buttons and the accelerometer through
 * PlayerControl to the vehicle's motor, brake, steer and nitro fields. Build stores the
 * preferences, creates the scene with hooks deferred and runs one frame, so components start with
 * their settings and buttons in place. Later frames ramp the buttons and pass their values on.
 * Some tests build their own scene because they need panels, a camera button or only the manager.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

public class PlayerInputTests
{
    /// <summary>
    /// Button ramps depend on time, so frame counts convert at 60 to the second: 12 frames are 0.2
    /// s.
    /// </summary>
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public PlayerControl Control = null!;
        public VehicleController Vehicle = null!;
        public UIButton Accelerate = null!, Brake = null!, Left = null!, Right = null!, Nitro = null!;
    }

    /// <summary>A vehicle with the player's input and, for the touch path, the scene's on-screen buttons.</summary>
    static Rig Build(PlayerControl.InputTypes type, string? controlType = "Touch", bool buttons = true, string? autoAcceleration = null,
        bool bike = false)
    {
        var rig = new Rig { Host = new HeadlessHost(Engine.CreateHeadless()) };
        Preferences.Store = PreferenceStore.InMemory();
        // Null leaves the preference unset, which is a different case from storing an unknown
        // text.
        if (controlType != null) Preferences.SetString("MobileControlType", controlType);
        if (autoAcceleration != null) Preferences.SetString("AutoAcceleration", autoAcceleration);
        // PlayerControl can come after the buttons and still get its inputType before its hooks
        // run, because they wait for the end of this block.
        using (Engine.Current.DeferHooks())
        {
            new SceneObject("Controls").AddComponent<MobileControlManager>();
            if (buttons)
            {
                rig.Accelerate = Button("Accelerate_UI");
                rig.Brake = Button("Brake_UI");
                rig.Left = Button("TurnLeft");
                rig.Right = Button("TurnRight");
                rig.Nitro = Button("Nitro_UI");
            }
            var vehicle = new SceneObject("Player") { Tag = Tags.Player };
            rig.Vehicle = bike ? vehicle.AddComponent<Motorbike_Controller>() : vehicle.AddComponent<Car_Controller>();
            rig.Control = vehicle.AddComponent<PlayerControl>();
            // This has to be set inside the block, since it picks the desktop or the touch path.
            rig.Control.inputType = type;
        }
        // One frame lets startup finish before a test touches the controls.
        rig.Host.RunFrames(1, Frame);
        return rig;
    }

    /// <summary>
    /// The object's name matters: the controls are found by it, so it has to match exactly.
    /// </summary>
    static UIButton Button(string name) => new SceneObject(name).AddComponent<UIButton>();

    /// <summary>
    /// There is no dead zone: a brake of 0.01 cuts the motor from 1 to 0 just as 0.5 does. Brake,
    /// steer and nitro pass through unchanged, and bikes follow the same rule as cars.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, false, 0f)]
    [InlineData(false, 0.7f, 0f, true, 0.7f)]
    [InlineData(false, 1f, 0.01f, false, 0f)]
    [InlineData(true, 1f, 0.5f, true, 0f)]
    [InlineData(true, 0.7f, 0f, true, 0.7f)]
    public void Braking_cancels_the_throttle(bool bike, float accel, float brake, bool nitro, float expectedMotor)
    {
        var rig = Build(PlayerControl.InputTypes.Desktop, bike: bike);
        // The vehicle is read straight after this call, before another frame can overwrite the
        // values from the keyboard.
        rig.Control.SendInputs(accel, brake, -0.4f, nitro);
        Assert.Equal(expectedMotor, rig.Vehicle.motorInput);
        Assert.Equal(brake, rig.Vehicle.brakeInput);
        Assert.Equal(-0.4f, rig.Vehicle.steerInput);
        Assert.Equal(nitro, rig.Vehicle.usingNitro);
    }

    [Fact]
    public void Keyboard_with_automatic_acceleration_drives_flat_out_until_the_down_key_brakes()
    {
        var rig = Build(PlayerControl.InputTypes.Desktop, autoAcceleration: "True");
        // No key is down, so the full motor value comes from automatic acceleration alone.
        rig.Host.RunFrames(5, Frame);
        Assert.Equal(1f, rig.Vehicle.motorInput);
        Assert.Equal(0f, rig.Vehicle.brakeInput);

        Input.Simulate.Press(Key.DownArrow);
        // Half a second gives the axis time to reach its full value.
        rig.Host.RunFrames(30, Frame);
        Assert.Equal(0f, rig.Vehicle.motorInput);
        Assert.Equal(1f, rig.Vehicle.brakeInput);
    }

    [Fact]
    public void Keyboard_axes_and_left_shift_become_the_vehicle_inputs()
    {
        var rig = Build(PlayerControl.InputTypes.Desktop);
        Input.Simulate.Press(Key.UpArrow);
        Input.Simulate.Press(Key.LeftArrow);
        Input.Simulate.Press(Key.LeftShift);
        rig.Host.RunFrames(30, Frame);

        Assert.Equal(1f, rig.Vehicle.motorInput);
        Assert.Equal(0f, rig.Vehicle.brakeInput);
        Assert.Equal(-1f, rig.Vehicle.steerInput);
        Assert.True(rig.Vehicle.usingNitro);

        Input.Simulate.Release(Key.LeftShift);
        rig.Host.RunFrames(1, Frame);
        Assert.False(rig.Vehicle.usingNitro);
    }

    /// <summary>
    /// The match is case-sensitive, unlike bool.Parse, which would also accept "true". A missing
    /// preference counts as off.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("False", false)]
    [InlineData(null, false)]
    public void Only_the_exact_text_True_turns_automatic_acceleration_on(string? stored, bool expected)
    {
        var rig = Build(PlayerControl.InputTypes.Mobile, autoAcceleration: stored);
        Assert.Equal(expected, rig.Control.autoAcceleration);
    }

    /// <summary>
    /// The button gains 1.5 per second, so 0.2 s gives 0.3, and it falls at the same rate: 0.1 s
    /// after release it is at 0.15.
    /// </summary>
    [Fact]
    public void A_tap_of_a_fifth_of_a_second_ramps_to_0_3_and_falls_back_in_as_long()
    {
        var rig = Build(PlayerControl.InputTypes.Mobile);
        rig.Accelerate.OnPointerDown(null!);
        rig.Host.RunFrames(12, Frame);
        Assert.Equal(0.3f, rig.Accelerate.inputValue, 3);
        Assert.Equal(0.3f, rig.Vehicle.motorInput, 2);

        rig.Accelerate.OnPointerUp(null!);
        rig.Host.RunFrames(6, Frame);
        Assert.Equal(0.15f, rig.Accelerate.inputValue, 3);
        // Twelve frames would bring it back to about zero; the thirteenth absorbs rounding, so the
        // exact comparison with 0 holds.
        rig.Host.RunFrames(7, Frame);
        Assert.Equal(0f, rig.Accelerate.inputValue);
        Assert.Equal(0f, rig.Vehicle.motorInput);
    }

    [Fact]
    public void A_held_button_stops_at_full_value()
    {
        var rig = Build(PlayerControl.InputTypes.Mobile);
        rig.Brake.OnPointerDown(null!);
        // At 1.5 per second two seconds would add up to 3, so the value has to be capped at 1.
        rig.Host.RunSeconds(2f, Frame);
        Assert.Equal(1f, rig.Brake.inputValue);
        Assert.Equal(1f, rig.Vehicle.brakeInput);
    }

    [Fact]
    public void Touch_steering_lets_the_left_button_win_and_hands_back_to_the_right_at_once()
    {
        var rig = Build(PlayerControl.InputTypes.Mobile);
        Assert.Equal(PlayerControl.SteerType.TouchSteer, rig.Control.steerType);

        rig.Right.OnPointerDown(null!);
        // One second is more than the 0.67 s a button needs to reach 1.
        rig.Host.RunSeconds(1f, Frame);
        Assert.Equal(1f, rig.Vehicle.steerInput);

        rig.Left.OnPointerDown(null!);
        // Twenty frames are a third of a second, so the left button reaches about 0.5 while the
        // right one is still held at 1.
        rig.Host.RunFrames(20, Frame);
        Assert.Equal(-rig.Left.inputValue, rig.Vehicle.steerInput);
        Assert.True(rig.Vehicle.steerInput < -0.4f);

        rig.Left.OnPointerUp(null!);
        // The left button's own value is still around 0.47 here, so the choice must follow which
        // button is held, not which value is above zero.
        rig.Host.RunFrames(1, Frame);
        Assert.Equal(1f, rig.Vehicle.steerInput);

        rig.Right.OnPointerUp(null!);
        // With neither button held, the steering follows the right one as it falls: 1 - 1.5 / 3 =
        // 0.5.
        rig.Host.RunFrames(20, Frame);
        Assert.Equal(rig.Right.inputValue, rig.Vehicle.steerInput);
        Assert.InRange(rig.Vehicle.steerInput, 0.45f, 0.55f);
    }

    /// <summary>
    /// Values outside -1 to 1 arrive as they are, so the tilt path neither clamps nor scales: 1.7
    /// in gives 1.7 out.
    /// </summary>
    [Theory]
    [InlineData(1.7f)]
    [InlineData(-2.5f)]
    [InlineData(0.25f)]
    public void Tilt_steering_passes_the_accelerometer_on_unchanged(float x)
    {
        var rig = Build(PlayerControl.InputTypes.Mobile, controlType: "Tilt");
        Assert.Equal(PlayerControl.SteerType.TiltToSteer, rig.Control.steerType);
        // The scene does contain TurnLeft, so null shows that tilt steering skips the lookup.
        Assert.Null(rig.Control.leftTurn);

        Input.Simulate.Accelerometer(new Vector3(x, -1f, 0f));
        rig.Host.RunFrames(2, Frame);
        Assert.Equal(x, rig.Vehicle.steerInput);
    }

    [Fact]
    public void Without_on_screen_pedals_the_touch_path_sends_nothing()
    {
        var rig = Build(PlayerControl.InputTypes.Mobile, buttons: false, autoAcceleration: "True");
        // Automatic acceleration is on, so a touch path that still sent inputs would replace this
        // marker with another motor value.
        rig.Vehicle.motorInput = 0.25f;
        rig.Host.RunFrames(5, Frame);
        Assert.Equal(0.25f, rig.Vehicle.motorInput);
    }

    [Fact]
    public void An_unknown_control_type_changes_no_panel_and_looks_up_no_turn_buttons()
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetString("MobileControlType", "Joystick");
        SceneObject touch, tilt;
        PlayerControl control;
        using (engine.DeferHooks())
        {
            var manager = new SceneObject("Controls").AddComponent<MobileControlManager>();
            manager.touchPanel = touch = new SceneObject("Touch");
            manager.tiltPanel = tilt = new SceneObject("Tilt");
            // Starting with tilt hidden means that a switch to the tilt panel would show up in the
            // checks below.
            tilt.SetActive(false);
            Button("Accelerate_UI");
            Button("Brake_UI");
            Button("TurnLeft");
            Button("TurnRight");
            var vehicle = new SceneObject("Player");
            vehicle.AddComponent<Car_Controller>();
            control = vehicle.AddComponent<PlayerControl>();
        }
        new HeadlessHost(engine).RunFrames(1, Frame);

        Assert.True(touch.ActiveSelf);
        Assert.False(tilt.ActiveSelf);
        // A text that is not recognised leaves steering on tilt, which is why the turn buttons
        // stay null although both exist in the scene. The pedals are looked up whatever the
        // steering type.
        Assert.Equal(PlayerControl.SteerType.TiltToSteer, control.steerType);
        Assert.NotNull(control.accelerate);
        Assert.Null(control.leftTurn);
        Assert.Null(control.rightTurn);
    }

    /// <summary>
    /// The manager writes the default as soon as it is added, with no frame run, and only when the
    /// preference is missing: the second manager leaves "Tilt" alone.
    /// </summary>
    [Fact]
    public void The_manager_stores_touch_controls_when_nothing_was_chosen()
    {
        Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        new SceneObject("Controls").AddComponent<MobileControlManager>();
        Assert.Equal("Touch", Preferences.GetString("MobileControlType"));

        Preferences.SetString("MobileControlType", "Tilt");
        new SceneObject("Controls2").AddComponent<MobileControlManager>();
        Assert.Equal("Tilt", Preferences.GetString("MobileControlType"));
    }

    [Fact]
    public void The_camera_button_advances_the_camera_switcher()
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        UiPushButton cameraButton;
        CameraSwitcher switcher;
        using (engine.DeferHooks())
        {
            cameraButton = new SceneObject("Camera_UI").AddComponent<UiPushButton>();
            switcher = new SceneObject("Cameras").AddComponent<CameraSwitcher>();
            // Index 3 is the last one, so a single click must wrap to 0 rather than go on to 4.
            switcher.index = 3;
            var vehicle = new SceneObject("Player");
            vehicle.AddComponent<Car_Controller>();
            vehicle.AddComponent<PlayerControl>();
        }
        // The startup hooks have to run before the click, or nothing would be listening to the
        // button.
        new HeadlessHost(engine).RunFrames(1, Frame);

        cameraButton.Click();
        Assert.Equal(0, switcher.index);
    }
}
