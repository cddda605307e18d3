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
    /// <summary>Layers the camera keeps clear of (the ground, scenery); 0 lets it pass through everything.</summary>
    public int obstacleMask;
    /// <summary>How close the camera comes to what it keeps clear of.</summary>
    public float clearance = 0.4f;
    /// <summary>A move of the target further than this in one frame is a respawn: the camera goes behind it at once.</summary>
    public float snapDistance = 12f;

    /// <summary>The tree crowns of the scene, which have no colliders; found at the start.</summary>
    CameraObstacles? leaves;
    Vector3 lastTargetPosition;
    /// <summary>The target the smoothing has followed so far; a new one (the race's first frame) is met at rest.</summary>
    Transform? followed;
    float allowedDistance = float.MaxValue;
    /// <summary>How fast the camera backs out again once nothing is in the way, metres per second.</summary>
    const float EaseOutSpeed = 5f;
    const float ClosestPull = 1.2f;

    protected override void OnStart()
    {
        if (obstacleMask != 0) leaves = SceneObject.FindObjectOfType<CameraObstacles>();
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
        // A race opens with the camera already in its place behind the vehicle, not swooping down from where
        // the scene left it: the smoothing eases only from a pose it has settled into.
        if (!ReferenceEquals(followed, target)) SnapBehind();
        else if (Vector3.DistanceSquared(target.Position, lastTargetPosition) > snapDistance * snapDistance) SnapBehind();
        followed = target;
        lastTargetPosition = target.Position;
        wantedHeight = target.Position.Y + height;
        currentHeight = Transform.Position.Y;
        currentRotationAngle = GameMath.SmoothDampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);
        currentHeight = GameMath.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        wantedPosition = new Vector3(target.Position.X, currentHeight, target.Position.Z);

        float speed = TargetBody()?.Velocity.Length() ?? 0f;
        usedDistance = GameMath.SmoothDampAngle(usedDistance, distance + speed * distanceMultiplier, ref zVelocity, distanceSnapTime, dt);
        wantedPosition += Vector3.Transform(new Vector3(0f, 0f, -usedDistance), EulerMath.FromEuler(0f, currentRotationAngle, 0f));

        if (obstacleMask != 0) wantedPosition = KeepClear(target.Position + lookAtVector, wantedPosition, dt);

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
        wantedRotationAngle = local.Z <= -1f || PlayerBindings.Held(PlayerAction.LookBack) ? yaw + 180f : yaw;
    }

    /// <summary>
    /// Puts the camera straight behind and above the target with every smoothing at rest, so a respawn far away
    /// neither sweeps the camera across the track nor lifts it up through the ground, and the first frame of a
    /// race already shows the chase view.
    /// </summary>
    public void SnapBehind()
    {
        if (target == null) return;
        float yaw = target.EulerAngles.Y;
        currentRotationAngle = wantedRotationAngle = yaw;
        yVelocity = zVelocity = 0f;
        usedDistance = distance + (TargetBody()?.Velocity.Length() ?? 0f) * distanceMultiplier;
        allowedDistance = float.MaxValue;
        var behind = Vector3.Transform(new Vector3(0f, 0f, -usedDistance), EulerMath.FromEuler(0f, yaw, 0f));
        Transform.Position = target.Position + behind + new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// Pulls the camera in along its line to the target when scenery (a tree's crown too) or the ground is in
    /// between, at once, and lets it back out smoothly; never below the ground.
    /// </summary>
    Vector3 KeepClear(Vector3 pivot, Vector3 wanted, float dt)
    {
        var offset = wanted - pivot;
        float length = offset.Length();
        if (length < 1e-3f) return wanted;
        var direction = offset / length;
        float blocked = Physics.Raycast(pivot, direction, out var hit, length + clearance, obstacleMask) ? hit.Distance : float.MaxValue;
        if (leaves != null && leaves.Raycast(pivot, direction, length + clearance, out float crown)) blocked = MathF.Min(blocked, crown);
        if (blocked < float.MaxValue)
            allowedDistance = MathF.Max(blocked - clearance, ClosestPull);
        else if (allowedDistance < float.MaxValue)
            allowedDistance = allowedDistance + EaseOutSpeed * dt >= length ? float.MaxValue : allowedDistance + EaseOutSpeed * dt;
        if (allowedDistance < length) wanted = pivot + direction * allowedDistance;

        var terrain = Terrain.ActiveTerrain;
        if (terrain != null)
        {
            float floor = terrain.SampleHeight(wanted) + clearance + 0.2f;
            if (wanted.Y < floor) wanted.Y = floor;
        }
        return wanted;
    }

    RigidBody? TargetBody() => target?.Parent?.SceneObject.GetComponent<RigidBody>();
}
