using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Gives a font atlas its smaller levels, made on the CPU rather than by the GL (see <see cref="MipChain"/>):
/// the atlas is read back, its levels made, and the whole chain uploaded at once.
/// </summary>
internal static unsafe class FontMipmaps
{
    public static void Add(ref Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Data == null)
        {
            // No pixels to read: let the GL make the levels after all.
            Raylib.GenTextureMipmaps(ref font.Texture);
            return;
        }
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            return;
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
    }
}
