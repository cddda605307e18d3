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
        var position = Vector3.Lerp(Transform.Position, wanted, k);
        // Keep a tree or a rock from coming between the camera and the buggy: pull in in front of it.
        var focus = target.Position + Vector3.UnitY * lookHeight;
        var back = position - focus;
        float length = back.Length();
        if (length > 0.5f && Physics.Raycast(focus, back / length, out var hit, length))
            position = focus + back / length * MathF.Max(0.5f, hit.Distance - 0.3f);
        Transform.Position = position;
        Transform.LookAt(focus);
    }

    /// <summary>Puts the camera straight into its place, for the first frame.</summary>
    public void Snap()
    {
        if (target == null) return;
        Transform.Position = target.Position - target.Forward * distance + Vector3.UnitY * height;
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight);
    }
}
