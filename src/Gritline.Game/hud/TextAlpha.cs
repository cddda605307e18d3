using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Makes a UI text blink: its transparency runs from clear to solid and back, once a second by default.</summary>
public class TextAlpha : Behaviour
{
    public float fadeSpeed = 2f;
    public UiText? text;

    protected override void OnStart() => text = GetComponent<UiText>();

    protected override void OnFrame()
    {
        if (text == null || !text.Enabled || text.Chars.Length == 0) return;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, GameMath.PingPong(GameTime.Time * fadeSpeed, 1f));
    }
}
