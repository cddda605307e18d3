using Gritline.Game;
using Gritline.Platform;

namespace Gritline;

/// <summary>Hands the player's vehicle to the computer driver whenever the race gives it back: the demo mode.</summary>
public sealed class AutoDrive : Behaviour
{
    Statistics? player;

    protected override void OnFrame()
    {
        if (player == null || !player.Exists)
        {
            player = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Statistics>();
            if (player == null) return;
        }
        var control = player.GetComponent<PlayerControl>();
        if (control != null && control.Enabled) player.AIMode();
    }
}
