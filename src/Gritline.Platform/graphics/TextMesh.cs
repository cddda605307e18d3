using Gritline.Platform.Core;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Text standing in the world (a speed readout above a vehicle, a sign). Lines run along the transform's +X with
/// +Y up and read from the side the transform's forward points away from, i.e. a camera looking along the
/// text's forward sees it the right way round. <see cref="FaceCamera"/> turns it to every camera instead.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of one line of text in world units (before the transform's scale).</summary>
    public float CharacterSize { get; set; } = 1f;
    public TextMeshAnchor Anchor { get; set; } = TextMeshAnchor.MiddleCenter;
    /// <summary>Extra space between lines, as a fraction of the line height.</summary>
    public float LineSpacing { get; set; } = 0.1f;
    public bool FaceCamera { get; set; }
    /// <summary>
    /// Drawn after the rest of the scene and over it, never hidden by what stands in front (a name tag that
    /// must stay readable behind a bike or a hill crest).
    /// </summary>
    public bool DrawOnTop { get; set; }
    /// <summary>A shadow drawn just behind the letters, so light text reads on a light sky; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    protected internal override void OnEnable() => GraphicsWorld.Of(this).Add(GraphicsWorld.Of(this).Texts, this);
    protected internal override void OnDisable() => GraphicsWorld.Remove(GraphicsWorld.Of(this).Texts, this);

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var t = (TextMesh)source;
        Text = t.Text;
        Color = t.Color;
        CharacterSize = t.CharacterSize;
        Anchor = t.Anchor;
        LineSpacing = t.LineSpacing;
        FaceCamera = t.FaceCamera;
        DrawOnTop = t.DrawOnTop;
        ShadowColor = t.ShadowColor;
        Enabled = t.Enabled;
    }
}
