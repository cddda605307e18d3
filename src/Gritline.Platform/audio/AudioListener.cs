using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on a camera. Only one listener hears at a time: the first enabled one whose
/// camera (if its object has one) is enabled, so switching cameras switches ears with them.
/// </summary>
public sealed class AudioListener : Component
{
    AudioSystem? system;

    /// <summary>Whether this listener is the one the mixer hears through this frame.</summary>
    public bool IsHearing => system != null && ReferenceEquals(system.ActiveListener, this);

    /// <summary>Enabled, and if it rides on a camera, that camera is enabled too.</summary>
    internal bool CanHear => IsActiveAndEnabled && (GetComponent<Camera>() is not { } camera || camera.IsActiveAndEnabled);

    protected internal override void OnEnable()
    {
        system = (SceneObject.Owner ?? Engine.Current).Audio;
        system.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx) { }
}
