using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The player's driver: turns the player's input into the vehicle's driving inputs.</summary>
public class PlayerControl : Behaviour
{
}
