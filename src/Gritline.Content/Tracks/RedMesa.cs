using System.Numerics;
using Gritline.Game;

namespace Gritline.Content;

/// <summary>
/// RedMesa: a desert canyon between red mesas, long fast straights on baked hardpan, loose and drifting sand at
/// the sides, bare sandstone, table-top jumps on the straights and a rock wall along the canyon's edge.
/// </summary>
public static class RedMesa
{
    /// <summary>The scene's name; both names are store keys and never change.</summary>
    public const string Name = "RedMesa";
    /// <summary>The name the menu shows, also the key of the track's unlock flag.</summary>
    public const string TrackName = "Red Mesa";
    public const float MapSize = 720f;

    // Two long straights along the canyon, joined by sweeping ends and a kink on the way back.
    static readonly Vector2[] controlPoints =
    {
        new(-250, -262), new(-60, -272), new(140, -266), new(250, -236), new(292, -156), new(276, -64),
        new(222, 0), new(262, 72), new(290, 164), new(248, 252), new(140, 276), new(40, 240),
        new(-40, 276), new(-160, 272), new(-262, 244), new(-296, 152), new(-262, 60), new(-290, -40),
        new(-302, -160),
    };

    public static TrackDesign Design { get; } = new()
    {
        Name = Name,
        ControlPoints = controlPoints,
        MapSize = MapSize,
        RoadHalfWidth = 8f,
        NodeSpacing = 38f,
        Sculpt = new TrackSculptor.Settings
        {
            HillHeight = 5f, HillWavelength = 260f, MaxGrade = 0.1f, BowlRimHeight = 20f, MaxShoulderWidth = 28f,
            ShoulderWidth = 12f, MaxBankDegrees = 6f, MudPatchChance = 0.25f,
        },
        Features = new TrackFeature[]
        {
            new CanyonWalls(controlPoints, MapSize, floorWidth: 48f, height: 40f),
            new Jump(new Vector2(-175f, -268f)),
            new Jump(new Vector2(-100f, 272f), height: 1.5f),
        },
        Ground = GroundStyle.RedMesa,
        Boundary = BoundaryKind.RockWall,
        BoundaryOffset = 40f,
        Look = new TrackLook
        {
            SkyTop = new(0.28f, 0.48f, 0.84f), SkyHorizon = new(0.96f, 0.82f, 0.64f), SkyGround = new(0.62f, 0.42f, 0.3f),
            AmbientSky = new(0.56f, 0.52f, 0.52f), AmbientGround = new(0.46f, 0.32f, 0.24f),
            Fog = new(0.94f, 0.8f, 0.62f), FogStart = 120f, FogEnd = 520f,
            Sun = new(56f, 120f), SunColor = new(1f, 0.9f, 0.74f), SunIntensity = 1.05f,
            FarLand = new(1f, 0.74f, 0.56f), FarHills = 95f,
        },
        Scenery = new SceneryRecipe
        {
            Candidates = 800, Clearance = 14f, GroveThreshold = 2f, RockChance = 0.55f, LoneTreeChance = 0.14f,
            Desert = true, ScaleMin = 0.9f, ScaleMax = 1.6f, HayAndFlags = true,
        },
        Music = new[] { 2, 0, 1 },
        ShuffleMusic = false,
        InitialCheckpointTime = 22f,
        CheckpointPace = 21f,
        Rewards = new[]
        {
            new RaceRewards { currency = 2400, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 1400, carUnlock = "", trackUnlock = "" },
            new RaceRewards { currency = 800 },
            new RaceRewards { currency = 400 },
        },
        Seed = 9191,
    };

    public static readonly TrackScene Scene = new(Design);
}
