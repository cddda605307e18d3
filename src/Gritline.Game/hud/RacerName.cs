using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The floating name label over an opponent; it follows <see cref="target"/>.</summary>
public class RacerName : Behaviour
{
    public Transform? target;
}
