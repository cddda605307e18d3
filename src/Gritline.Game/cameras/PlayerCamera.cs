using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The chase camera: behind the player's vehicle at a distance that grows with speed, height and yaw smoothed,
/// swinging round to look back when the vehicle rolls backwards or C is held.
/// </summary>
public class PlayerCamera : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float height = 1.5f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public float rotationSnapTime = 0.35f;
    public float distanceSnapTime = 1.5f;
    public float distanceMultiplier = 0.025f;
    public Vector3 lookAtVector;
    public float usedDistance;
    public float wantedRotationAngle;
    public float wantedHeight;
    public float currentRotationAngle = 45f;
    public float currentHeight;
    public Quaternion currentRotation = new(0f, 0f, 0f, 0f);
    public Vector3 wantedPosition;
    public float yVelocity;
    public float zVelocity;

    protected override void OnStart()
    {
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
        if (currentRotationAngle <= 0f) currentRotationAngle = 45f;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.Depth = -1f;
    }

    protected override void OnFrame()
    {
        if (target == null) target = SceneObject.FindWithTag(Tags.Target)?.Transform;
    }

    protected override void OnLateFrame()
    {
        if (target == null || !target.SceneObject.Exists) return;
        float dt = GameTime.DeltaTime;
        wantedHeight = target.Position.Y + height;
        currentHeight = Transform.Position.Y;
        currentRotationAngle = GameMath.SmoothDampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);
        currentHeight = GameMath.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        wantedPosition = new Vector3(target.Position.X, currentHeight, target.Position.Z);

        float speed = TargetBody()?.Velocity.Length() ?? 0f;
        usedDistance = GameMath.SmoothDampAngle(usedDistance, distance + speed * distanceMultiplier, ref zVelocity, distanceSnapTime, dt);
        wantedPosition += Vector3.Transform(new Vector3(0f, 0f, -usedDistance), EulerMath.FromEuler(0f, currentRotationAngle, 0f));

        HandleRotation();
        Transform.Position = wantedPosition;
        Transform.LookAt(target.Position + lookAtVector);
    }

    public void HandleRotation()
    {
        if (target == null) return;
        var body = TargetBody();
        var local = body != null ? target.InverseTransformDirection(body.Velocity) : Vector3.Zero;
        float yaw = target.EulerAngles.Y;
        wantedRotationAngle = local.Z <= -1f || Input.GetKey(Key.C) ? yaw + 180f : yaw;
    }

    RigidBody? TargetBody() => target?.Parent?.SceneObject.GetComponent<RigidBody>();
}
