using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

/// <summary>The time-trial ghost of the real vehicles, as the track builds them: it must read as a ghost at once.</summary>
public class GhostLookTests
{
    static List<Renderer> RenderersBelow(SceneObject root)
    {
        var found = new List<Renderer>();
        foreach (var t in root.Transform.DepthFirst())
            foreach (var c in t.SceneObject.Components)
                if (c is Renderer r) found.Add(r);
        return found;
    }

    [Theory]
    [InlineData("Quadbike1")]
    [InlineData("Dirtbike1")]
    public void Every_part_of_the_ghost_blends_at_the_ghost_opacity_in_its_own_colours_and_the_player_stays_solid(string vehicle)
    {
        var host = DustBowlRace.Load(seed: 3, raceType: "TimeTrial", opponents: 0, vehicle: vehicle);
        var race = RaceManager.instance!;
        host.RunSeconds(1f, 0.02f);
        var player = SceneObject.FindWithTag(Tags.Player)!;
        player.AddComponent<GhostVehicle>().record = true;
        host.RunSeconds(1f, 0.02f);
        race.CreateGhostVehicle(player);
        // Past the copy's first frame: nothing it starts may put an opaque material back.
        host.RunSeconds(0.2f, 0.02f);

        var ghost = race.activeGhostCar!;
        Assert.True(ghost.Exists);
        var mine = RenderersBelow(player);
        var its = RenderersBelow(ghost);
        // Body, paint, rider, wheels and lamps: the copy keeps every part that is drawn.
        Assert.Equal(mine.Select(r => r.SceneObject.Name), its.Select(r => r.SceneObject.Name));
        Assert.Contains(its, r => r.SceneObject.Name == "Rider");
        Assert.Contains(its, r => r.SceneObject.Tag == Tags.Wheel);
        Assert.NotEqual(Color.Black, race.ghostGlow);
        for (int k = 0; k < its.Count; k++)
        {
            Assert.Equal(GameLayers.IgnoreCollision, its[k].SceneObject.Layer);
            Assert.Equal(mine[k].MaterialCount, its[k].MaterialCount);
            for (int i = 0; i < its[k].MaterialCount; i++)
            {
                var solid = mine[k].GetSharedMaterial(i)!;
                var seeThrough = its[k].GetSharedMaterial(i)!;
                string what = $"{its[k].SceneObject.Name} material {i}";
                Assert.False(solid.IsTransparent, $"the player's {what} is drawn blended");
                Assert.Equal(1f, solid.Color.A);
                Assert.NotSame(solid, seeThrough);
                Assert.True(seeThrough.Info.Blend == BlendMode.AlphaBlend && seeThrough.Info.Lit, $"the ghost's {what} is drawn {seeThrough.Shader}");
                Assert.Equal(solid.Color.WithAlpha(race.ghostAlpha), seeThrough.Color);
                Assert.Equal(solid.Emission + race.ghostGlow, seeThrough.Emission);
                Assert.Same(solid.MainTexture, seeThrough.MainTexture);
            }
        }
        // It is nobody in the race: no name label or minimap pointer follows it.
        var labels = new List<RacerName>();
        var pointers = new List<RacerPointer>();
        SceneObject.FindObjectsOfType(labels);
        SceneObject.FindObjectsOfType(pointers);
        Assert.Contains(pointers, p => p.target == player.Transform);
        Assert.DoesNotContain(labels, l => l.target == ghost.Transform);
        Assert.DoesNotContain(pointers, p => p.target == ghost.Transform);
    }
}
