using System.Numerics;
using Gritline.Game;

namespace Gritline.Content;

/// <summary>
/// DustBowl: a two-kilometre loop through the hills of a dusty bowl, with a long start straight, fast sweepers, a
/// hairpin and an S, crests and dips, mud beside the road and a ranch fence round the edge.
/// </summary>
public static class DustBowlPlanner
{
    public const string TrackName = "DustBowl";
    public const float MapSize = 640f;
    public const float RoadHalfWidth = 7f;

    // Clockwise seen from above; the start straight runs along +X at the bottom of the map.
    static readonly Vector2[] controlPoints =
    {
        new(-80, -235), new(60, -240), new(170, -215), new(245, -150), new(255, -60), new(205, 5),
        new(130, 30), new(105, 100), new(160, 165), new(200, 212), new(140, 252), new(80, 215),
        new(10, 170), new(-70, 215), new(-160, 245), new(-240, 190), new(-255, 95), new(-195, 30),
        new(-235, -50), new(-250, -140), new(-190, -215),
    };

    public static IReadOnlyList<Vector2> ControlPoints => controlPoints;

    public static TrackDesign Design { get; } = new()
    {
        Name = TrackName,
        ControlPoints = controlPoints,
        MapSize = MapSize,
        RoadHalfWidth = RoadHalfWidth,
        Ground = GroundStyle.DustBowl,
        Boundary = BoundaryKind.Fence,
        BoundaryOffset = 42f,
        Music = new[] { 0, 1, 2 },
        ShuffleMusic = true,
        Rewards = new[]
        {
            new RaceRewards { currency = 1500, carUnlock = VehicleCatalog.DisplayName("Quadbike2"), trackUnlock = "" },
            new RaceRewards { currency = 1000, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 600 },
            new RaceRewards { currency = 300 },
        },
    };

    public static TrackPlan Plan(int terrainResolution = 641, int weightResolution = 512) =>
        TrackPlanner.Plan(Design, terrainResolution, weightResolution);
}
