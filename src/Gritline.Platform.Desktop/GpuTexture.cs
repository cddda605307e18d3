/*
 * Keeps a texture's pixels on the GPU and gives out the GL id to sample. Get sends render targets
 * to GpuRenderTarget; for other textures it keeps a GpuTexture in DeviceData, tracked for release,
 * and calls Upload when the versions differ. Upload rewrites the pixels in place or replaces the
 * GL texture, then sets wrapping and filtering. A change of size gives a new id, so ask Get again
 * rather than store the result.
 */
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>The OpenGL copy of a <see cref="Texture"/>, re-uploaded when the texture's pixels were applied again.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public uint Id { get; private set; }
    int version = -1;
    int width, height;

    /// <summary>The texture's GL id, uploading or refreshing it first if needed.</summary>
    public static uint Get(Texture texture, GpuResources owner)
    {
        // A camera's picture lives on the card already; there are no pixels to upload.
        if (texture.IsRenderTarget) return GpuRenderTarget.ColorOf(texture) is var id and not 0 ? id : Rlgl.GetTextureIdDefault();
        if (texture.DeviceData is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.DeviceData = gpu;
            owner.Track(gpu);
        }
        if (gpu.version != texture.Version) gpu.Upload(texture);
        return gpu.Id;
    }

    void Upload(Texture texture)
    {
        version = texture.Version;
        bool mips = texture.Filter is TextureFilter.Mipmapped or TextureFilter.Trilinear;
        // The same size keeps the id and its storage; anything else, the first upload included,
        // loads a new texture.
        if (Id != 0 && width == texture.Width && height == texture.Height)
        {
            fixed (Color32* pixels = texture.Pixels)
                Rlgl.UpdateTexture(Id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
            if (mips)
            {
                // Pixels changed in place (rare, and later on): the GL remakes the levels below.
                int levels = 1;
                Rlgl.GenTextureMipmaps(Id, width, height, PixelFormat.UncompressedR8G8B8A8, &levels);
            }
        }
        else
        {
            if (Id != 0) Rlgl.UnloadTexture(Id);
            width = texture.Width;
            height = texture.Height;
            if (mips)
            {
                // The levels lie one after another in this array, and the count tells the loader
                // how many to read.
                var chain = MipChain.Build(texture.Pixels, width, height, out int levels);
                fixed (Color32* data = chain) Id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
            }
            else
            {
                fixed (Color32* pixels = texture.Pixels) Id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }
        // Set only during an upload, so a new wrap or filter shows once the version changes too.
        int wrap = texture.Wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, wrap);
        // Magnifying has no smaller level to pick from, so only nearest or linear applies.
        int mag = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        // Mipmapped reads the single closest level, while the last case blends two; both rely on
        // the levels made above.
        int min = texture.Filter switch
        {
            TextureFilter.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            TextureFilter.Bilinear => Rlgl.TEXTURE_FILTER_LINEAR,
            TextureFilter.Mipmapped => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
            _ => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
        };
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, min);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
        // Together with the zero id, this makes a later Get load the texture afresh.
        version = -1;
    }
}
