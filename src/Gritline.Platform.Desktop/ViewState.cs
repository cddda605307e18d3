using System.Numerics;

namespace Gritline.Platform.Desktop;

/// <summary>What every program needs to know about the camera being drawn and the scene's light and fog.</summary>
internal struct ViewState
{
    /// <summary>The engine frame being drawn: which transforms physics wants drawn between two steps.</summary>
    public long Frame;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public Vector4 Fog;
    public int CullingMask;
    public Frustum Frustum;
    /// <summary>Pixels one metre covers at one metre's distance (perspective), or anywhere (orthographic).</summary>
    public float PixelsPerMetre;
    public bool Orthographic;
    public float FarClip;

    /// <summary>Pixels one metre covers at <paramref name="distance"/> from the camera.</summary>
    public readonly float PixelsPerMetreAt(float distance) =>
        Orthographic ? PixelsPerMetre : PixelsPerMetre / MathF.Max(distance, 0.5f);

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Reads the light and fog of the scene; the camera fields are set by the caller.</summary>
    public void ReadSceneLighting(GraphicsWorld world)
    {
        var sun = world.Sun;
        if (sun != null)
        {
            LightDirection = Vector3.Normalize(sun.Transform.Forward);
            LightColor = Rgb(sun.Color) * sun.Intensity;
        }
        else
        {
            LightDirection = -Vector3.UnitY;
            LightColor = Vector3.Zero;
        }
        AmbientSky = Rgb(RenderSettings.AmbientSkyColor);
        AmbientGround = Rgb(RenderSettings.AmbientGroundColor);
        FogColor = Rgb(RenderSettings.FogColor);
        float mode = !RenderSettings.Fog ? 0f : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        Fog = new Vector4(mode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
    }
}

/// <summary>Locations of the lighting and fog uniforms of one program.</summary>
internal readonly struct LightingUniforms
{
    readonly int lightDirection, lightColor, ambientSky, ambientGround, cameraPosition, fogColor, fog, viewProjection;

    public LightingUniforms(GpuProgram p)
    {
        lightDirection = p.Location("u_lightDirection");
        lightColor = p.Location("u_lightColor");
        ambientSky = p.Location("u_ambientSky");
        ambientGround = p.Location("u_ambientGround");
        cameraPosition = p.Location("u_cameraPosition");
        fogColor = p.Location("u_fogColor");
        fog = p.Location("u_fog");
        viewProjection = p.Location("u_viewProjection");
    }

    public void Apply(in ViewState v)
    {
        GpuProgram.Set(lightDirection, v.LightDirection);
        GpuProgram.Set(lightColor, v.LightColor);
        GpuProgram.Set(ambientSky, v.AmbientSky);
        GpuProgram.Set(ambientGround, v.AmbientGround);
        GpuProgram.Set(cameraPosition, v.CameraPosition);
        GpuProgram.Set(fogColor, v.FogColor);
        GpuProgram.Set(fog, v.Fog);
        GpuProgram.Set(viewProjection, v.ViewProjection);
    }
}
