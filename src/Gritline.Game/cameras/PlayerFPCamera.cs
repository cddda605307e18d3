using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The cockpit view: mounted on the vehicle, turned by the pointer within limits when orbiting is allowed,
/// easing back to straight ahead otherwise.
/// </summary>
public class PlayerFPCamera : Behaviour
{
    public float xSpeed = 100f;
    public float ySpeed = 100f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 30f;
    public float xMinLimit = -150f;
    public float xMaxLimit = 150f;
    public System.Numerics.Vector3 initialRotation;
    public float x;
    public float y;
    public bool canOrbit;

    protected override void OnCreate()
    {
        initialRotation = System.Numerics.Vector3.Zero;
        x = 0f;
        y = 0f;
    }

    /// <summary>Nothing is seen past a linear fog's end: the view from the rider's eyes draws no further.</summary>
    protected override void OnStart()
    {
        var cam = GetComponent<Camera>();
        if (cam != null && RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear)
            cam.FarClipPlane = MathF.Min(cam.FarClipPlane, RenderSettings.FogEndDistance + 10f);
    }

    protected override void OnLateFrame()
    {
        float dt = GameTime.DeltaTime;
        if (canOrbit)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * dt;
            y -= Input.GetAxis("Mouse Y") * ySpeed * dt;
        }
        else
        {
            x = GameMath.Lerp(x, 0f, 5f * dt);
            y = GameMath.Lerp(y, 0f, 5f * dt);
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngle(x, xMinLimit, xMaxLimit);
        Transform.LocalRotation = EulerMath.FromEuler(y, x, 0f);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
