using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Shrinks a panel evenly when the window's shape leaves less room than the panel was drawn for (a very wide
/// or very low window), so nothing of it is cut off; it never grows the panel past its drawn size.
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The room the panel needs, margins included, in canvas units.</summary>
    public Vector2 size = new(1280f, 720f);

    Canvas? canvas;

    protected override void OnEnable() => Fit();

    protected override void OnLateFrame() => Fit();

    void Fit()
    {
        canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null || size.X <= 0f || size.Y <= 0f) return;
        float scale = canvas.ScaleFor(Screen.Width, Screen.Height);
        if (scale <= 0f) return;
        float k = Math.Min(1f, Math.Min(Screen.Width / scale / size.X, Screen.Height / scale / size.Y));
        if (MathF.Abs(Transform.LocalScale.X - k) > 1e-3f) Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
