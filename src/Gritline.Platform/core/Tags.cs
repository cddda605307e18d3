namespace Gritline.Platform.Core;

/// <summary>The tags the game's scenes use. Any string is a valid tag; these are the ones everybody shares.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string FinishLine = "FinishLine";
    public const string Wheel = "Wheel";
    public const string Target = "target";
    public const string NitroTrigger = "NitroTrigger";
    public const string MainCamera = "MainCamera";
}
