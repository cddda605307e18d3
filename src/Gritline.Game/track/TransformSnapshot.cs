using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Takes a container and everything below it into an array every frame without allocating while the
/// hierarchy keeps its size: the containers refresh their lists each frame for the level editor's sake.
/// </summary>
internal sealed class TransformSnapshot
{
    readonly List<Transform> walk = new();

    /// <summary>Returns <paramref name="array"/> refilled, or a new one when the number of transforms changed.</summary>
    public Transform[] Take(Transform root, Transform[]? array)
    {
        walk.Clear();
        root.CollectDepthFirst(walk);
        if (array == null || array.Length != walk.Count) array = new Transform[walk.Count];
        walk.CopyTo(array);
        return array;
    }
}
