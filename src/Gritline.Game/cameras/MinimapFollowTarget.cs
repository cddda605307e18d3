using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Holds the minimap camera at a fixed height straight above the player.</summary>
public class MinimapFollowTarget : Behaviour
{
    public Transform? target;
    public float height = 100f;

    protected override void OnFrame()
    {
        if (target == null) target = SceneObject.FindWithTag(Tags.Player)?.Transform;
        if (target == null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
