/*
 * Sets the uniforms for one sub-mesh and issues its draw call. Uniform locations are looked up
 * once in the constructor. Begin binds the program and applies the view's lighting; Draw then
 * writes to whichever program is bound, so Begin has to run first, and again after anything else
 * has bound another program. Blending, depth and culling are left as the caller set them.
 */
using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>Draws sub-meshes with a material through the mesh program (lit or unlit, opaque or blended).</summary>
internal sealed class MeshDrawer
{
    readonly GpuProgram program;
    readonly GpuResources resources;
    readonly LightingUniforms lighting;
    readonly int locModel, locNormal, locTexture, locColor, locUvTransform, locVertexColors, locLit, locEmission, locCutoff;
    readonly Texture white = Texture.Solid(Color32.White, "White");

    public MeshDrawer(GpuProgram program, GpuResources resources)
    {
        this.program = program;
        this.resources = resources;
        lighting = new LightingUniforms(program);
        locModel = program.Location("u_model");
        locNormal = program.Location("u_normalMatrix");
        locTexture = program.Location("u_texture");
        locColor = program.Location("u_color");
        locUvTransform = program.Location("u_uvTransform");
        locVertexColors = program.Location("u_vertexColors");
        locLit = program.Location("u_lit");
        locEmission = program.Location("u_emission");
        locCutoff = program.Location("u_alphaCutoff");
    }

    public Texture White => white;

    public void Begin(in ViewState view)
    {
        program.Use();
        lighting.Apply(view);
    }

    public void Draw(GpuMesh gpu, int subMesh, Material material, in Matrix4x4 world)
    {
        var info = material.Info;
        GpuProgram.Set(locModel, world);
        GpuProgram.Set(locNormal, GlConventions.NormalMatrix(world));
        // White stands in for an untextured material or a missing main texture, so the draw never
        // samples whatever an earlier one left in unit 0.
        var texture = info.Textured && material.MainTexture != null ? material.MainTexture : white;
        GpuProgram.SetTexture(locTexture, 0, GpuTexture.Get(texture, resources));
        GpuProgram.SetColor(locColor, material.Color);
        var s = material.MainTextureScale;
        var o = material.MainTextureOffset;
        // Scale travels in X and Y, offset in Z and W.
        GpuProgram.Set(locUvTransform, new Vector4(s.X, s.Y, o.X, o.Y));
        GpuProgram.Set(locVertexColors, material.UseVertexColors ? 1f : 0f);
        GpuProgram.Set(locLit, info.Lit ? 1f : 0f);
        GpuProgram.SetRgb(locEmission, material.Emission);
        // Blended materials get 0.002, which is under 1/255 (about 0.0039), so of the 8-bit alpha
        // values only 0 lies below it.
        GpuProgram.Set(locCutoff, info.Blend == Gritline.Platform.Graphics.BlendMode.Opaque ? 0f : 0.002f);
        gpu.Draw(subMesh);
    }
}
