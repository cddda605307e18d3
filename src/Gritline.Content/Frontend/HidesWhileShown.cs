using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Keeps another element out of sight for as long as this one is shown: a level's lock badge hides the level's
/// number, which would otherwise peek out round the padlock ("10" is wider than it); the race button hides the
/// word on a locked level, which takes the button's place when the button goes.
/// </summary>
public sealed class HidesWhileShown : Behaviour
{
    public SceneObject? hidden;

    protected override void OnEnable()
    {
        if (hidden != null && hidden.Exists) hidden.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (hidden != null && hidden.Exists) hidden.SetActive(true);
    }
}
