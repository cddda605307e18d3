using System.Numerics;

namespace Gritline.Platform.Graphics;

/// <summary>One ground texture of a terrain, repeated every <see cref="TileSize"/> metres.</summary>
public sealed class TerrainLayer
{
    public TerrainLayer(Texture texture, Vector2 tileSize)
    {
        Texture = texture;
        TileSize = tileSize;
    }

    public Texture Texture { get; set; }
    public Vector2 TileSize { get; set; }
}
