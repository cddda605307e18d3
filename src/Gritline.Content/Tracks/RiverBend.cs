using System.Numerics;
using Gritline.Game;

namespace Gritline.Content;

/// <summary>
/// RiverBend: a green valley with a river along its floor, crossed twice: through a shallow ford that splashes
/// and holds a vehicle back, and over a timber bridge; muddy puddles on damp dirt, river pebbles on the shoulders,
/// orchards of broad trees and a pasture fence round the edge.
/// </summary>
public static class RiverBend
{
    /// <summary>The scene's name; both names are store keys and never change.</summary>
    public const string Name = "RiverBend";
    /// <summary>The name the menu shows, also the key of the track's unlock flag.</summary>
    public const string TrackName = "River Bend";

    // Clockwise: east along the south side of the valley, north through the ford, west along the north side and
    // south again over the bridge.
    static readonly Vector2[] controlPoints =
    {
        new(-170, -235), new(-20, -248), new(120, -230), new(220, -170), new(250, -92), new(212, -30),
        new(204, 62), new(240, 132), new(210, 212), new(110, 240), new(0, 204), new(-90, 240),
        new(-190, 215), new(-250, 140), new(-212, 66), new(-202, -62), new(-246, -132), new(-230, -205),
    };

    static readonly Vector2[] riverCourse =
    {
        new(-420, -20), new(-300, 10), new(-190, -5), new(-90, -35), new(20, 10), new(130, -10),
        new(230, 30), new(330, 0), new(420, 20),
    };

    public static TrackDesign Design { get; } = new()
    {
        Name = Name,
        ControlPoints = controlPoints,
        RoadHalfWidth = 6.5f,
        Sculpt = new TrackSculptor.Settings
        {
            HillHeight = 12f, HillWavelength = 180f, MaxGrade = 0.12f, BowlRimHeight = 35f, MudPatchChance = 0.35f,
        },
        Features = new TrackFeature[] { new River(riverCourse, 640f, ford: new Vector2(207f, 20f), bridge: new Vector2(-205f, -3f)) },
        Ground = GroundStyle.RiverBend,
        Boundary = BoundaryKind.Fence,
        BoundaryOffset = 42f,
        Look = new TrackLook
        {
            SkyTop = new(0.34f, 0.56f, 0.88f), SkyHorizon = new(0.8f, 0.86f, 0.88f), SkyGround = new(0.42f, 0.46f, 0.38f),
            AmbientSky = new(0.5f, 0.55f, 0.6f), AmbientGround = new(0.3f, 0.34f, 0.26f),
            Fog = new(0.78f, 0.84f, 0.86f), FogStart = 80f, FogEnd = 440f,
            Sun = new(42f, -110f), SunColor = new(1f, 0.95f, 0.84f), SunIntensity = 0.95f,
            FarLand = new(0.7f, 0.82f, 0.6f), FarHills = 90f,
        },
        Scenery = new SceneryRecipe
        {
            Candidates = 800, Clearance = 14f, GroveThreshold = 0.55f, PineShare = 0.25f, RockChance = 0.3f,
            LoneTreeChance = 0.2f, ScaleMin = 0.9f, ScaleMax = 1.6f,
        },
        Music = new[] { 0, 1, 2 },
        ShuffleMusic = false,
        Rewards = new[]
        {
            new RaceRewards { currency = 2000, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 1200, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 700 },
            new RaceRewards { currency = 350 },
        },
        Seed = 6161,
    };

    public static readonly TrackScene Scene = new(Design);
}
