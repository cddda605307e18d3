using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

/// <summary>Ray casts, gravity and the layer collision matrix of the current engine's physics.</summary>
public static class Physics
{
    /// <summary>Every layer: the mask ray casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = Layers.AllMask;

    static PhysicsWorld World => Engine.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a collider within
    /// <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>. Triggers, wheel colliders
    /// and colliders the ray starts inside are never hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, int)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or
    /// collide again), bodies and static scenery alike. By default everything collides.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.LayerMatrix.Set(a, b, ignore);

    /// <summary>
    /// Makes bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide
    /// again) while each still rests on static scenery and terrain of the other layer.
    /// </summary>
    public static void IgnoreLayerCollisionBetweenBodies(int a, int b, bool ignore = true) =>
        World.LayerMatrix.SetBetweenBodies(a, b, ignore);

    /// <summary>Whether bodies on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => World.LayerMatrix.Get(a, b);
}
