/*
 * Asserts that a running race allocates no managed memory per frame. A minimal scene with a route,
 * eight grid places, a RankManager and a RaceManager is loaded, and its racers are moved by
 * RouteMover with no driving involved. The race is first run well past its start, and only then
 * are 300 frames measured.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RaceLogicAllocationTests
{
    /// <summary>Moves a racer along the route by its transform, so only the race's own work is measured.</summary>
    public class RouteMover : Behaviour
    {
        public float speed = 20f;
        /// <summary>
        /// Starts 30 units before the route's zero point, which a racer at speed 20 reaches 1.5 s
        /// after the start signal.
        /// </summary>
        float distance = -30f;

        protected override void OnFrame()
        {
            // Looked up every frame, so this lookup is part of the measurement and must not
            // allocate either.
            var circuit = RaceManager.instance?.pathContainer?.SceneObject.GetComponent<WaypointCircuit>();
            if (circuit == null || !RaceManager.instance!.raceStarted) return;
            distance += speed * GameTime.DeltaTime;
            var p = circuit.GetRoutePoint(distance);
            Transform.SetPositionAndRotation(p.position, EulerMath.LookRotation(p.direction, Vector3.UnitY));
        }
    }

    [Fact]
    public void Trackers_statistics_and_ranking_allocate_nothing_per_frame_in_a_running_race()
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        Scenes.SetBuildOrder(new SceneDefinition("Alloc", () =>
        {
            var circuit = RouteFixture.Build(RaceFixture.RoutePoints(4f));
            var grid = new SceneObject("Grid");
            for (int k = 0; k < 8; k++)
            {
                var spot = new SceneObject("spot");
                spot.Transform.SetParent(grid.Transform);
            }
            new SceneObject("Ranks").AddComponent<RankManager>();
            var race = new SceneObject("Race").AddComponent<RaceManager>();
            race._raceType = RaceManager.RaceType.Elimination;
            // Long enough that no elimination falls into the run; the final count relies on all
            // eight still racing.
            race.eliminationTime = 1000f;
            race.pathContainer = circuit.Transform;
            race.spawnpointContainer = grid.Transform;
            race.totalRacers = 8;
            race.countdownDelay = 0f;
            race.playerCar = Template("P", Tags.Player);
            race.opponentCars.Add(Template("O", Tags.Untagged));
        }));
        Scenes.LoadNow("Alloc");
        var host = new HeadlessHost(engine);
        host.RunSeconds(5f);
        Assert.True(RaceManager.instance!.raceStarted);
        // Further frames after the start, so that one-time allocations are over before measuring.
        host.RunFrames(60);

        Assert.Equal(0, SteadyAllocation.Bytes(() => host.RunFrames(300)));
        // Guards against an empty success: the ranking really had eight racers to sort.
        Assert.Equal(8, RankManager.instance!.currentRacers);
    }

    /// <summary>
    /// Registers a factory under the name and loads it as a template. The tag is what sets the
    /// player apart from the opponents.
    /// </summary>
    static SceneObject Template(string name, string tag)
    {
        Resources.RegisterTemplate("Alloc/" + name, () =>
        {
            var root = new SceneObject(name) { Tag = tag };
            root.AddComponent<Statistics>();
            root.AddComponent<ProgressTracker>();
            root.AddComponent<RouteMover>();
            return root;
        });
        return Resources.LoadTemplate("Alloc/" + name)!;
    }
}
