using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A racer's marker on the minimap: held over <see cref="target"/> at the height it took at the start, so a
/// racer on a hill neither climbs into the camera nor sinks under the map, and turned with the racer's heading
/// only, so a bike on its side still points where it is going.
/// </summary>
public class RacerPointer : Behaviour
{
    public Transform? target;
    public float height = 25f;
    public float wantedHeight;

    bool hasHeight;

    bool TargetExists => target != null && target.SceneObject.Exists;

    protected override void OnStart()
    {
        if (!TargetExists)
        {
            Log.Warning($"'{Name}' has no racer to follow; it stays where it is.");
            return;
        }
        TakeHeight();
    }

    protected override void OnFrame()
    {
        if (!TargetExists) return;
        // A target handed over after the start still gets its height once, from where the racer is then.
        if (!hasHeight) TakeHeight();

        var p = target!.Position;
        Transform.Position = new Vector3(p.X, wantedHeight, p.Z);
        if (TryHeading(target.Rotation, out var heading)) Transform.Rotation = heading;
    }

    void TakeHeight()
    {
        wantedHeight = target!.Position.Y + height;
        hasHeight = true;
    }

    /// <summary>
    /// The rotation with its tilt taken out (x and z parts dropped). Nothing is left of a racer turned exactly
    /// upside down about a level axis; the pointer then keeps its last heading.
    /// </summary>
    static bool TryHeading(Quaternion rotation, out Quaternion heading)
    {
        var yaw = new Quaternion(0f, rotation.Y, 0f, rotation.W);
        float length = yaw.Length();
        if (length < 1e-6f || !float.IsFinite(length))
        {
            heading = default;
            return false;
        }
        heading = yaw * (1f / length);
        return true;
    }
}
