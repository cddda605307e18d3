using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// On a loading screen's continue button: the moment the button is shown it shrinks itself out of sight and
/// presses itself, so a scene that puts it there lets the race begin without waiting for a press.
/// </summary>
public class LoadingContinueBtn : Behaviour
{
    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        GetComponent<UiPushButton>()?.Click();
    }
}
