using Gritline.Platform;

namespace Gritline.Game;

/// <summary>A racer's marker on the minimap; it follows <see cref="target"/>.</summary>
public class RacerPointer : Behaviour
{
    public Transform? target;
}
