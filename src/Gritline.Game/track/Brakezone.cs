using Gritline.Platform;

namespace Gritline.Game;

/// <summary>A trigger in which computer drivers faster than <see cref="targetSpeed"/> brake.</summary>
public class Brakezone : Behaviour
{
    public float brakeAmount = 0.5f;
    public float targetSpeed = 50f;
}
