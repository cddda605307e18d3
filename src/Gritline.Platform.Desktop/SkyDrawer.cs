using System.Numerics;
using Gritline.Platform;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Paints the sky gradient of <see cref="RenderSettings"/> and the sun into the pixels of a camera's viewport
/// that the opaque scene left empty (drawn after it, so the sky costs nothing where the ground covers it).
/// </summary>
internal sealed unsafe class SkyDrawer : IDisposable
{
    readonly GpuProgram program;
    readonly uint vao, vbo;
    readonly int locInverse, locCamera, locTop, locHorizon, locGround, locSunDirection, locSunColor, locSun;

    public SkyDrawer(GpuProgram program)
    {
        this.program = program;
        locInverse = program.Location("u_inverseViewProjection");
        locCamera = program.Location("u_cameraPosition");
        locTop = program.Location("u_top");
        locHorizon = program.Location("u_horizon");
        locGround = program.Location("u_ground");
        locSunDirection = program.Location("u_sunDirection");
        locSunColor = program.Location("u_sunColor");
        locSun = program.Location("u_sun");
        // One triangle that covers the whole viewport.
        Span<Vector3> corners = [new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = corners) vbo = Rlgl.LoadVertexBuffer(p, 3 * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Draw(in ViewState view)
    {
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        program.Use();
        GpuProgram.Set(locInverse, inverse);
        GpuProgram.Set(locCamera, view.CameraPosition);
        GpuProgram.SetRgb(locTop, RenderSettings.SkyTopColor);
        GpuProgram.SetRgb(locHorizon, RenderSettings.SkyHorizonColor);
        GpuProgram.SetRgb(locGround, RenderSettings.SkyGroundColor);
        GpuProgram.Set(locSunDirection, -view.LightDirection);
        GpuProgram.Set(locSunColor, view.LightColor);
        GpuProgram.Set(locSun, RenderSettings.SkySun && view.LightColor != Vector3.Zero ? 1f : 0f);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
    }
}
