using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// Which layers collide. By default every pair does. A pair can pass through each other everywhere
/// (<see cref="Set"/>) or only where both colliders move with bodies (<see cref="SetBetweenBodies"/>), so
/// that something can drive through moving things and still rest on static ground, scenery and terrain.
/// </summary>
internal sealed class LayerCollisionMatrix
{
    readonly uint[] ignoreBetweenBodies = new uint[32];
    readonly uint[] ignoreWithScenery = new uint[32];

    public void Set(int a, int b, bool ignore)
    {
        if (!Check(a, b)) return;
        Set(ignoreBetweenBodies, a, b, ignore);
        Set(ignoreWithScenery, a, b, ignore);
    }

    public void SetBetweenBodies(int a, int b, bool ignore)
    {
        if (Check(a, b)) Set(ignoreBetweenBodies, a, b, ignore);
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

    static bool Check(int a, int b)
    {
        if (Valid(a) && Valid(b)) return true;
        Log.Warning($"Layer collision setting for layers {a} and {b} ignored: layers are 0 to 31.");
        return false;
    }

    static void Set(uint[] table, int a, int b, bool ignore)
    {
        if (ignore) { table[a] |= 1u << b; table[b] |= 1u << a; }
        else { table[a] &= ~(1u << b); table[b] &= ~(1u << a); }
    }

    static bool Valid(int layer) => layer is >= 0 and < 32;
}
