using System.Numerics;

namespace Gritline.Platform.Graphics;

/// <summary>
/// How a surface looks: colour, optional main texture (tiled and offset), the shader by name and whether vertex
/// colours tint it. Alpha of the colour, the texture and the vertex colours is the opacity of transparent shaders.
/// A material is shared by every renderer it is assigned to; ask a renderer for its
/// <see cref="Renderer.Material"/> to get a copy of its own.
/// </summary>
public sealed class Material
{
    string shader = ShaderInfo.Default;

    public Material(string name = "Material") { Name = name; Info = ShaderInfo.Find(shader); }

    public Material(string shaderName, Color color, Texture? mainTexture = null, string name = "Material") : this(name)
    {
        Shader = shaderName;
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>A copy with the same settings (textures are shared, they are assets).</summary>
    public Material(Material source) : this(source.Name)
    {
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    public bool UseVertexColors { get; set; } = true;

    /// <summary>Extra light the surface gives off whatever the lighting (lamps, brake lights).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Transparent materials with a higher queue draw later; equal queues sort back to front.</summary>
    public int RenderQueue { get; set; }

    /// <summary>The shader by name, e.g. "Diffuse", "Transparent/Diffuse", "Unlit/Color", "Particles/Additive".</summary>
    public string Shader
    {
        get => shader;
        set
        {
            shader = value ?? ShaderInfo.Default;
            Info = ShaderInfo.Find(shader);
        }
    }

    public ShaderInfo Info { get; private set; }
    public bool IsTransparent => Info.Blend != BlendMode.Opaque;

    public void CopyPropertiesFrom(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        UseVertexColors = source.UseVertexColors;
        Emission = source.Emission;
        RenderQueue = source.RenderQueue;
    }

    public override string ToString() => $"Material({Name}, {Shader})";
}
