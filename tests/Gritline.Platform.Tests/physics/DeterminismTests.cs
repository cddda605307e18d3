using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gritline.Platform.Tests;

/// <summary>
/// The same scene gives the same run in every process. Within one process the physics repeats itself even
/// where it would not across processes: .NET seeds its hash codes afresh in every process, so anything that
/// follows a hash order (the broad phase's pairs, and with them which contact is made first) is only caught
/// by comparing two processes.
/// </summary>
public class DeterminismTests
{
    [Fact]
    public void A_pile_of_bodies_falls_the_same_way_in_two_processes()
    {
        string first = RunInChild(), second = RunInChild();
        Assert.True(first.Length > 0, "the child printed nothing");
        Assert.Equal(first, second);
    }

    static string RunInChild()
    {
        using var child = ChildProcess.Start("physics-pile");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.Equal(0, child.ExitCode);
        return output;
    }

    /// <summary>
    /// A heap of crates and balls dropped into one another on a floor, through a trigger that several enter in
    /// the same step: every contact of the heap is solved together with its neighbours, so the order of
    /// contacts shows in every pose. Prints the trigger and collision events in the order they came and the
    /// poses and velocities of every body, bit for bit.
    /// </summary>
    public static int PrintPile(TextWriter output)
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.Floor();
        var log = new StringBuilder();
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 1.5f, 0);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 0.5f, 6);
        box.IsTrigger = true;
        gate.AddComponent<EventLog>().log = log;

        var bodies = new List<RigidBody>();
        for (int i = 0; i < 18; i++)
        {
            // Three layers of a 3 x 2 heap, each body a little off the one below, so they topple into each other.
            int layer = i / 6, slot = i % 6;
            var at = new Vector3(slot % 3 * 1.3f - 1.3f + layer * 0.4f, 2.5f + layer * 1.4f, slot / 3 * 1.3f - 0.65f - layer * 0.3f);
            var o = new SceneObject((i % 4 == 3 ? "Ball" : "Crate") + i);
            o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, i * 0.07f));
            var body = o.AddComponent<RigidBody>();
            body.Mass = 10 + i;
            if (i % 4 == 3) o.AddComponent<SphereCollider>().Radius = 0.45f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.85f, 0.8f, 0.9f);
            o.AddComponent<EventLog>().log = log;
            bodies.Add(body);
        }

        host.RunSeconds(4, PhysicsScene.Step);
        output.Write(log);
        foreach (var b in bodies)
        {
            Vector3 p = b.Position, v = b.Velocity, w = b.AngularVelocity;
            Quaternion q = b.Transform.Rotation;
            output.WriteLine(string.Join(' ', b.Name, Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W),
                Bits(v.X), Bits(v.Y), Bits(v.Z), Bits(w.X), Bits(w.Y), Bits(w.Z)));
        }
        return 0;
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    sealed class EventLog : Behaviour
    {
        public StringBuilder log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Add("enter", other.Name);
        protected internal override void OnTriggerExit(Collider other) => Add("exit", other.Name);
        protected internal override void OnCollisionEnter(Collision c)
        {
            var v = c.RelativeVelocity;
            Add("hit", $"{c.Collider.Name} {Bits(v.X)} {Bits(v.Y)} {Bits(v.Z)} {c.ContactCount}");
        }

        void Add(string what, string detail) =>
            log.Append(Engine.Current.Clock.PhysicsTicks).Append(' ').Append(Name).Append(' ').Append(what).Append(' ').AppendLine(detail);
    }
}
