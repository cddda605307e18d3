using Gritline.Platform.Core;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="SharedMesh"/> is the asset;
/// <see cref="Mesh"/> is this filter's own copy, made the first time it is asked for.
/// </summary>
public sealed class MeshFilter : Component
{
    Mesh? mesh;
    bool owned;

    public Mesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; owned = false; }
    }

    public Mesh Mesh
    {
        get
        {
            if (!owned)
            {
                mesh = mesh?.Clone() ?? new Mesh();
                owned = true;
            }
            return mesh!;
        }
        set { mesh = value; owned = true; }
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        mesh = ((MeshFilter)source).mesh;
        owned = false;
    }
}
