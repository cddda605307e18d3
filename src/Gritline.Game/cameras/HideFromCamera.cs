using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Hides a few renderers while the camera on this object is the one in use, and shows a few others only then: the
/// player's own rider is left out of the view from the rider's eyes (the helmet would fill the screen), and the
/// hands, bars and instruments seen from there are drawn instead. Every other racer's rider stays in sight, and
/// the parts swap back as soon as another camera takes over or this one goes.
/// </summary>
public class HideFromCamera : Behaviour
{
    public List<Renderer> hidden = new();
    /// <summary>Drawn only from this camera.</summary>
    public List<Renderer> shown = new();

    Camera? view;

    protected override void OnStart() => view = GetComponent<Camera>();

    protected override void OnLateFrame() => Show(!(view != null && view.Enabled));

    protected override void OnDisable() => Show(true);

    protected override void OnDestroy() => Show(true);

    void Show(bool others)
    {
        Set(hidden, others);
        Set(shown, !others);
    }

    static void Set(List<Renderer> renderers, bool enabled)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r != null && r.Exists && r.Enabled != enabled) r.Enabled = enabled;
        }
    }
}
