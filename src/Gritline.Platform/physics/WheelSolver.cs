using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gritline.Platform.Physics;

/// <summary>
/// Steps all wheels of one body together. The suspension is a spring and damper along the wheel's axis,
/// balanced so the body rests at the springs' target travel. Tyre grip is solved as impulses that would
/// stop the contact point sliding and the wheel slipping within the step, capped by the friction curves:
/// up to the curve's extremum the tyre holds (no creep on slopes, no jitter at rest); once the slip passes
/// the extremum the cap falls toward the asymptote, so a spinning, locked or sliding tyre has less grip.
/// A spinning wheel also loses side grip (the two caps share one friction ellipse).
/// </summary>
internal static class WheelSolver
{
    const int Iterations = 8;
    const float SlipReferenceSpeed = 1f;
    const int MaxWheels = 32;
    const float MaxSpinSpeed = 2f;       // m/s of wheelspin the motor can reach from standstill
    const float SpinSpeedShare = 0.25f;  // and this share of the ground speed on top

    struct Scratch
    {
        public Vector3 R;          // contact point relative to the centre of mass
        public Vector3 F, S;       // rolling and sideways directions on the ground plane
        public Vector3 GroundVelocity;
        public float KLat, KLong;  // inverse effective masses
        public float SoftLat, SoftLong; // tyre compliance: slip speed per unit of impulse
        public float MaxLat, MaxLong, MaxBrake;
        public float Lat, Long, Brake; // accumulated impulses
        public float Load;
    }

    public static void Step(JBody body, List<WheelCore> wheels, IWheelGround ground, Vector3 gravity, float dt)
    {
        int count = Math.Min(wheels.Count, MaxWheels);
        if (count == 0) return;

        // A parked vehicle sleeps with its wheels as they were; a drive torque, a released brake or a turn
        // of the wheel wakes it.
        bool wake = false;
        for (int i = 0; i < count; i++)
        {
            var wh = wheels[i];
            wake |= wh.MotorTorque != 0 || wh.BrakeTorque < wh.SolvedBrake || wh.SteerAngle != wh.SolvedSteer;
        }
        if (!body.IsActive)
        {
            // Forces on a sleeping body would be applied without its weight during the waking step.
            if (wake) body.SetActivationState(true);
            return;
        }
        Span<Scratch> scratch = stackalloc Scratch[count];

        ref RigidBodyData data = ref body.Data;
        Vector3 com = ToV(data.Position);
        Vector3 invMass = ToV(data.InverseMassVector);
        JSymmetricMatrix invInertia = data.InverseInertiaWorld;
        bool dynamic = body.MotionType == MotionType.Dynamic;
        float mass = body.Mass;

        Vector3 v = ToV(data.Velocity), w = ToV(data.AngularVelocity);
        // Jitter2 turns forces (gravity included) into a velocity change that it applies in the following
        // step; what is pending now is part of this step's motion.
        Vector3 pendingV = ToV(data.DeltaVelocity), pendingW = ToV(data.DeltaAngularVelocity);
        Vector3 suspensionImpulse = Vector3.Zero, suspensionAngular = Vector3.Zero;
        Vector3 g = body.AffectedByGravity ? gravity : Vector3.Zero;

        DistributeSprungMass(body, wheels, count, mass);

        // Suspension first: its forces are known before the tyres are solved, and they set the tyres' load.
        for (int i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            ref var s = ref scratch[i];
            s.Load = 0;
            if (!wheel.SettingsValid) { wheel.ClearContact(); continue; }

            float reach = wheel.SuspensionDistance + wheel.Radius;
            if (!ground.CastWheel(wheel, wheel.Origin, -wheel.Up, reach, out var contact))
            {
                wheel.ClearContact();
                continue;
            }

            wheel.Grounded = true;
            wheel.Ground = contact;
            float sd = Math.Max(wheel.SuspensionDistance, 1e-4f);
            float compression = reach - contact.Distance; // metres, 0 at full extension
            wheel.Travel = Math.Clamp((contact.Distance - wheel.Radius) / sd, 0, 1);

            s.R = contact.Point - com;
            Vector3 pointVelocity = v + Vector3.Cross(w, s.R) - contact.Velocity;
            wheel.BodyVelocityAtContact = v + Vector3.Cross(w, s.R);
            // The cast length changes with the speed toward the ground, not with speed along the strut.
            float upOnNormal = Math.Max(Vector3.Dot(wheel.Up, contact.Normal), 0.2f);
            float compressionSpeed = -Vector3.Dot(pointVelocity, contact.Normal) / upOnNormal;

            float restLoad = wheel.SprungMass * Math.Max(0, Vector3.Dot(-g, wheel.Up));
            float restCompression = (1 - Math.Clamp(wheel.Spring.targetPosition, 0, 1)) * sd;
            float springForce = restLoad + wheel.Spring.spring * (compression - restCompression);
            float damperForce = wheel.Spring.damper * compressionSpeed;
            // An explicit damper stronger than the sprung mass can take in one step would throw it back.
            float damperCap = wheel.SprungMass * MathF.Abs(compressionSpeed) / dt;
            damperForce = Math.Clamp(damperForce, -damperCap, damperCap);
            float load = Math.Max(0, springForce + damperForce);
            if (!float.IsFinite(load)) load = 0;
            wheel.SuspensionForce = load;
            s.Load = load;

            // Forces go in as impulses at once, so they act in this very step together with the grip below.
            Vector3 push = wheel.Up * (load * dt);
            if (dynamic) body.ApplyImpulse(ToJ(push), ToJ(contact.Point), wake);
            // Pushed back onto the body it stands on; a light body would be driven through its own support
            // by a force meant for the ground, so only bodies at least as heavy as the wheel's share feel it.
            if (contact.Body != null && contact.Body.Mass >= wheel.SprungMass)
                contact.Body.ApplyImpulse(ToJ(-push), ToJ(contact.Point), true);
            suspensionImpulse += push;
            suspensionAngular += Vector3.Cross(s.R, push);
        }

        // Velocities of this step without tyre grip: gravity, the suspension and every force the game added
        // (already applied). Grip then cancels what the tyres can hold, including the pull down a slope.
        Vector3 vp = v + pendingV + invMass * suspensionImpulse;
        Vector3 wp = w + pendingW + Transform(invInertia, suspensionAngular);

        for (int i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            ref var s = ref scratch[i];
            float inertia = wheel.Inertia;

            // Drive torque spins the wheel before the tyre meets the ground; the slip the friction cap sees is
            // the one the wheel had at the start of the step, so a hard launch still begins with full grip.
            float startOmega = wheel.AngularVelocity;

            if (!wheel.Grounded)
            {
                Drive(wheel, Vector3.Dot(v, wheel.ForwardAxis), dt);
                // A wheel in the air spins freely but its brake still stops it.
                float brake = Math.Max(0, wheel.BrakeTorque) * dt / inertia;
                float omegaAir = wheel.AngularVelocity;
                wheel.AngularVelocity = MathF.Abs(omegaAir) <= brake ? 0 : omegaAir - MathF.Sign(omegaAir) * brake;
                wheel.AngularVelocity *= 0.999f;
                continue;
            }

            Vector3 n = wheel.Ground.Normal;
            Vector3 steered = Vector3.Transform(wheel.ForwardAxis,
                Quaternion.CreateFromAxisAngle(wheel.Up, wheel.SteerAngle * (MathF.PI / 180f)));
            Vector3 f = steered - n * Vector3.Dot(steered, n);
            if (f.LengthSquared() < 1e-8f) f = Vector3.Cross(Vector3.Cross(n, steered), n);
            f = Vector3.Normalize(f);
            s.F = f;
            s.S = Vector3.Cross(n, f);
            wheel.ForwardDir = s.F;
            wheel.SidewaysDir = s.S;
            s.GroundVelocity = wheel.Ground.Velocity;

            Vector3 rxF = Vector3.Cross(s.R, s.F), rxS = Vector3.Cross(s.R, s.S);
            float kf = Vector3.Dot(s.F * s.F, invMass) + Vector3.Dot(rxF, Transform(invInertia, rxF));
            float ks = Vector3.Dot(s.S * s.S, invMass) + Vector3.Dot(rxS, Transform(invInertia, rxS));
            if (!dynamic) { kf = 0; ks = 0; }
            s.KLong = kf + wheel.Radius * wheel.Radius / inertia;
            s.KLat = Math.Max(ks, 1e-6f);

            Vector3 contactVelocity = v + Vector3.Cross(w, s.R) - s.GroundVelocity;
            float vLong = Vector3.Dot(contactVelocity, s.F);
            float vLat = Vector3.Dot(contactVelocity, s.S);
            float longSlip = LongitudinalSlip(startOmega * wheel.Radius, vLong);
            Drive(wheel, vLong, dt);
            float latSlip = LateralSlip(vLat, vLong);

            float longGrip = MathF.Abs(longSlip) <= wheel.Forward.extremumSlip ? wheel.Forward.PeakGrip : wheel.Forward.Evaluate(longSlip);
            float latGrip = MathF.Abs(latSlip) <= wheel.Sideways.extremumSlip ? wheel.Sideways.PeakGrip : wheel.Sideways.Evaluate(latSlip);
            s.MaxLong = longGrip * s.Load * dt;
            s.MaxLat = latGrip * s.Load * dt;
            s.MaxBrake = (Math.Max(0, wheel.BrakeTorque) + wheel.RollingResistance * s.Load * wheel.Radius) * dt;
            s.Lat = s.Long = s.Brake = 0;

            // Below the extremum the tyre is a spring in slip: its force grows in proportion to the slip and
            // reaches the peak at the extremum slip. Solved implicitly, that is a compliance which grows with
            // speed; at a standstill it vanishes and the tyre simply holds (no creep on a slope). The
            // compliance also lets wheels that disagree (both front wheels steered alike) share the
            // difference as small slips instead of fighting to their limits.
            float rolling = MathF.Abs(vLong);
            s.SoftLong = s.MaxLong > 1e-9f ? Math.Max(wheel.Forward.extremumSlip, 1e-3f) * rolling / s.MaxLong : 0;
            s.SoftLat = s.MaxLat > 1e-9f ? MathF.Tan(Math.Min(Math.Max(wheel.Sideways.extremumSlip, 1e-3f), 1.2f)) * rolling / s.MaxLat : 0;
        }

        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            for (int i = 0; i < count; i++)
            {
                var wheel = wheels[i];
                if (!wheel.Grounded) continue;
                ref var s = ref scratch[i];
                float inertia = wheel.Inertia;

                // Brake: holds the wheel still against the tyre, up to its torque.
                float oldBrake = s.Brake;
                s.Brake = Math.Clamp(oldBrake - wheel.AngularVelocity * inertia, -s.MaxBrake, s.MaxBrake);
                wheel.AngularVelocity += (s.Brake - oldBrake) / inertia;
                // While the brake holds, wheel and body move as one: solving them apart would pass most of
                // each tyre impulse into the light wheel and let a braked car creep downhill.
                bool locked = s.MaxBrake > 0 && MathF.Abs(s.Brake) < s.MaxBrake * 0.9999f;

                Vector3 cv = vp + Vector3.Cross(wp, s.R) - s.GroundVelocity;
                float slipSpeed = wheel.AngularVelocity * wheel.Radius - Vector3.Dot(cv, s.F);
                float kLong = (locked ? s.KLong - wheel.Radius * wheel.Radius / inertia : s.KLong) + s.SoftLong;
                float newLong = kLong > 1e-9f ? s.Long + (slipSpeed - s.SoftLong * s.Long) / kLong : s.Long;
                float newLat = s.Lat - (Vector3.Dot(cv, s.S) + s.SoftLat * s.Lat) / (s.KLat + s.SoftLat);

                // One friction ellipse for both directions: each demand is first capped on its own, so a
                // spinning or locked wheel keeps part of its side grip instead of all of it going lengthwise.
                float el = s.MaxLong > 1e-9f ? Math.Clamp(newLong / s.MaxLong, -1, 1) : (newLong == 0 ? 0 : MathF.Sign(newLong));
                float es = s.MaxLat > 1e-9f ? Math.Clamp(newLat / s.MaxLat, -1, 1) : (newLat == 0 ? 0 : MathF.Sign(newLat));
                float e2 = el * el + es * es;
                float scale = e2 > 1 ? 1 / MathF.Sqrt(e2) : 1;
                newLong = el * scale * s.MaxLong;
                newLat = es * scale * s.MaxLat;

                float dLong = newLong - s.Long, dLat = newLat - s.Lat;
                s.Long = newLong;
                s.Lat = newLat;
                if (locked)
                {
                    // The brake takes the tyre's torque as far as it can; what it cannot hold spins the wheel.
                    float before = s.Brake;
                    s.Brake = Math.Clamp(before + dLong * wheel.Radius, -s.MaxBrake, s.MaxBrake);
                    wheel.AngularVelocity += (s.Brake - before - dLong * wheel.Radius) / inertia;
                }
                else wheel.AngularVelocity -= dLong * wheel.Radius / inertia;
                if (dynamic)
                {
                    Vector3 impulse = s.F * dLong + s.S * dLat;
                    vp += invMass * impulse;
                    wp += Transform(invInertia, Vector3.Cross(s.R, impulse));
                }
            }
        }

        for (int i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            wheel.SolvedBrake = wheel.BrakeTorque;
            wheel.SolvedSteer = wheel.SteerAngle;
            if (!float.IsFinite(wheel.AngularVelocity)) wheel.AngularVelocity = 0;
            wheel.SpinAngle = WrapAngle(wheel.SpinAngle + wheel.AngularVelocity * dt);
            if (!wheel.Grounded) continue;
            ref var s = ref scratch[i];

            Vector3 tyreImpulse = s.F * s.Long + s.S * s.Lat;
            if (dynamic && float.IsFinite(tyreImpulse.X + tyreImpulse.Y + tyreImpulse.Z))
            {
                body.ApplyImpulse(ToJ(tyreImpulse), ToJ(wheel.Ground.Point), wake);
                // The grip was solved as if the ground could not move: the same weight rule as the suspension.
                var under = wheel.Ground.Body;
                if (under != null && under.Mass >= wheel.SprungMass)
                    under.ApplyImpulse(ToJ(-tyreImpulse), ToJ(wheel.Ground.Point), true);
            }

            Vector3 cv = vp + Vector3.Cross(wp, s.R) - s.GroundVelocity;
            float vLong = Vector3.Dot(cv, s.F), vLat = Vector3.Dot(cv, s.S);
            // With a compliant tyre the slip left after the step is the slip that carries its force.
            wheel.ForwardSlip = LongitudinalSlip(wheel.AngularVelocity * wheel.Radius, vLong);
            wheel.SidewaysSlip = LateralSlip(vLat, vLong);
        }
    }

    /// <summary>
    /// Adds the motor's torque to the wheel's spin. Like an engine at its limiter, the motor cannot spin the
    /// tyre more than a few metres per second faster than the ground passes: without that, a wheel that lost
    /// its grip over a bump would keep spinning up and never bite again.
    /// </summary>
    static void Drive(WheelCore wheel, float groundSpeed, float dt)
    {
        float torque = wheel.MotorTorque;
        if (torque == 0) return;
        float rim = wheel.AngularVelocity * wheel.Radius;
        float driven = rim + torque * dt / wheel.Inertia * wheel.Radius;
        float reach = MaxSpinSpeed + SpinSpeedShare * MathF.Abs(groundSpeed);
        if (torque > 0) driven = Math.Min(driven, Math.Max(rim, groundSpeed + reach));
        else driven = Math.Max(driven, Math.Min(rim, groundSpeed - reach));
        wheel.AngularVelocity = driven / wheel.Radius;
    }

    /// <summary>Positive while the tyre turns faster than the ground passes (driving), negative when slower (braking).</summary>
    static float LongitudinalSlip(float rimSpeed, float groundSpeed) =>
        (rimSpeed - groundSpeed) / Math.Max(Math.Max(MathF.Abs(groundSpeed), MathF.Abs(rimSpeed)), SlipReferenceSpeed);

    /// <summary>Slip angle in radians; positive while the contact slides toward the wheel's right.</summary>
    static float LateralSlip(float lateralSpeed, float rollingSpeed) =>
        MathF.Atan(lateralSpeed / Math.Max(MathF.Abs(rollingSpeed), SlipReferenceSpeed));

    /// <summary>
    /// Shares the body's weight among its wheels so that their rest loads balance about the centre of mass
    /// (the least-squares answer for more than three wheels); the springs then rest at their target travel.
    /// </summary>
    static void DistributeSprungMass(JBody body, List<WheelCore> wheels, int count, float mass)
    {
        JQuaternion q = body.Orientation;
        Vector3 com = ToV(body.Position);
        Quaternion inverse = Quaternion.Conjugate(new Quaternion(q.X, q.Y, q.Z, q.W));
        double n = count, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<float> xs = stackalloc float[count];
        Span<float> zs = stackalloc float[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 local = Vector3.Transform(wheels[i].Origin - com, inverse);
            xs[i] = local.X; zs[i] = local.Z;
            sx += local.X; sz += local.Z; sxx += local.X * local.X; szz += local.Z * local.Z; sxz += local.X * local.Z;
        }
        // Normal equations of "sum m = M, sum m x = 0, sum m z = 0", lightly regularised so that wheels in
        // a line (a motorbike) still get an answer.
        const double eps = 1e-6;
        double a00 = n + eps, a01 = sx, a02 = sz, a11 = sxx + eps, a12 = sxz, a22 = szz + eps;
        double det = a00 * (a11 * a22 - a12 * a12) - a01 * (a01 * a22 - a12 * a02) + a02 * (a01 * a12 - a11 * a02);
        double l0, l1, l2;
        if (Math.Abs(det) < 1e-12) { l0 = mass / n; l1 = 0; l2 = 0; }
        else
        {
            // Inverse of the symmetric 3x3 matrix times (M, 0, 0): its first column scaled by M.
            l0 = (a11 * a22 - a12 * a12) / det * mass;
            l1 = -(a01 * a22 - a02 * a12) / det * mass;
            l2 = (a01 * a12 - a02 * a11) / det * mass;
        }
        float total = 0;
        for (int i = 0; i < count; i++)
        {
            float m = (float)(l0 + l1 * xs[i] + l2 * zs[i]);
            m = Math.Max(m, 0.05f * mass / count);
            wheels[i].SprungMass = m;
            total += m;
        }
        if (total > 0)
            for (int i = 0; i < count; i++) wheels[i].SprungMass *= mass / total;
    }

    static float WrapAngle(float a)
    {
        const float TwoPi = 2 * MathF.PI;
        if (a > TwoPi || a < -TwoPi) a %= TwoPi;
        return a;
    }

    static Vector3 Transform(in JSymmetricMatrix m, Vector3 v) => ToV(JVector.Transform(ToJ(v), m));
    static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);
    static JVector ToJ(in Vector3 v) => new(v.X, v.Y, v.Z);
}
