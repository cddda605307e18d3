using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Racers put back on the track together, or into traffic, never stand inside one another.</summary>
public class RespawnClearanceTests
{
    public RespawnClearanceTests() => Preferences.Store = PreferenceStore.InMemory();

    static RaceFixture Started()
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        f.RunToStart();
        // Held where the race puts them: the test drivers would otherwise slide them on along the route.
        foreach (var racer in f.Racers()) racer.GetComponent<TestDriver>()!.drive = false;
        return f;
    }

    static Bounds BodyOf(Statistics racer) => racer.Transform.Find("Shell")!.SceneObject.GetComponent<BoxCollider>()!.Bounds;

    static int LayerOf(Statistics racer) => racer.Transform.Find("Shell")!.SceneObject.Layer;

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Racers_put_back_at_one_node_in_one_frame_stand_apart_on_the_route(int count, bool withPlayer)
    {
        var f = Started();
        // The player last: put back into the pile the computer racers have just been put back in.
        var pile = f.Opponents.Take(withPlayer ? count - 1 : count).ToList();
        if (withPlayer) pile.Add(f.Player);
        var node = f.circuit.Transform.GetChild(5);

        foreach (var racer in pile) f.race.RespawnRacer(racer.Transform, node, 3f);

        Assert.Equal(node.Position + new Vector3(0f, 2f, 0f), pile[0].Transform.Position);
        for (int a = 0; a < count; a++)
        {
            // Each behind the one before along the route, upright and facing the way the race goes.
            float behind = Vector3.Dot(node.Position - pile[a].Transform.Position, node.Forward);
            Assert.InRange(behind, a * RespawnClearance.Spacing - 0.5f, a * RespawnClearance.Spacing + 0.5f);
            Assert.True(Vector3.Dot(pile[a].Transform.Forward, node.Forward) > 0.99f, $"{pile[a].Name} faces {pile[a].Transform.Forward}");
            Assert.Equal(GameLayers.IgnoreCollision, LayerOf(pile[a]));
            for (int b = a + 1; b < count; b++)
                Assert.False(BodyOf(pile[a]).Intersects(BodyOf(pile[b])), $"{pile[a].Name} stands inside {pile[b].Name}");
        }

        f.RunSeconds(3.1f);
        Assert.All(pile, racer => Assert.Equal(Layers.Default, LayerOf(racer)));
    }

    [Fact]
    public void Racers_put_back_behind_a_pile_up_take_the_first_free_places_behind_it()
    {
        var f = Started();
        var racers = f.Racers();
        var node = f.circuit.Transform.GetChild(5);
        // Two racers stuck on the node and just behind it, still waiting for their own respawn.
        racers[0].Transform.SetPositionAndRotation(node.Position, node.Rotation);
        racers[1].Transform.SetPositionAndRotation(node.Position - node.Forward * RespawnClearance.Spacing, node.Rotation);

        f.race.RespawnRacer(racers[2].Transform, node, 3f);
        f.race.RespawnRacer(racers[3].Transform, node, 3f);

        for (int k = 2; k < 4; k++)
        {
            float behind = Vector3.Dot(node.Position - racers[k].Transform.Position, node.Forward);
            Assert.InRange(behind, k * RespawnClearance.Spacing - 0.5f, k * RespawnClearance.Spacing + 0.5f);
        }
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                Assert.False(BodyOf(racers[a]).Intersects(BodyOf(racers[b])), $"{racers[a].Name} stands inside {racers[b].Name}");
    }

    [Fact]
    public void A_respawned_racer_passes_through_a_racer_on_its_place_until_it_is_clear()
    {
        var f = Started();
        var respawned = f.Opponents.First();
        var driver = respawned.SceneObject.AddComponent<OpponentControl>();
        var passing = f.Player;
        var node = f.circuit.Transform.GetChild(5);

        f.race.RespawnRacer(respawned.Transform, node, 3f);
        f.host.RunFrames(1);
        // Another racer arrives on the place while the respawned one waits.
        passing.Transform.SetPositionAndRotation(respawned.Transform.Position + new Vector3(0.5f, 0f, 1f), node.Rotation);
        f.RunSeconds(3.1f);

        Assert.True(BodyOf(respawned).Intersects(BodyOf(passing)));
        Assert.True(driver.Enabled);                                       // it drives on as it would
        Assert.Equal(GameLayers.IgnoreCollision, LayerOf(respawned));     // but cannot hit the other yet
        Assert.Equal(Layers.Default, LayerOf(passing));

        passing.Transform.Position += new Vector3(0f, 0f, 10f);
        f.host.RunFrames(1);
        Assert.Equal(Layers.Default, LayerOf(respawned));
    }

    [Fact]
    public void Holding_the_respawn_key_keeps_the_racer_a_ghost_until_the_last_wait_ends()
    {
        var f = Started();
        var racer = f.Opponents.First();
        var driver = racer.SceneObject.AddComponent<OpponentControl>();
        var node = f.circuit.Transform.GetChild(5);

        f.race.RespawnRacer(racer.Transform, node, 3f);
        f.RunSeconds(2f);
        f.race.RespawnRacer(racer.Transform, node, 3f);
        f.RunSeconds(2f);
        // The first wait is over, the second is not: the racer still waits, and still passes through the others.
        Assert.False(driver.Enabled);
        Assert.Equal(GameLayers.IgnoreCollision, LayerOf(racer));
        f.RunSeconds(1.1f);
        Assert.True(driver.Enabled);
        Assert.Equal(Layers.Default, LayerOf(racer));
    }
}
