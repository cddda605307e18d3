using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The player's hands on the vehicle: keyboard and gamepad axes, on-screen buttons or the phone's tilt, turned
/// into throttle, brake, steering and the nitro request of the vehicle's controller, every frame.
/// </summary>
public sealed class PlayerControl : Behaviour
{
    public enum InputTypes { Desktop = 0, Mobile = 1, Automatic = 2 }

    public enum SteerType { TiltToSteer = 0, TouchSteer = 1 }

    /// <summary>Respawned racers wait this long before they collide and drive again.</summary>
    const float RespawnWait = 3f;

    public InputTypes inputType = InputTypes.Automatic;
    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    /// <summary>The vehicle this driver drives, whichever kind it is.</summary>
    public VehicleController? vehicle;
    public SteerType steerType = SteerType.TiltToSteer;
    public UIButton? accelerate, brake, nitro;
    public UIButton? rightTurn, leftTurn;
    public bool autoAcceleration;

    UiPushButton? respawnButton, cameraButton;
    Action? respawnHandler, cameraHandler;

    protected override void OnCreate()
    {
        vehicle = GetComponent<VehicleController>();
        car_controller = vehicle as Car_Controller;
        bike_controller = vehicle as Motorbike_Controller;
    }

    protected override void OnStart()
    {
        if (inputType != InputTypes.Desktop)
        {
            var manager = MobileControlManager.instance;
            if (manager.Exists()) manager!.UpdateControls(this);
            FindUI();
        }
        // Only the exact "True" turns it on; anything else but "False" is reported.
        autoAcceleration = StoredValues.GetChoice(PreferenceKeys.AutoAcceleration, PreferenceKeys.False, PreferenceKeys.True, PreferenceKeys.False) == PreferenceKeys.True;
    }

    protected override void OnDestroy()
    {
        // The buttons outlive this component when the vehicle is stripped for a ghost; they must not call into it.
        if (respawnHandler != null) respawnButton?.OnClick.RemoveListener(respawnHandler);
        if (cameraHandler != null) cameraButton?.OnClick.RemoveListener(cameraHandler);
    }

    protected override void OnFrame()
    {
        if (inputType == InputTypes.Desktop) DesktopControl();
        else MobileControl();
    }

    public void FindUI()
    {
        if (SceneObject.FindObjectOfType<UIButton>() != null)
        {
            accelerate = ButtonNamed("Accelerate_UI");
            brake = ButtonNamed("Brake_UI");
            if (steerType == SteerType.TouchSteer)
            {
                rightTurn = ButtonNamed("TurnRight");
                leftTurn = ButtonNamed("TurnLeft");
            }
            if (SceneObject.Find("Nitro_UI") != null) nitro = ButtonNamed("Nitro_UI");
        }

        respawnButton = SceneObject.Find("Respawn_UI")?.GetComponent<UiPushButton>();
        if (respawnButton != null)
        {
            respawnHandler = Respawn;
            respawnButton.OnClick.AddListener(respawnHandler);
        }

        var switcher = SceneObject.FindObjectOfType<CameraSwitcher>();
        cameraButton = SceneObject.Find("Camera_UI")?.GetComponent<UiPushButton>();
        if (cameraButton != null && switcher != null)
        {
            cameraHandler = switcher.SwitchCamera;
            cameraButton.OnClick.AddListener(cameraHandler);
        }
    }

    static UIButton? ButtonNamed(string name) => SceneObject.Find(name)?.GetComponent<UIButton>();

    public void DesktopControl()
    {
        // Behind the pause panel (or the panel that holds the race) the keys move between its buttons; the
        // vehicle rolls on untouched.
        if (RaceManager.instance is { } race && race.Exists && (race.racePaused || race.raceHeld))
        {
            SendInputs(0f, 0f, 0f, false);
            return;
        }
        float vertical = Input.GetAxis("Vertical");
        float throttle = autoAcceleration ? 1f : vertical;
        SendInputs(
            Math.Clamp(throttle, 0f, 1f),
            Math.Clamp(-vertical, 0f, 1f),
            Math.Clamp(Input.GetAxis("Horizontal"), -1f, 1f),
            PlayerBindings.Held(PlayerAction.Nitro));
        // The respawn key that pressed a panel's button (Return on Resume) is not a call for a respawn.
        if (PlayerBindings.Held(PlayerAction.Respawn) && !RaceUI.RespawnKeyTakenByPanels) Respawn();
    }

    public void MobileControl()
    {
        if (accelerate == null || brake == null) return;

        float steer = 0f;
        if (steerType == SteerType.TouchSteer)
        {
            // Left wins while held; letting go of it hands the steering straight back to the right button.
            if (leftTurn != null && rightTurn != null)
                steer = leftTurn.buttonPressed ? -leftTurn.inputValue : rightTurn.inputValue;
        }
        else
        {
            // Tilt beyond 1 g is passed on; the controller limits the steering angle itself.
            steer = Input.Acceleration.X;
        }

        float accel = autoAcceleration ? 1f : accelerate.inputValue;
        SendInputs(accel, brake.inputValue, steer, nitro != null && nitro.buttonPressed);
    }

    public void SendInputs(float accel, float brake, float steer, bool nitro)
    {
        // Braking always wins over the throttle, also over automatic acceleration.
        if (brake > 0f) accel = 0f;
        vehicle?.SetInputs(new DriverInput(accel, brake, steer, nitro));
    }

    public void Respawn()
    {
        var race = RaceManager.instance;
        if (race == null || !race.Exists || !Exists) return;
        var node = GetComponent<Statistics>()?.lastPassedNode;
        if (node == null) return;
        race.RespawnRacer(Transform, node, RespawnWait);
    }
}
