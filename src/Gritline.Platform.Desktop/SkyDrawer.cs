using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Paints the sky gradient of <see cref="RenderSettings"/> and the sun into the pixels of a camera's viewport
/// that the opaque scene left empty (drawn after it, so the sky costs nothing where the ground covers it).
/// The gradient and the glow are shaded per vertex of a dome; only the small sun disc is shaded per pixel, which
/// keeps the sky nearly free in a software rasterizer.
/// </summary>
internal sealed unsafe class SkyDrawer : IDisposable
{
    /// <summary>Elevations of the dome's rings in degrees: close together near the horizon, where the gradient bends.</summary>
    static readonly float[] RingElevations = [-90f, -30f, -14f, -9f, -5f, -2f, 0f, 2f, 5f, 9f, 14f, 20f, 28f, 38f, 50f, 65f, 80f, 90f];
    const int Segments = 48;
    /// <summary>Angular radius of the patch the sun's disc is shaded in: a little wider than the disc's soft edge.</summary>
    const float SunPatchDegrees = 3.5f;

    readonly GpuProgram dome, sun;
    readonly SkyUniforms domeUniforms, sunUniforms;
    readonly uint domeVao, domeVbo, domeEbo, sunVao, sunVbo;
    readonly int domeIndexCount;
    readonly Vector3[] sunPatch = new Vector3[6];

    public SkyDrawer(GpuProgram dome, GpuProgram sun)
    {
        this.dome = dome;
        this.sun = sun;
        domeUniforms = new SkyUniforms(dome);
        sunUniforms = new SkyUniforms(sun);
        var directions = DomeDirections();
        var indices = DomeIndices();
        domeIndexCount = indices.Length;
        domeVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(domeVao);
        fixed (Vector3* p = directions) domeVbo = Rlgl.LoadVertexBuffer(p, directions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* i = indices) domeEbo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();

        sunVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(sunVao);
        fixed (Vector3* p = sunPatch) sunVbo = Rlgl.LoadVertexBuffer(p, sunPatch.Length * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Draw(in ViewState view)
    {
        bool sunShown = RenderSettings.SkySun && view.LightColor != Vector3.Zero;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        dome.Use();
        domeUniforms.Apply(view, sunShown);
        Rlgl.EnableVertexArray(domeVao);
        Rlgl.DrawVertexArrayElements(0, domeIndexCount, null);
        Rlgl.DisableVertexArray();

        if (sunShown && SunInView(view)) DrawSunDisc(view);

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    bool SunInView(in ViewState view)
    {
        var towardsSun = -view.LightDirection;
        return view.Frustum.IntersectsSphere(view.CameraPosition + towardsSun * SkyRadius(view), SkyRadius(view) * 0.07f);
    }

    void DrawSunDisc(in ViewState view)
    {
        var towardsSun = Vector3.Normalize(-view.LightDirection);
        var side = Vector3.Cross(MathF.Abs(towardsSun.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, towardsSun);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(towardsSun, side);
        float spread = MathF.Tan(SunPatchDegrees * EulerMath.Deg2Rad);
        // Two triangles: bottom-left, bottom-right, top-right and bottom-left, top-right, top-left.
        sunPatch[0] = sunPatch[3] = towardsSun + (-side - up) * spread;
        sunPatch[1] = towardsSun + (side - up) * spread;
        sunPatch[2] = sunPatch[4] = towardsSun + (side + up) * spread;
        sunPatch[5] = towardsSun + (-side + up) * spread;
        fixed (Vector3* p = sunPatch) Rlgl.UpdateVertexBuffer(sunVbo, p, sunPatch.Length * sizeof(Vector3), 0);
        // The blend mode first: raylib flushes its own batch when the mode changes, which unbinds our program.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        sun.Use();
        sunUniforms.Apply(view, true);
        Rlgl.EnableVertexArray(sunVao);
        Rlgl.DrawVertexArray(0, sunPatch.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Any sphere inside the view range projects the same; half the far distance stays clear of both planes.</summary>
    static float SkyRadius(in ViewState view) => view.FarClip * 0.5f;

    static Vector3[] DomeDirections()
    {
        var directions = new Vector3[RingElevations.Length * (Segments + 1)];
        int v = 0;
        foreach (float elevation in RingElevations)
        {
            float e = elevation * EulerMath.Deg2Rad, y = MathF.Sin(e), r = MathF.Cos(e);
            for (int s = 0; s <= Segments; s++)
            {
                float a = s * MathF.Tau / Segments;
                directions[v++] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            }
        }
        return directions;
    }

    static ushort[] DomeIndices()
    {
        var indices = new ushort[(RingElevations.Length - 1) * Segments * 6];
        int i = 0, row = Segments + 1;
        for (int ring = 0; ring < RingElevations.Length - 1; ring++)
            for (int s = 0; s < Segments; s++)
            {
                int a = ring * row + s, b = a + 1, c = a + row, d = c + 1;
                indices[i++] = (ushort)a; indices[i++] = (ushort)c; indices[i++] = (ushort)b;
                indices[i++] = (ushort)b; indices[i++] = (ushort)c; indices[i++] = (ushort)d;
            }
        return indices;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(domeVao);
        Rlgl.UnloadVertexBuffer(domeVbo);
        Rlgl.UnloadVertexBuffer(domeEbo);
        Rlgl.UnloadVertexArray(sunVao);
        Rlgl.UnloadVertexBuffer(sunVbo);
    }

    /// <summary>The uniforms both sky programs share, looked up once.</summary>
    sealed class SkyUniforms
    {
        readonly int viewProjection, camera, radius, top, horizon, ground, sunDirection, sunColor, sun;

        public SkyUniforms(GpuProgram p)
        {
            viewProjection = p.Location("u_viewProjection");
            camera = p.Location("u_cameraPosition");
            radius = p.Location("u_radius");
            top = p.Location("u_top");
            horizon = p.Location("u_horizon");
            ground = p.Location("u_ground");
            sunDirection = p.Location("u_sunDirection");
            sunColor = p.Location("u_sunColor");
            sun = p.Location("u_sun");
        }

        public void Apply(in ViewState view, bool sunShown)
        {
            GpuProgram.Set(viewProjection, view.ViewProjection);
            GpuProgram.Set(camera, view.CameraPosition);
            GpuProgram.Set(radius, SkyRadius(view));
            GpuProgram.SetRgb(top, RenderSettings.SkyTopColor);
            GpuProgram.SetRgb(horizon, RenderSettings.SkyHorizonColor);
            GpuProgram.SetRgb(ground, RenderSettings.SkyGroundColor);
            GpuProgram.Set(sunDirection, Vector3.Normalize(-view.LightDirection));
            GpuProgram.Set(sunColor, view.LightColor);
            GpuProgram.Set(sun, sunShown ? 1f : 0f);
        }
    }
}
