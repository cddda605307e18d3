namespace Gritline.Platform.Graphics;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The scene's ambient light, fog and sky. Reset to the defaults whenever a scene is unloaded, so every scene
/// sets its own look.
/// </summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above; surfaces facing down get <see cref="AmbientGroundColor"/>.</summary>
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientGroundColor { get; set; }

    /// <summary>Sets one ambient colour for every direction; reads the sky ambient.</summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set { AmbientSkyColor = value; AmbientGroundColor = value; }
    }

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; }
    public static Color FogColor { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color SkyGroundColor { get; set; }
    /// <summary>Whether the sky shows a sun disc in the direction the main light comes from.</summary>
    public static bool SkySun { get; set; }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        AmbientSkyColor = new Color(0.45f, 0.5f, 0.58f);
        AmbientGroundColor = new Color(0.3f, 0.28f, 0.25f);
        Fog = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.7f, 0.78f, 0.86f);
        FogDensity = 0.01f;
        FogStartDistance = 50f;
        FogEndDistance = 300f;
        SkyTopColor = new Color(0.25f, 0.45f, 0.78f);
        SkyHorizonColor = new Color(0.72f, 0.8f, 0.88f);
        SkyGroundColor = new Color(0.38f, 0.36f, 0.33f);
        SkySun = true;
    }
}
