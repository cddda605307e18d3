namespace Gritline.Game;

/// <summary>The tags the game's scenes agree on. The engine takes any string; these are the ones the game reads.</summary>
public static class Tags
{
    public const string Untagged = SceneObject.Untagged;
    public const string MainCamera = Camera.MainCameraTag;

    /// <summary>The player's racer (its root object).</summary>
    public const string Player = "Player";

    /// <summary>The trigger that counts laps and starts time trials.</summary>
    public const string FinishLine = "FinishLine";

    /// <summary>A wheel's visual object, turned and steered by the vehicle.</summary>
    public const string Wheel = "Wheel";

    /// <summary>The point a racer's cameras follow.</summary>
    public const string Target = "target";

    /// <summary>A trigger where computer drivers may fire their nitro.</summary>
    public const string NitroTrigger = "NitroTrigger";
}
