using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Streams camera-facing quads (particles, glyphs of world text) in world space through one dynamic vertex
/// array. Quads collect until the texture or blending changes or the buffer is full, then draw in one call.
/// Everything is preallocated: filling and flushing allocate nothing.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    const int MaxQuads = 4096;

    readonly Vector3[] positions = new Vector3[MaxQuads * 4];
    readonly Vector2[] uvs = new Vector2[MaxQuads * 4];
    readonly Color32[] colors = new Color32[MaxQuads * 4];
    readonly uint vao, vboPosition, vboUv, vboColor, ebo;
    readonly GpuProgram program;
    readonly int locTexture, locColor, locAdditive;
    readonly LightingUniforms lighting;
    ViewState view;
    int quads;
    uint texture;
    BlendMode blend;

    public QuadBatch(GpuProgram program)
    {
        this.program = program;
        lighting = new LightingUniforms(program);
        locTexture = program.Location("u_texture");
        locColor = program.Location("u_color");
        locAdditive = program.Location("u_additive");
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Corners go bottom-left, bottom-right, top-right, top-left; quads are drawn from both sides.
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = positions) vboPosition = Stream(p, positions.Length * sizeof(Vector3), 0, 3, Rlgl.FLOAT, false);
        fixed (Vector2* t = uvs) vboUv = Stream(t, uvs.Length * sizeof(Vector2), 1, 2, Rlgl.FLOAT, false);
        fixed (Color32* c = colors) vboColor = Stream(c, colors.Length * 4, 3, 4, Rlgl.UNSIGNED_BYTE, true);
        fixed (ushort* idx = indices) ebo = Rlgl.LoadVertexBufferElement(idx, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The camera and fog the following quads are drawn with.</summary>
    public void SetView(in ViewState state)
    {
        Flush();
        view = state;
    }

    /// <summary>Starts (or continues) a run of quads with one texture and blending.</summary>
    public void Use(uint textureId, BlendMode mode)
    {
        if (quads > 0 && (textureId != texture || mode != blend)) Flush();
        texture = textureId;
        blend = mode;
    }

    public void Add(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector4 uvRect, Color32 color)
    {
        if (quads == MaxQuads) Flush();
        int v = quads * 4;
        positions[v] = bl; positions[v + 1] = br; positions[v + 2] = tr; positions[v + 3] = tl;
        // uvRect: (u0, v0) bottom-left, (u1, v1) top-right.
        uvs[v] = new Vector2(uvRect.X, uvRect.Y);
        uvs[v + 1] = new Vector2(uvRect.Z, uvRect.Y);
        uvs[v + 2] = new Vector2(uvRect.Z, uvRect.W);
        uvs[v + 3] = new Vector2(uvRect.X, uvRect.W);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        quads++;
    }

    public void Flush()
    {
        if (quads == 0) return;
        int n = quads * 4;
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(vboPosition, p, n * sizeof(Vector3), 0);
        fixed (Vector2* t = uvs) Rlgl.UpdateVertexBuffer(vboUv, t, n * sizeof(Vector2), 0);
        fixed (Color32* c = colors) Rlgl.UpdateVertexBuffer(vboColor, c, n * 4, 0);
        // The blend mode before the program: raylib flushes its own batch when the mode changes, which unbinds it.
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        program.Use();
        lighting.Apply(view);
        GpuProgram.SetTexture(locTexture, 0, texture);
        GpuProgram.Set(locColor, Vector4.One);
        GpuProgram.Set(locAdditive, blend == BlendMode.Additive ? 1f : 0f);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
        quads = 0;
    }

    static uint Stream(void* data, int bytes, uint slot, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vboPosition);
        Rlgl.UnloadVertexBuffer(vboUv);
        Rlgl.UnloadVertexBuffer(vboColor);
        Rlgl.UnloadVertexBuffer(ebo);
    }
}
