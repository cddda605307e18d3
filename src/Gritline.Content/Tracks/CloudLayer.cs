using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Keeps the sky's clouds centred on the main camera, so they never come nearer however far it goes.</summary>
public sealed class CloudLayer : Behaviour
{
    Transform? eye;

    protected override void OnLateFrame()
    {
        // Until the scene's main camera is there (the first frame or two), look for it.
        if (eye == null || !eye.SceneObject.Exists) eye = SceneObject.FindWithTag(Camera.MainCameraTag)?.Transform;
        if (eye != null) Transform.Position = eye.Position;
    }
}
