using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>A simple chase camera: stays behind and above its target, easing into place, looking just over it.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 7.5f;
    public float height = 3.2f;
    public float lookHeight = 1.2f;
    public float stiffness = 4f;

    protected override void OnLateFrame()
    {
        if (target == null) return;
        float dt = GameTime.DeltaTime;
        var forward = target.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var wanted = target.Position - forward * distance + Vector3.UnitY * height;
        float ground = DemoTerrain.HeightAt(wanted.X, wanted.Z) + 1f;
        if (wanted.Y < ground) wanted.Y = ground;
        float k = dt > 0f ? 1f - MathF.Exp(-stiffness * dt) : 1f;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight);
    }

    /// <summary>Puts the camera straight into its place, for the first frame.</summary>
    public void Snap()
    {
        if (target == null) return;
        Transform.Position = target.Position - target.Forward * distance + Vector3.UnitY * height;
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight);
    }
}
