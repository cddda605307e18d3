/*
 * Duplicates an object tree in passes that share one CopyContext. CopyObjects recursively builds
 * the new objects and maps each original and its transform to its copy. Copy then creates and maps
 * the components, attaches them, and fills them in last, so CopyFrom can remap references to
 * anything in the tree.
 */
namespace Gritline.Platform.Core;

/// <summary>
/// Copies a hierarchy: names and state first, then references remapped; the caller runs the hooks afterwards.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original)
    {
        var ctx = new CopyContext();
        var objects = new List<(SceneObject original, SceneObject copy)>();
        var root = CopyObjects(original, null, ctx, objects);
        root.Name = original.Name + "(Clone)";
        // The copied root has no parent, so its local pose is replaced by the original's world
        // pose. A child at local x 2 under an unrotated, unscaled parent at x 10 yields a root at
        // 12.
        root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        root.Transform.LocalScale = original.Transform.LossyScale;

        var components = new List<(Component original, Component copy)>();
        foreach (var (o, c) in objects)
            foreach (var comp in o.ComponentList)
            {
                // A destroyed component gets no copy and no mapping.
                if (comp.destroyed) continue;
                // Needs a parameterless constructor, which may be non-public; without one this
                // throws.
                var copy = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true)!;
                ctx.Map(comp, copy);
                components.Add((comp, copy));
            }

        // Attached while hooks are held back, so nothing sees a half-copied component.
        foreach (var (o, c) in components) ctx.Remap(o.SceneObject).AddComponent(c);
        foreach (var (o, c) in components)
        {
            c.Enabled = o.Enabled;
            c.CopyFrom(o, ctx);
        }
        return root;
    }

    static SceneObject CopyObjects(SceneObject original, Transform? parent, CopyContext ctx,
        List<(SceneObject, SceneObject)> objects)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        ctx.Map(original, copy);
        ctx.Map(original.Transform, copy.Transform);
        objects.Add((original, copy));
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        // New objects start active, so only an inactive original needs the call.
        if (!original.ActiveSelf) copy.SetActive(false);
        foreach (var child in original.Transform.Children)
            CopyObjects(child.SceneObject, copy.Transform, ctx, objects);
        return copy;
    }
}
