namespace Gritline.Platform.Graphics;

/// <summary>What a camera paints its viewport with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture, clears depth: an overlay on cameras drawn before.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
