namespace Gritline.Game;

/// <summary>The game's own layers and who passes through whom on them.</summary>
public static class GameLayers
{
    /// <summary>Driveable ground: the terrain and the roads track markers are put down on.</summary>
    public const int Ground = 8;

    /// <summary>Knocked-out racers and ghosts: they drive through the other vehicles but not through the world.</summary>
    public const int IgnoreCollision = 9;

    public const string GroundName = "Ground";
    public const string IgnoreCollisionName = "IgnoreCollision";

    /// <summary>
    /// Names the layers and sets their collision rule in the current engine's physics: a racer on
    /// "IgnoreCollision" passes through other such racers and through vehicles on "Default", and still rests on
    /// the ground and scenery. Safe to run again (every race scene does).
    /// </summary>
    public static void Apply()
    {
        Layers.Define(Ground, GroundName);
        Layers.Define(IgnoreCollision, IgnoreCollisionName);
        Physics.IgnoreLayerCollisionBetweenBodies(IgnoreCollision, IgnoreCollision);
        Physics.IgnoreLayerCollisionBetweenBodies(IgnoreCollision, Layers.Default);
    }
}
