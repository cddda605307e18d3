using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Drives the player's vehicle to the line in a time trial and gives the start signal there.</summary>
public class TimeTrialConfig : Behaviour
{
}
