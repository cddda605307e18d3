using System.Numerics;

namespace Gritline.Game;

// Engine, steering, brakes and the forces every vehicle feels, in the order the physics tick applies them.
public abstract partial class VehicleController
{
    const float CoastingForce = 250f;
    const float SteerHelperMaxYawStep = 10f;

    /// <summary>
    /// One controllable tick of driving: engine torque and boost, steering, the helpers, then the speed, drag and
    /// reverse state the next tick starts from, and last slipstream and nitro.
    /// </summary>
    protected void Propel()
    {
        var body = rigid!;
        float torque = EngineTorque(body);
        for (int i = 0; i < drivenWheels.Length; i++)
            if (drivenWheels[i] != null) drivenWheels[i]!.MotorTorque = torque;

        if (currentSpeed < speedLimit && motorInput > 0) body.AddForce(Transform.Forward * boost);

        currentSteerAngle = DrivingRules.SteerLock(maxSteerAngle, currentSpeed, HalfLockSpeed);
        float steer = Math.Clamp(currentSteerAngle * steerInput, -maxSteerAngle, maxSteerAngle);
        for (int i = 0; i < steeredWheels.Length; i++)
            if (steeredWheels[i] != null) steeredWheels[i]!.SteerAngle = steer;

        SteerHelper();
        Traction();

        currentSpeed = CalculateSpeed();
        body.Drag = CalculateDrag();
        velocityDir = Transform.InverseTransformDirection(body.Velocity);

        reversing = DrivingRules.Reversing(brakeInput, velocityDir.Z);
        speedLimit = reversing ? ReverseSpeedLimit : topSpeed;

        TurnSteeringModel();
        if (canSlipstream) Slipstream();
        if (nitro) Nitro();
    }

    /// <summary>
    /// The engine's torque this tick. Over the speed limit the body is held to it and the engine gives nothing;
    /// in reverse the brake pedal drives backwards.
    /// </summary>
    float EngineTorque(RigidBody body)
    {
        if (currentSpeed > speedLimit)
        {
            body.Velocity = DrivingRules.Direction(body.Velocity) * (speedLimit / MphPerMetrePerSecond);
            return 0f;
        }
        return reversing ? -(engineTorque * brakeInput) : engineTorque * motorInput;
    }

    public void Brake()
    {
        var body = rigid!;
        if (!reversing && brakeInput > 0)
        {
            body.AddForce(Transform.Forward * -brakeForce);
            for (int i = 0; i < drivenWheels.Length; i++)
            {
                var wheel = drivenWheels[i];
                if (wheel == null) continue;
                wheel.BrakeTorque = brakeInput * brakeTorque;
                wheel.MotorTorque = 0f;
            }
        }
        else
        {
            for (int i = 0; i < allWheels.Length; i++)
                if (allWheels[i] != null) allWheels[i]!.BrakeTorque = 0f;
        }

        Coast(body);
        brakelightGroup?.SetActive(brakeInput > 0);
    }

    /// <summary>Releasing both pedals slows a rolling vehicle with a constant force against its direction.</summary>
    void Coast(RigidBody body)
    {
        if (motorInput != 0 || brakeInput != 0) return;
        var velocity = body.Velocity;
        if (velocity.Length() <= 1f) return;
        float forward = Transform.InverseTransformDirection(velocity).Z;
        float k = forward >= 0.01f ? -CoastingForce : CoastingForce;
        body.AddForce(Transform.Forward * k);
    }

    /// <summary>Not controllable: held on every wheel by the parking brake, the steering and throttle let go.</summary>
    public void Stop()
    {
        motorInput = 0f;
        steerInput = 0f;
        CalculateSpeed();
        for (int i = 0; i < allWheels.Length; i++)
        {
            var wheel = allWheels[i];
            if (wheel == null) continue;
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = brakeTorque;
        }
    }

    public float CalculateSpeed()
    {
        currentSpeed = DrivingRules.RoundedMph(rigid!.Velocity);
        return MathF.Abs(currentSpeed);
    }

    public float CalculateDrag() => DrivingRules.Drag(currentSpeed, topSpeed);

    public void ApplyDownforce()
    {
        var body = rigid!;
        body.AddForce(-Transform.Up * (downforce * body.Velocity.Length()));
    }

    /// <summary>The sideways grip of the driven wheels: the first one's curve, stiffened, on all of them.</summary>
    public void Traction()
    {
        var first = drivenWheels.Length > 0 ? drivenWheels[0] : null;
        if (first == null) return;
        var curve = first.SidewaysFriction;
        curve.stiffness = traction + 1f;
        for (int i = 0; i < drivenWheels.Length; i++)
            if (drivenWheels[i] != null) drivenWheels[i]!.SidewaysFriction = curve;
    }

    /// <summary>
    /// Carries a share of the body's yaw change into its velocity so the vehicle goes where it points; does
    /// nothing (not even remembering the yaw) while any wheel is in the air.
    /// </summary>
    public void SteerHelper()
    {
        for (int i = 0; i < wheelcolliderList.Count; i++)
        {
            wheelcolliderList[i].GetGroundHit(out var hit);
            if (hit.Normal == Vector3.Zero) return;
        }
        float yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(currentRotation - yaw) < SteerHelperMaxYawStep)
        {
            var body = rigid!;
            var turn = EulerMath.AngleAxis((yaw - currentRotation) * SteerHelperShare, Vector3.UnitY);
            body.Velocity = Vector3.Transform(body.Velocity, turn);
        }
        currentRotation = yaw;
    }
}
