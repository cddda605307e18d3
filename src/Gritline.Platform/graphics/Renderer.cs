using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Something drawn with materials, one per sub-mesh. <see cref="SharedMaterial"/> is the material asset as
/// assigned; <see cref="Material"/> is this renderer's own copy, made the first time it is asked for, so changing
/// it (a ghost turning see-through) leaves every other user of the shared material alone.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] materials = [null];
    bool[] owned = [false];

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Among transparent renderers at the same distance, a higher order draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public int MaterialCount => materials.Length;

    public Material? SharedMaterial
    {
        get => materials[0];
        set { materials[0] = value; owned[0] = false; }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set { materials[0] = value; owned[0] = true; }
    }

    /// <summary>The shared materials, one per sub-mesh (a new array: for set-up, not for ticks).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value.Length > 0 ? (Material?[])value.Clone() : [null];
            owned = new bool[materials.Length];
        }
    }

    /// <summary>This renderer's own copies of all its materials (a new array: for set-up, not for ticks).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(owned, true);
        }
    }

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    /// <summary>This renderer's own copy of material <paramref name="index"/>.</summary>
    public Material OwnMaterial(int index)
    {
        if ((uint)index >= (uint)materials.Length)
        {
            Log.Warning($"'{SceneObject.Name}': renderer has no material {index}; using its first.");
            index = 0;
        }
        if (!owned[index])
        {
            var source = materials[index];
            materials[index] = source != null ? new Material(source) { Name = source.Name + " (Instance)" } : new Material();
            owned[index] = true;
        }
        return materials[index]!;
    }

    /// <summary>The material drawn for sub-mesh <paramref name="subMesh"/>: sub-meshes past the list reuse the last one.</summary>
    internal Material? MaterialForSubMesh(int subMesh) => materials[Math.Min(subMesh, materials.Length - 1)];

    protected internal override void OnEnable() => GraphicsWorld.Of(this).Add(GraphicsWorld.Of(this).Renderers, this);
    protected internal override void OnDisable() => GraphicsWorld.Remove(GraphicsWorld.Of(this).Renderers, this);

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var r = (Renderer)source;
        // A copy shares the original's materials, even one the original made its own: it gets its own copy
        // the first time it asks for one.
        materials = (Material?[])r.materials.Clone();
        owned = new bool[materials.Length];
        CastShadows = r.CastShadows;
        ReceiveShadows = r.ReceiveShadows;
        SortingOrder = r.SortingOrder;
        Enabled = r.Enabled;
    }
}
