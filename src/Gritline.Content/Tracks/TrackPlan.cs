using System.Numerics;

namespace Gritline.Content;

/// <summary>Where everything of a track goes: the data that the scene builder turns into objects.</summary>
public sealed class TrackPlan
{
    public required string Name { get; init; }
    public required TrackDesign Design { get; init; }
    public required TrackCurve Curve { get; init; }
    public required TrackTerrain Terrain { get; init; }
    public required float FinishDistance { get; init; }
    public readonly List<Vector3> RouteNodes = new();
    public readonly List<Placement> SpawnPoints = new();
    public readonly List<CheckpointPlan> Checkpoints = new();
    public readonly List<BrakeZonePlan> BrakeZones = new();
    public readonly List<Placement> NitroTriggers = new();
    public readonly List<Placement> Scenery = new();
    public Placement StartPoint;
    public Placement FinishLine;
    /// <summary>Where a racer may be; past it the race puts the racer back on the route.</summary>
    public PlayableArea Playable = null!;
    /// <summary>Points along the boundary line, each with the way out (horizontal, unit length).</summary>
    public readonly List<(Vector3 Point, Vector3 Outward)> Boundary = new();
}

public enum SceneryKind { Tree, Pine, Rock, Fence, Gantry, Hay, Flag, Tyres, Cactus, RockWall }

public record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Size, SceneryKind Kind = SceneryKind.Tree);

public record struct CheckpointPlan(Vector3 Position, Quaternion Rotation, Vector3 Size, bool IsSpeedTrap, float TimeToAdd, float Distance);

public record struct BrakeZonePlan(Vector3 Position, Quaternion Rotation, Vector3 Size, float TargetSpeedMph, float BrakeAmount);
