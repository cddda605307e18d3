using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

// The full-screen fades. They run on real time: a fade started while the race is frozen by the pause (time
// scale 0) would otherwise never move, and leave the screen black for ever.
public partial class RaceUI
{
    /// <summary>Opaque at once, then clear at <paramref name="speed"/> per second.</summary>
    public IEnumerator ScreenFadeOut(float speed)
    {
        if (screenFade == null) yield break;
        SetFade(1f);
        // A restart or exit in the first moments of the race fades in over this one; two fades pulling the
        // overlay both ways would never finish, and the scene would never change.
        while (FadeAlpha > 0f && !leaving)
        {
            SetFade(FadeAlpha - GameTime.UnscaledDeltaTime * speed);
            yield return Wait.Frame;
        }
    }

    /// <summary>Clear at once, then opaque at <paramref name="speed"/> per second; then the scene named <paramref name="scene"/> loads.</summary>
    public IEnumerator ScreenFadeIn(float speed, string scene)
    {
        if (screenFade != null)
        {
            SetFade(0f);
            while (FadeAlpha < 1f)
            {
                SetFade(FadeAlpha + GameTime.UnscaledDeltaTime * speed);
                yield return Wait.Frame;
            }
        }
        Scenes.Load(scene);
    }

    float FadeAlpha => screenFade != null ? screenFade.Color.A : 0f;

    void SetFade(float alpha)
    {
        if (screenFade == null) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        var c = screenFade.Color;
        screenFade.Color = new Color(c.R, c.G, c.B, alpha);
        // Clear, the overlay lets every click through; while it darkens, it holds them, so nothing is pressed twice.
        screenFade.RaycastTarget = alpha > 0f && leaving;
        screenFade.Enabled = alpha > 0f;
    }
}
