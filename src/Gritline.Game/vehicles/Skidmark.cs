using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The tyre marks of every vehicle in the scene, drawn as one dynamic mesh. Wheels add sections while they
/// skid; each section is joined to the previous one of its strip by a quad. Sections live in a fixed ring, so
/// the oldest marks vanish as new ones are laid. Geometry goes into arrays made once at start, and the mesh is
/// uploaded at most once per frame, however many marks were added in it.
/// </summary>
public class Skidmark : Behaviour
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 1.0f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    /// <summary>One cross-section of a strip of marks.</summary>
    public class MarkSection
    {
        public Vector3 Pos;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Vector3 Posl;
        public Vector3 Posr;
        public byte Intensity;
        public int LastIndex;
    }

    public Material? skidmarksMaterial;
    public int markIndex;
    public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    public Mesh? marksMesh;
    public MeshRenderer? mr;
    public MeshFilter? mf;
    public Vector3[]? vertices, normals;
    public Vector4[]? tangents;
    public Color32[]? colors;
    public Vector2[]? uvs;
    public int[]? triangles;
    public bool updated;
    public bool haveSetBounds;

    /// <summary>How many times the geometry was handed to the mesh; the window uploads after each.</summary>
    internal int Uploads { get; private set; }

    static readonly Vector3 NeverCulledSize = new(10000f, 10000f, 10000f);

    protected override void OnStart()
    {
        skidmarks = new MarkSection[MAX_MARKS];
        for (int i = 0; i < MAX_MARKS; i++) skidmarks[i] = new MarkSection();

        mr = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        mf = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        marksMesh = new Mesh("Skidmarks");
        marksMesh.MarkDynamic();
        mf.SharedMesh = marksMesh;

        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Color32[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];

        mr.CastShadows = false;
        mr.ReceiveShadows = false;
        mr.SharedMaterial = skidmarksMaterial;

        // The mesh takes its buffers now, empty, so the first mark of a race copies into them instead of
        // allocating a quarter of a megabyte mid-race.
        updated = true;
        UploadIfUpdated();
    }

    /// <summary>
    /// Adds a section at <paramref name="pos"/> and returns its slot, to be passed back as
    /// <paramref name="lastIndex"/> for the next section of the strip (−1 starts a new strip). A point too close
    /// to the previous section returns <paramref name="lastIndex"/> unchanged; a negative intensity returns −1.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1; // not started yet
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;
        if (lastIndex < -1 || lastIndex >= MAX_MARKS) lastIndex = -1;

        if (lastIndex > 0 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE)
            return lastIndex;

        var cur = skidmarks[markIndex];
        cur.Pos = pos + normal * GROUND_OFFSET;
        cur.Normal = normal;
        cur.Intensity = (byte)(intensity * 255f);
        cur.LastIndex = lastIndex;

        if (lastIndex >= 0)
        {
            var last = skidmarks[lastIndex];
            var across = Vector3.Cross(cur.Pos - last.Pos, normal);
            float length = across.Length();
            across = length > 1e-9f ? across / length : Vector3.Zero;
            var half = across * (MARK_WIDTH * 0.5f);
            cur.Posl = cur.Pos + half;
            cur.Posr = cur.Pos - half;
            cur.Tangent = new Vector4(across, 1f);
            if (last.LastIndex == -1)
            {
                last.Tangent = cur.Tangent;
                last.Posl = cur.Posl;
                last.Posr = cur.Posr;
            }
        }

        UpdateSkidmarksMesh();
        int slot = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        return slot;
    }

    /// <summary>Writes the quad that joins the current slot to the previous section of its strip.</summary>
    public void UpdateSkidmarksMesh()
    {
        if (vertices == null || normals == null || tangents == null || colors == null || uvs == null || triangles == null)
            return;
        int m = markIndex;
        var cur = skidmarks[m];
        int v = m * 4;
        int t = m * 6;
        if (cur.LastIndex == -1)
        {
            // A strip's first section draws nothing; a quad left in this slot from the last lap round the
            // ring is the oldest mark and goes now.
            ClearQuad(t);
            return;
        }
        var last = skidmarks[cur.LastIndex];

        vertices[v] = last.Posl;
        vertices[v + 1] = last.Posr;
        vertices[v + 2] = cur.Posl;
        vertices[v + 3] = cur.Posr;
        normals[v] = normals[v + 1] = last.Normal;
        normals[v + 2] = normals[v + 3] = cur.Normal;
        tangents[v] = tangents[v + 1] = last.Tangent;
        tangents[v + 2] = tangents[v + 3] = cur.Tangent;
        colors[v] = colors[v + 1] = new Color32(0, 0, 0, last.Intensity);
        colors[v + 2] = colors[v + 3] = new Color32(0, 0, 0, cur.Intensity);
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);

        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        updated = true;
    }

    void ClearQuad(int t)
    {
        var slot = triangles.AsSpan(t, 6);
        if (slot.IndexOfAnyExcept(0) < 0) return;
        slot.Clear();
        updated = true;
    }

    protected override void OnLateFrame() => UploadIfUpdated();

    void UploadIfUpdated()
    {
        if (!updated || marksMesh == null || mf == null) return;
        updated = false;
        marksMesh.SetVertices(vertices);
        marksMesh.SetNormals(normals);
        marksMesh.SetTangents(tangents);
        marksMesh.SetTriangles(triangles);
        marksMesh.SetColors(colors);
        marksMesh.SetUv(uvs);
        if (!haveSetBounds)
        {
            // Marks spread over the whole track: a huge box keeps the mesh from ever being culled.
            marksMesh.Bounds = new Bounds(Vector3.Zero, NeverCulledSize);
            haveSetBounds = true;
        }
        mf.SharedMesh = marksMesh;
        Uploads++;
    }
}
