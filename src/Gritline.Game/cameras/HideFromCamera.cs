using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Hides a few renderers while the camera on this object is the one in use: the player's own rider in the view
/// from the rider's eyes, where the helmet would fill the screen. Every other racer's rider stays in sight, and the
/// hidden parts come back as soon as another camera takes over or this one goes.
/// </summary>
public class HideFromCamera : Behaviour
{
    public List<Renderer> hidden = new();

    Camera? view;

    protected override void OnStart() => view = GetComponent<Camera>();

    protected override void OnLateFrame() => Show(!(view != null && view.Enabled));

    protected override void OnDisable() => Show(true);

    protected override void OnDestroy() => Show(true);

    void Show(bool shown)
    {
        for (int i = 0; i < hidden.Count; i++)
        {
            var r = hidden[i];
            if (r != null && r.Exists && r.Enabled != shown) r.Enabled = shown;
        }
    }
}
