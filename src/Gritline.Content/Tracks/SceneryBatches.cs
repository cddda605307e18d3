using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Gathers the static scenery of a track into a few combined meshes, one per patch of ground, material and
/// layer. Hundreds of small props drawn one call each cost the software renderer more in per-draw work than
/// in pixels; a patch is still small enough to be left out when the camera does not see it. The props'
/// colliders stay on their own objects: only the drawing is combined.
/// </summary>
public sealed class SceneryBatches
{
    /// <summary>Side of a patch in metres: small enough that culling still drops what is out of view (larger patches measured slower).</summary>
    public const float PatchSize = 48f;

    /// <summary>One draw takes 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    readonly Dictionary<(int X, int Z, Material Material, int Layer), List<Batch>> batches = new();

    sealed class Batch
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Triangles = new();
    }

    /// <summary>Adds <paramref name="mesh"/> placed in the world by position, rotation and scale.</summary>
    public void Add(Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale, int layer)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices) return;
        var key = ((int)MathF.Floor(position.X / PatchSize), (int)MathF.Floor(position.Z / PatchSize), material, layer);
        if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<Batch>();
        if (list.Count == 0 || list[^1].Vertices.Count + mesh.VertexCount > MaxVertices) list.Add(new Batch());
        Append(list[^1], mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
    }

    static void Append(Batch b, Mesh mesh, Matrix4x4 world)
    {
        // Normals go through the inverse transpose, which keeps them square to surfaces under uneven scale.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = b.Vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            b.Vertices.Add(Vector3.Transform(vertices[i], world));
            var n = normals.Length == vertices.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            b.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            b.Uv.Add(uv.Length == vertices.Length ? uv[i] : Vector2.Zero);
            b.Colors.Add(colors.Length == vertices.Length ? colors[i] : Color32.White);
        }
        // A mirroring scale turns the winding round; flip it back so the outside stays the front.
        bool mirrored = world.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                b.Triangles.Add(first + triangles[t]);
                b.Triangles.Add(first + (mirrored ? triangles[t + 2] : triangles[t + 1]));
                b.Triangles.Add(first + (mirrored ? triangles[t + 1] : triangles[t + 2]));
            }
        }
    }

    /// <summary>One combined mesh with what it is drawn with: made once, it can be placed in any number of scenes.</summary>
    public sealed record Piece(string Label, Mesh Mesh, Material Material, int Layer);

    /// <summary>Makes one drawn object per combined mesh under <paramref name="parent"/>; returns how many.</summary>
    public int Build(Transform parent, string name) => Place(parent, Bake(name));

    /// <summary>Turns what was added into combined meshes, and starts afresh.</summary>
    public List<Piece> Bake(string name)
    {
        var pieces = new List<Piece>();
        foreach (var (key, list) in batches)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                var label = $"{name} {key.X},{key.Z} {key.Material.Name} {i}";
                var mesh = new Mesh(label);
                mesh.SetVertices(b.Vertices.ToArray());
                mesh.SetNormals(b.Normals.ToArray());
                mesh.SetUv(b.Uv.ToArray());
                mesh.SetColors(b.Colors.ToArray());
                mesh.SetTriangles(b.Triangles.ToArray());
                mesh.RecalculateBounds();
                pieces.Add(new Piece(label, mesh, key.Material, key.Layer));
            }
        }
        batches.Clear();
        return pieces;
    }

    /// <summary>One drawn object per piece under <paramref name="parent"/>, sharing the pieces' meshes; returns how many.</summary>
    public static int Place(Transform parent, IReadOnlyList<Piece> pieces)
    {
        foreach (var p in pieces)
        {
            var o = new SceneObject(p.Label) { Layer = p.Layer };
            o.Transform.SetParent(parent, keepWorld: false);
            o.AddComponent<MeshFilter>().SharedMesh = p.Mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = p.Material;
        }
        return pieces.Count;
    }
}
