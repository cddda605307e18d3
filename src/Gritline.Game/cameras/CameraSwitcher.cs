using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Owns the switchable race cameras, the chase camera first, and cycles through them on V or the on-screen
/// camera button. Exactly one of them and its listener is on at a time.
/// </summary>
public sealed class CameraSwitcher : Behaviour
{
    public List<Camera> cameras = new();
    /// <summary>The enabled entry of the camera cycle.</summary>
    public int index;

    readonly List<Camera> own = new();

    protected override void OnStart()
    {
        cameras.Clear();
        var chase = SceneObject.FindObjectOfType<PlayerCamera>();
        var chaseCamera = chase?.GetComponent<Camera>();
        if (chaseCamera != null) cameras.Add(chaseCamera);
        // The switcher's own cameras (the cockpit view) draw under the chase camera's depth, in hierarchy order.
        SceneObject.GetComponentsInChildren(own, includeInactive: true);
        foreach (var cam in own)
        {
            cam.Depth = -1f;
            cameras.Add(cam);
        }
        EnableCamera(0);
    }

    protected override void OnFrame()
    {
        if (PlayerBindings.Pressed(PlayerAction.Camera)) SwitchCamera();
    }

    public void SwitchCamera()
    {
        index++;
        if (index >= cameras.Count) index = 0;
        EnableCamera(index);
    }

    public void EnableCamera(int cameraIndex)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.Exists) continue;
            bool on = i == cameraIndex;
            cam.Enabled = on;
            var listener = cam.GetComponent<AudioListener>();
            if (listener != null) listener.Enabled = on;
        }
    }
}
