/*
 * Drops boxes with real bodies beside a running race scene and tells from their resting heights
 * which layers collide. Box builds each shape, the test adds a body to those that should move or
 * be kinematic, and three seconds of simulation let them settle.
 */
using System.Numerics;

namespace Gritline.Game.Tests;

/// <summary>The race scene's collision rule for knocked-out racers and ghosts, on real bodies.</summary>
public class GameLayersTests
{
    [Fact]
    public void A_knocked_out_racer_drives_through_vehicles_and_ghosts_but_rests_on_the_ground()
    {
        var f = RaceFixture.Start();
        Assert.Equal(GameLayers.IgnoreCollision, Layers.NameToLayer(GameLayers.IgnoreCollisionName));
        // Well away from the 40-unit loop, so the test racers and the finish line do not touch the
        // boxes.
        var far = new Vector3(500f, 0f, 500f);
        // Centred at -0.5 and 1 high, its top is at 0, so a unit box resting on it has its centre
        // at 0.5.
        Box("Ground", far + new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), GameLayers.Ground);
        var vehicle = Box("Vehicle", far + new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f), Layers.Default);
        vehicle.AddComponent<RigidBody>().IsKinematic = true;
        // The crate falls until its top is at 1, so a unit box on it rests at 1.5. The kinematic
        // vehicle stays at 1, and a box it stopped would rest at 2.
        var crate = Box("Crate", far + new Vector3(8f, 1f, 0f), new Vector3(4f, 1f, 4f), Layers.Default);
        crate.AddComponent<RigidBody>().Mass = 10f;
        var knockedOut = Box("KnockedOut", far + new Vector3(0f, 3f, 0f), Vector3.One, GameLayers.IgnoreCollision);
        knockedOut.AddComponent<RigidBody>().Mass = 10f;
        var ghost = Box("Ghost", far + new Vector3(0f, 5f, 0f), Vector3.One, GameLayers.IgnoreCollision);
        ghost.AddComponent<RigidBody>().Mass = 10f;
        var onCrate = Box("OnCrate", far + new Vector3(8f, 3f, 0f), Vector3.One, Layers.Default);
        onCrate.AddComponent<RigidBody>().Mass = 10f;

        f.RunSeconds(3f);

        Assert.InRange(knockedOut.Transform.Position.Y, 0.4f, 0.56f);   // through the vehicle, onto the ground
        Assert.InRange(ghost.Transform.Position.Y, 0.4f, 0.56f);        // through the first one as well
        Assert.InRange(onCrate.Transform.Position.Y, 1.4f, 1.56f);      // a racer still in the race stays on top
    }

    /// <summary>
    /// Sets the collider's size and leaves the transform's scale alone. Without a body added by the
    /// caller the box stays put, as the ground does.
    /// </summary>
    static SceneObject Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
