using Gritline.Platform.Core;

namespace Gritline.Platform.Graphics;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The window lights the scene with the first enabled directional light (shining along the light's
/// forward) plus the ambient light of <see cref="RenderSettings"/>; point lights are kept for content but not drawn.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => GraphicsWorld.Of(this).Add(GraphicsWorld.Of(this).Lights, this);
    protected internal override void OnDisable() => GraphicsWorld.Remove(GraphicsWorld.Of(this).Lights, this);

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var l = (Light)source;
        Type = l.Type;
        Color = l.Color;
        Intensity = l.Intensity;
        Range = l.Range;
        Enabled = l.Enabled;
    }
}
