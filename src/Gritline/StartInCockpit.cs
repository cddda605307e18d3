using Gritline.Game;
using Gritline.Platform;

namespace Gritline;

/// <summary>Switches to the cockpit view once the player's camera switcher has collected its cameras.</summary>
public sealed class StartInCockpit : Behaviour
{
    protected override void OnFrame()
    {
        var switcher = SceneObject.FindObjectOfType<CameraSwitcher>();
        if (switcher == null || !switcher.HasStarted || switcher.cameras.Count < 2) return;
        switcher.EnableCamera(switcher.index = 1);
        SceneObject.Destroy(SceneObject);
    }
}
