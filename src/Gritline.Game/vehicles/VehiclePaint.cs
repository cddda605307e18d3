using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The paint jobs a player's vehicle can wear and the material its painted panels share (the garage repaints
/// that very material): which one it wears, for a kept replay, and putting one on this vehicle alone, so a
/// replayed vehicle shows the paint it raced in without repainting the garage's.
/// </summary>
public class VehiclePaint : Behaviour
{
    /// <summary>The material every painted panel of the vehicle shares.</summary>
    public Material? paint;
    /// <summary>The paint jobs, in the garage's order: a paint is stored and replayed by its index here.</summary>
    public List<Texture?> liveries = new();

    /// <summary>The index of the paint the vehicle wears, or -1 when it is none of its paint jobs.</summary>
    public int Worn => paint?.MainTexture is { } texture ? liveries.IndexOf(texture) : -1;

    /// <summary>Puts paint job <paramref name="index"/> on this vehicle's panels only; false (nothing changes) for one it lacks.</summary>
    public bool Wear(int index)
    {
        if (paint == null || (uint)index >= (uint)liveries.Count || liveries[index] is not { } texture) return false;
        if (ReferenceEquals(paint.MainTexture, texture)) return true;
        var own = new Material(paint) { Name = paint.Name + " (Replay)", MainTexture = texture };
        var renderers = new List<Renderer>();
        GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var shared = renderer.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < shared.Length; i++)
                if (ReferenceEquals(shared[i], paint)) { shared[i] = own; changed = true; }
            if (changed) renderer.SharedMaterials = shared;
        }
        paint = own;
        return true;
    }
}
