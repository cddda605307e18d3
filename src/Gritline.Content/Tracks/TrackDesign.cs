using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Everything that makes one track differ from another: its line, its ground, its look, its scenery and its
/// race set-up. The track kit (<see cref="TrackPlanner"/>, <see cref="TrackScene"/>) turns a design into a scene.
/// </summary>
public sealed class TrackDesign
{
    /// <summary>The track's and its scene's name: a key in the player's store, so it never changes once shipped.</summary>
    public required string Name { get; init; }
    /// <summary>The driving line's control points in the ground plane, clockwise seen from above.</summary>
    public required Vector2[] ControlPoints { get; init; }
    public float MapSize { get; init; } = 640f;
    public float RoadHalfWidth { get; init; } = 7f;
    public float NodeSpacing { get; init; } = 36f;
    public TrackSculptor.Settings Sculpt { get; init; } = new();
    public GroundStyle Ground { get; init; } = GroundStyle.DustBowl;
    public TrackLook Look { get; init; } = new();
    public SceneryRecipe Scenery { get; init; } = new();
    /// <summary>What marks the edge of the playable ground, and how far outside the road it stands.</summary>
    public BoundaryKind Boundary { get; init; } = BoundaryKind.Fence;
    public float BoundaryOffset { get; init; } = 45f;
    /// <summary>Places along the lap that need more than the common kit: jumps, water, bridges.</summary>
    public IReadOnlyList<TrackFeature> Features { get; init; } = Array.Empty<TrackFeature>();
    /// <summary>Indices into <see cref="GameAudio.Music"/>; the first plays first unless the list is shuffled.</summary>
    public int[] Music { get; init; } = { 0, 1, 2 };
    public bool ShuffleMusic { get; init; } = true;
    /// <summary>Time-trial clock at the start: the first checkpoint is reached from a standing start.</summary>
    public float InitialCheckpointTime { get; init; } = 26f;
    public float EliminationTime { get; init; } = 30f;
    /// <summary>Average speed in m/s that the time checkpoints pay for: a clean run banks time, one that stalls runs out.</summary>
    public float CheckpointPace { get; init; } = 18f;
    public RaceRewards[] Rewards { get; init; } = Array.Empty<RaceRewards>();
    public int Seed { get; init; } = 7171;
}

/// <summary>Which set of ground textures a track's four terrain layers use (road, shoulder, field, patches).</summary>
public enum GroundStyle { DustBowl, PineRidge, RiverBend, RedMesa }

public enum BoundaryKind { Fence, RockWall, TreeLine }

/// <summary>Sky, fog and sun of a track.</summary>
public sealed class TrackLook
{
    public Color SkyTop { get; init; } = new(0.38f, 0.58f, 0.86f);
    public Color SkyHorizon { get; init; } = new(0.86f, 0.82f, 0.74f);
    public Color SkyGround { get; init; } = new(0.6f, 0.52f, 0.42f);
    public Color AmbientSky { get; init; } = new(0.5f, 0.52f, 0.58f);
    public Color AmbientGround { get; init; } = new(0.38f, 0.32f, 0.26f);
    public Color Fog { get; init; } = new(0.84f, 0.8f, 0.72f);
    public float FogStart { get; init; } = 90f;
    public float FogEnd { get; init; } = 480f;
    /// <summary>Pitch and yaw of the sunlight in degrees.</summary>
    public Vector2 Sun { get; init; } = new(48f, -40f);
    public Color SunColor { get; init; } = new(1f, 0.92f, 0.78f);
    public float SunIntensity { get; init; } = 0.95f;
    /// <summary>Tint of the far land beyond the track, seen through the haze.</summary>
    public Color FarLand { get; init; } = new(0.88f, 0.86f, 0.7f);
    /// <summary>How high the hills beyond the track rise, in metres.</summary>
    public float FarHills { get; init; } = 70f;
    public Color Clouds { get; init; } = new(1f, 0.99f, 0.97f);
    public int CloudCount { get; init; } = 22;
    /// <summary>The colour of the ruts that sliding wheels press into the ground, with their strength as alpha.</summary>
    public Color Ruts { get; init; } = new(0.3f, 0.21f, 0.13f, 0.6f);
}

/// <summary>How the land beside the road is dressed.</summary>
public sealed class SceneryRecipe
{
    public int Candidates { get; init; } = 900;
    /// <summary>Closest a tree or rock stands to the driving line, past the road's edge.</summary>
    public float Clearance { get; init; } = 16f;
    /// <summary>Noise level above which trees gather in groves (lower: more forest).</summary>
    public float GroveThreshold { get; init; } = 0.58f;
    public float PineShare { get; init; } = 0.5f;
    public float RockChance { get; init; } = 0.5f;
    public float LoneTreeChance { get; init; } = 0.12f;
    /// <summary>Scenery that stands where nothing else grows: rocks on slopes, or cacti and boulders in a desert.</summary>
    public bool Desert { get; init; }
    public float ScaleMin { get; init; } = 0.8f;
    public float ScaleMax { get; init; } = 1.5f;
    /// <summary>Trees lining the road just past its shoulder (a forest track), every so many metres; 0 for none.</summary>
    public float RoadsideTreeSpacing { get; init; }
    public float RoadsideTreeDistance { get; init; } = 5f;
    public bool HayAndFlags { get; init; } = true;
}
