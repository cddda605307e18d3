using System.Numerics;
using Gritline.Game;

namespace Gritline.Content;

/// <summary>
/// PineRidge: a narrow, twisting forest road that climbs over a pine-covered ridge and winds back down, tall pines
/// close on both sides, needles on the shoulders, a tree line at the edge.
/// </summary>
public static class PineRidge
{
    /// <summary>The scene's name; both names are store keys and never change.</summary>
    public const string Name = "PineRidge";
    /// <summary>The name the menu shows, also the key of the track's unlock flag.</summary>
    public const string TrackName = "Pine Ridge";

    // A long loop slanting across the map: up the ridge's south-east flank through fast forest sweepers, round
    // the north-east end, and back down the north-west side in a twisting descent to the hairpin at the foot.
    static readonly Vector2[] controlPoints =
    {
        new(-190, -238), new(-100, -242), new(-16, -222), new(50, -186), new(112, -200), new(160, -150),
        new(176, -84), new(228, -44), new(258, 36), new(236, 120), new(258, 196), new(196, 246),
        new(118, 222), new(70, 160), new(4, 150), new(-30, 84), new(-96, 60), new(-128, -4),
        new(-196, -30), new(-236, -96), new(-252, -170),
    };

    public static TrackDesign Design { get; } = new()
    {
        Name = Name,
        ControlPoints = controlPoints,
        RoadHalfWidth = 5.5f,
        NodeSpacing = 30f,
        Sculpt = new TrackSculptor.Settings
        {
            ShoulderWidth = 8f, HillHeight = 16f, HillWavelength = 200f, MaxGrade = 0.14f, BowlRimHeight = 60f,
            ProfileSmoothing = 50f, MaxBankDegrees = 7f, MudPatchChance = 0.1f,
        },
        Features = new TrackFeature[] { new Hill(new Vector2(60f, 20f), 150f, 46f), new Hill(new Vector2(170f, 120f), 110f, 30f) },
        Ground = GroundStyle.PineRidge,
        Boundary = BoundaryKind.TreeLine,
        BoundaryOffset = 38f,
        Look = new TrackLook
        {
            SkyTop = new(0.33f, 0.5f, 0.74f), SkyHorizon = new(0.72f, 0.78f, 0.8f), SkyGround = new(0.36f, 0.4f, 0.34f),
            AmbientSky = new(0.46f, 0.52f, 0.56f), AmbientGround = new(0.26f, 0.3f, 0.22f),
            Fog = new(0.7f, 0.76f, 0.78f), FogStart = 50f, FogEnd = 330f,
            Sun = new(38f, 30f), SunColor = new(1f, 0.95f, 0.86f), SunIntensity = 0.9f,
            FarLand = new(0.55f, 0.68f, 0.5f), FarHills = 110f,
        },
        Scenery = new SceneryRecipe
        {
            Candidates = 1200, Clearance = 9f, GroveThreshold = 0.36f, PineShare = 0.88f, RockChance = 0.35f,
            LoneTreeChance = 0.3f, ScaleMin = 1.1f, ScaleMax = 1.9f, RoadsideTreeSpacing = 12f, RoadsideTreeDistance = 6.5f,
            HayAndFlags = false,
        },
        Music = new[] { 1, 2, 0 },
        ShuffleMusic = false,
        InitialCheckpointTime = 24f,
        CheckpointPace = 15f,
        Rewards = new[]
        {
            new RaceRewards { currency = 1800, carUnlock = "", trackUnlock = RedMesa.TrackName },
            new RaceRewards { currency = 1100, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 700 },
            new RaceRewards { currency = 350 },
        },
        Seed = 5151,
    };

    public static readonly TrackScene Scene = new(Design);
}
