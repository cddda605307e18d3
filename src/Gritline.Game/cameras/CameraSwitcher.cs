using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Cycles the race cameras. For now it only keeps the position in the cycle that the on-screen camera
/// button advances; the cameras themselves join it with the race cameras.
/// </summary>
public sealed class CameraSwitcher : Behaviour
{
    /// <summary>The enabled entry of the camera cycle.</summary>
    public int index;

    /// <summary>Cameras in the cycle; none until the race cameras arrive, so switching returns to the first.</summary>
    int CameraCount => 0;

    public void SwitchCamera()
    {
        index++;
        if (index >= CameraCount) index = 0;
    }
}
