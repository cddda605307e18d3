using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The computer's driver: steers a vehicle along the route towards its progress target.</summary>
public class OpponentControl : Behaviour
{
}
