/*
 * Keeps a mesh's vertices and indices on the GPU and draws them one sub-mesh at a time. Get hangs
 * a GpuMesh on the mesh's DeviceData, hands it to GpuResources for release, and calls Upload when
 * the version numbers differ. Upload checks the mesh, lays out the sub-mesh ranges, then
 * overwrites the buffers or rebuilds them through Stream. Draw and TrianglesOf read the ranges
 * Upload left, so Get comes first. The scratch arrays are static, so uploads must run one at a
 * time, on the thread with the GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// The OpenGL buffers of a <see cref="Mesh"/>: one vertex array with position, texture coordinate, normal and
/// colour streams and one 16-bit index buffer holding the sub-meshes one after another. Streams a mesh lacks
/// are filled with defaults (white, up, zero) so every shader sees the same layout. Re-uploaded when the mesh
/// changed, at most once per frame, in place while the sizes stay the same.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// A 16-bit index reaches 0 to 65535, which makes 65536 vertices the limit.
    /// </summary>
    const int MaxVertices = ushort.MaxValue + 1;

    // Upload scratch shared by all meshes: grows to the largest mesh once, then is reused.
    static Vector3[] scratchNormals = [];
    static Vector2[] scratchUv = [];
    static Color32[] scratchColors = [];
    static ushort[] scratchIndices = [];

    uint vao, vboPosition, vboUv, vboNormal, vboColor, ebo;
    int vertexCapacity, indexCapacity;
    int version = -1;
    int[] subMeshStart = new int[1];
    int[] subMeshCount = new int[1];
    bool drawable;
    bool reported;

    public int SubMeshCount { get; private set; }
    public long LastUploadFrame { get; private set; } = -1;

    /// <summary>The buffers of a mesh, uploading it first if it changed; null when it cannot be drawn.</summary>
    public static GpuMesh? Get(Mesh mesh, GpuResources owner, long frame)
    {
        if (mesh.DeviceData is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.DeviceData = gpu;
            owner.Track(gpu);
        }
        // The frame test means a second change within a frame waits: version 5 uploaded in frame
        // 10 is still drawn there after a change to 6, and frame 11 uploads 6.
        if (gpu.version != mesh.Version && gpu.LastUploadFrame != frame) gpu.Upload(mesh, frame);
        return gpu.drawable ? gpu : null;
    }

    public int TrianglesOf(int subMesh) => (uint)subMesh < (uint)SubMeshCount ? subMeshCount[subMesh] / 3 : 0;

    public void Draw(int subMesh)
    {
        // The unsigned cast folds both bounds into one test, since -1 becomes 4294967295.
        if ((uint)subMesh >= (uint)SubMeshCount || subMeshCount[subMesh] == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(subMeshStart[subMesh], subMeshCount[subMesh], null);
        Rlgl.DisableVertexArray();
    }

    void Upload(Mesh mesh, long frame)
    {
        // Recorded before the checks, so a mesh that fails them is not checked again until its
        // version changes. Until then drawable stays false and Get returns null.
        version = mesh.Version;
        LastUploadFrame = frame;
        drawable = false;
        int n = mesh.VertexCount;
        string? problem = n == 0 ? null : mesh.Validate();
        if (problem == null && n > MaxVertices) problem = $"{n} vertices is more than the {MaxVertices} one draw takes; split it";
        if (problem != null)
        {
            if (!reported) Log.Warning($"Mesh '{mesh.Name}' is not drawn: {problem}.");
            reported = true;
            return;
        }
        // An empty mesh is no error: it is left undrawable without a warning, and buffers from an
        // earlier version are kept.
        if (n == 0) return;

        int totalIndices = 0;
        SubMeshCount = mesh.SubMeshCount;
        // These arrays only grow; entries past SubMeshCount may be stale, which is why readers
        // check the index against it.
        if (subMeshStart.Length < SubMeshCount)
        {
            subMeshStart = new int[SubMeshCount];
            subMeshCount = new int[SubMeshCount];
        }
        // Starts are running sums in indices, not bytes: counts of 6, 3 and 12 give starts 0, 6
        // and 9 and a total of 21.
        for (int s = 0; s < SubMeshCount; s++)
        {
            subMeshStart[s] = totalIndices;
            subMeshCount[s] = mesh.GetIndexCount(s);
            totalIndices += subMeshCount[s];
        }
        if (totalIndices == 0) return;

        // A stream counts only when it has exactly one entry per vertex; any other length is
        // replaced whole by the default.
        var normals = mesh.Normals.Length == n ? mesh.Normals : Fill(ref scratchNormals, n, Vector3.UnitY);
        var uv = mesh.Uv.Length == n ? mesh.Uv : Fill(ref scratchUv, n, Vector2.Zero);
        var colors = mesh.Colors.Length == n ? mesh.Colors : Fill(ref scratchColors, n, Color32.White);
        if (scratchIndices.Length < totalIndices) scratchIndices = new ushort[totalIndices];
        // Copied in the same sub-mesh order as the ranges above, so each sub-mesh begins at its
        // recorded start.
        int k = 0;
        for (int s = 0; s < SubMeshCount; s++)
            foreach (int i in mesh.GetTriangles(s)) scratchIndices[k++] = (ushort)i;

        bool dynamic = mesh.IsDynamic;
        fixed (Vector3* p = mesh.Vertices)
        fixed (Vector3* nn = normals)
        fixed (Vector2* t = uv)
        fixed (Color32* c = colors)
        fixed (ushort* idx = scratchIndices)
        {
            // Vertices must match exactly, but fewer indices still fit: with room for 300, 240 are
            // overwritten in place and 360 force a rebuild. Leftover indices lie outside the
            // ranges drawn.
            if (vao != 0 && n == vertexCapacity && totalIndices <= indexCapacity)
            {
                Rlgl.UpdateVertexBuffer(vboPosition, p, n * sizeof(Vector3), 0);
                Rlgl.UpdateVertexBuffer(vboUv, t, n * sizeof(Vector2), 0);
                Rlgl.UpdateVertexBuffer(vboNormal, nn, n * sizeof(Vector3), 0);
                Rlgl.UpdateVertexBuffer(vboColor, c, n * 4, 0);
                Rlgl.UpdateVertexBufferElements(ebo, idx, totalIndices * sizeof(ushort), 0);
            }
            else
            {
                Release();
                vertexCapacity = n;
                indexCapacity = totalIndices;
                vao = Rlgl.LoadVertexArray();
                // Must be bound while the buffers are made, because it records the attribute
                // layout and the index buffer.
                Rlgl.EnableVertexArray(vao);
                vboPosition = Stream(p, n * sizeof(Vector3), 0, 3, Rlgl.FLOAT, false, dynamic);
                vboUv = Stream(t, n * sizeof(Vector2), 1, 2, Rlgl.FLOAT, false, dynamic);
                vboNormal = Stream(nn, n * sizeof(Vector3), 2, 3, Rlgl.FLOAT, false, dynamic);
                // Normalized, so a colour byte of 255 reaches the shader as 1.0.
                vboColor = Stream(c, n * 4, 3, 4, Rlgl.UNSIGNED_BYTE, true, dynamic);
                ebo = Rlgl.LoadVertexBufferElement(idx, totalIndices * sizeof(ushort), dynamic);
                Rlgl.DisableVertexArray();
            }
        }
        drawable = true;
    }

    static uint Stream(void* data, int bytes, uint slot, int components, int type, bool normalized, bool dynamic)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, dynamic);
        // Describes the buffer bound at this moment, so it has to follow the load directly.
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    static ReadOnlySpan<T> Fill<T>(ref T[] buffer, int n, T value)
    {
        // Growing at least twofold limits reallocations: length 100 becomes 200 for 120 entries,
        // but 500 for 500. The span returned is shared storage, good only until the next Fill of
        // that buffer.
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        var span = buffer.AsSpan(0, n);
        span.Fill(value);
        return span;
    }

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vboPosition);
        Rlgl.UnloadVertexBuffer(vboUv);
        Rlgl.UnloadVertexBuffer(vboNormal);
        Rlgl.UnloadVertexBuffer(vboColor);
        Rlgl.UnloadVertexBuffer(ebo);
        // Zero marks the buffers as gone, so a second Release does nothing and the next Upload
        // rebuilds.
        vao = 0;
    }

    public void Dispose()
    {
        Release();
        version = -1;
    }
}
