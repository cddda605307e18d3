using Gritline.Platform.Data;

namespace Gritline.Platform.Graphics;

/// <summary>
/// What the window needs to know about a shader named by content: whether it is lit and how it blends.
/// The names follow the conventions content authors expect ("Transparent/Diffuse", "Unlit/Color", ...).
/// </summary>
public readonly record struct ShaderInfo(string Name, bool Lit, BlendMode Blend, bool Textured)
{
    public const string Default = "Diffuse";

    static readonly ShaderInfo[] known =
    [
        new("Diffuse", true, BlendMode.Opaque, true),
        new("Standard", true, BlendMode.Opaque, true),
        new("Legacy Shaders/Diffuse", true, BlendMode.Opaque, true),
        new("Transparent/Diffuse", true, BlendMode.AlphaBlend, true),
        new("Legacy Shaders/Transparent/Diffuse", true, BlendMode.AlphaBlend, true),
        new("Unlit/Color", false, BlendMode.Opaque, false),
        new("Unlit/Texture", false, BlendMode.Opaque, true),
        new("Unlit/Transparent", false, BlendMode.AlphaBlend, true),
        new("Particles/Alpha Blended", false, BlendMode.AlphaBlend, true),
        new("Particles/Additive", false, BlendMode.Additive, true),
        new("Sprites/Default", false, BlendMode.AlphaBlend, true),
    ];

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The shader of that name; an unknown name is logged once and drawn as "Diffuse".</summary>
    public static ShaderInfo Find(string? name)
    {
        if (name != null)
            foreach (var s in known)
                if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        lock (reported)
            if (reported.Add(name ?? ""))
                Log.Warning($"Unknown shader '{name}'; drawing it as \"{Default}\".");
        return known[0] with { Name = name ?? Default };
    }
}
