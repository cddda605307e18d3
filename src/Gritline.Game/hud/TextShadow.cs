using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A dark copy of a text, drawn just under it, so a HUD text stays readable over a bright sky or dust. It
/// follows the source's characters and its transparency every frame without making strings.
/// </summary>
public sealed class TextShadow : Behaviour
{
    public UiText? source;
    public float opacity = 0.55f;

    UiText? shadow;

    protected override void OnStart()
    {
        shadow = GetComponent<UiText>();
        shadow?.ReserveChars(RaceUI.ReadoutChars);
    }

    protected override void OnLateFrame()
    {
        if (shadow == null || source == null || !source.Exists) return;
        shadow.SetText(source.Chars);
        var c = shadow.Color;
        float a = source.Enabled && source.IsActiveAndEnabled ? source.Color.A * opacity : 0f;
        if (c.A != a) shadow.Color = new Color(c.R, c.G, c.B, a);
    }
}
