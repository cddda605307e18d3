using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// Which layers collide. By default every pair does, except that "IgnoreCollision" passes through itself and
/// "Default" where both colliders move with bodies: a knocked-out racer or a ghost drives through the other
/// vehicles but still rests on static ground and scenery (and terrain) whatever their layer. A pair set
/// with <see cref="Physics.IgnoreLayerCollision"/> applies to bodies and scenery alike.
/// </summary>
internal sealed class LayerCollisionMatrix
{
    readonly uint[] ignoreBetweenBodies = new uint[32];
    readonly uint[] ignoreWithScenery = new uint[32];

    public LayerCollisionMatrix()
    {
        SetBetweenBodies(Layers.IgnoreCollision, Layers.IgnoreCollision, true);
        SetBetweenBodies(Layers.IgnoreCollision, Layers.Default, true);
    }

    public void Set(int a, int b, bool ignore)
    {
        if (!Valid(a) || !Valid(b))
        {
            Log.Warning($"Layer collision setting for layers {a} and {b} ignored: layers are 0 to 31.");
            return;
        }
        SetBetweenBodies(a, b, ignore);
        Set(ignoreWithScenery, a, b, ignore);
    }

    /// <summary>The setting between bodies on the two layers.</summary>
    public bool Get(int a, int b) => Valid(a) && Valid(b) && (ignoreBetweenBodies[a] & (1u << b)) != 0;

    /// <summary>True when colliders on these layers pass through each other.</summary>
    public bool Ignores(int a, int b, bool bothMove)
    {
        if (!Valid(a) || !Valid(b)) return false;
        var table = bothMove ? ignoreBetweenBodies : ignoreWithScenery;
        return (table[a] & (1u << b)) != 0;
    }

    void SetBetweenBodies(int a, int b, bool ignore) => Set(ignoreBetweenBodies, a, b, ignore);

    static void Set(uint[] table, int a, int b, bool ignore)
    {
        if (ignore) { table[a] |= 1u << b; table[b] |= 1u << a; }
        else { table[a] &= ~(1u << b); table[b] &= ~(1u << a); }
    }

    static bool Valid(int layer) => layer is >= 0 and < 32;
}
