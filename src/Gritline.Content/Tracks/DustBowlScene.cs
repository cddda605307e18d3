using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The race scene "DustBowl", built by the track kit from its design.</summary>
public static class DustBowlScene
{
    public const string Name = DustBowlPlanner.TrackName;

    public static readonly TrackScene Scene = new(DustBowlPlanner.Design);

    public static SceneDefinition Definition => Scene.Definition;

    public static TrackPlan Plan => Scene.Plan;
}
