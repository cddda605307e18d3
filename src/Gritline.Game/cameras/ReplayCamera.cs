using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>A side camera that slides along the player during a replay, turning smoothly to keep it in view.</summary>
public class ReplayCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(10f, 5f, 0f);
    public float distance = 10f;
    public float maxDistance = 20f;
    public float speed = 2.5f;
    public float rotationSpeed = 5f;

    protected override void OnStart()
    {
        var chase = GetComponent<PlayerCamera>();
        if (chase == null) return;
        chase.Enabled = false;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        var listener = GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = true;
        // A player in the cockpit view when the replay starts would otherwise go on seeing the race from the
        // rider's eyes, and V would switch the replay camera off.
        var switcher = SceneObject.FindObjectOfType<CameraSwitcher>();
        if (switcher != null && cam != null)
        {
            int own = switcher.cameras.IndexOf(cam);
            if (own >= 0) switcher.EnableCamera(own);
            switcher.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (target == null) target = SceneObject.FindWithTag(Tags.Player)?.Transform;
        distance = GameMath.PingPong(GameTime.Time * speed, maxDistance * 2f) - maxDistance;
    }

    protected override void OnLateFrame()
    {
        if (target == null) return;
        var t = target.Position;
        Transform.Position = new Vector3(t.X + offset.X, t.Y + offset.Y, t.Z + distance);
        var look = EulerMath.LookRotation(t - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, GameMath.Clamp01(GameTime.DeltaTime * rotationSpeed));
    }

    public static float PingPong(float aValue, float aMin, float aMax) => GameMath.PingPong(aValue, aMax - aMin) + aMin;
}
