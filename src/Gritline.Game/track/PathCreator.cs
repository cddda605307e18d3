using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Level-editing aid for laying out route nodes: keeps them numbered "000", "001", ... Nothing in a race uses it.
/// </summary>
public class PathCreator : Behaviour
{
    public Transform[]? nodes;
    public Color pathColor = Color.Yellow;
    public Color nodeColor = Color.Red;
    public bool layoutMode;

    static readonly List<string> nodeNames = new();
    readonly TransformSnapshot snapshot = new();

    protected override void OnFrame()
    {
        nodes = snapshot.Take(Transform, nodes);
        for (int k = 1; k < nodes.Length; k++) nodes[k].SceneObject.Name = NodeName(k - 1);
    }

    /// <summary>
    /// Drops every node onto the ground or water below it: to the height of the hit object's origin, as level
    /// designers place ground pieces by their origin.
    /// </summary>
    public void AlignToGround()
    {
        nodes = snapshot.Take(Transform, nodes);
        var down = -Transform.Up;
        for (int k = 1; k < nodes.Length; k++)
        {
            var node = nodes[k];
            if (!Physics.Raycast(node.Position, down, out var hit, 500f) || hit.SceneObject == null) continue;
            int layer = hit.SceneObject.Layer;
            if (layer != GameLayers.Ground && layer != Layers.Water) continue;
            var p = node.Position;
            node.Position = new System.Numerics.Vector3(p.X, hit.SceneObject.Transform.Position.Y, p.Z);
        }
    }

    /// <summary>Removes the last node below the creator, as long as two or more are left.</summary>
    public void DeleteLastNode()
    {
        nodes = snapshot.Take(Transform, nodes);
        if (nodes.Length < 3) return;
        SceneObject.Destroy(nodes[^1].SceneObject);
    }

    static string NodeName(int number)
    {
        while (nodeNames.Count <= number) nodeNames.Add(nodeNames.Count.ToString("000"));
        return nodeNames[number];
    }
}
