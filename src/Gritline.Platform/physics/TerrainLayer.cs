namespace Gritline.Platform;

/// <summary>
/// One surface of a terrain. <see cref="Texture"/> is whatever texture object the content uses: the wheels
/// compare it by reference with the textures in their surface lists.
/// </summary>
public sealed class TerrainLayer
{
    public TerrainLayer(string name, object? texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public object? Texture { get; }
}
