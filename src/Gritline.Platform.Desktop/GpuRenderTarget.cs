using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// The framebuffer behind a render-target <see cref="Texture"/>: a colour texture and a depth buffer of the
/// texture's size. Cameras draw into it; the UI and materials sample its colour texture.
/// </summary>
internal sealed class GpuRenderTarget : IDisposable
{
    RenderTexture2D target;

    public uint ColorId => target.Texture.Id;

    /// <summary>The framebuffer of <paramref name="texture"/>, made on first use.</summary>
    public static GpuRenderTarget Get(Texture texture, GpuResources owner)
    {
        if (texture.DeviceData is GpuRenderTarget existing) return existing;
        var gpu = new GpuRenderTarget { target = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
        Raylib.SetTextureFilter(gpu.target.Texture, texture.Filter == TextureFilter.Point
            ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.target.Texture, Raylib_cs.TextureWrap.Clamp);
        texture.DeviceData = gpu;
        owner.Track(gpu);
        return gpu;
    }

    /// <summary>The colour texture of a render target that has been drawn, or 0 when it has not been made yet.</summary>
    public static uint ColorOf(Texture texture) => texture.DeviceData is GpuRenderTarget g ? g.ColorId : 0;

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
