namespace Gritline.Platform.Physics;

/// <summary>
/// A wheel's suspension spring: stiffness in newtons per metre, damping in newton-seconds per metre, and the
/// travel (0 compressed, 1 extended) at which the car rests on level ground.
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }

    public static JointSpring Default => new(35000, 4500, 0.5f);
}
