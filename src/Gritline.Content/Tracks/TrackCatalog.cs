using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// One track the game ships: its name (shown in the menu, and the key of its unlock flag), its race scene (also
/// the stem of its best-time keys), the race type it offers first and whether a new player may race it. Both
/// names are store keys: once a track has shipped they never change.
/// </summary>
public sealed class TrackEntry
{
    public required string TrackName { get; init; }
    public required string SceneName { get; init; }
    /// <summary>The race scene's builder; its land and scenery also make the picture and the menu's backdrop.</summary>
    public required TrackScene Track { get; init; }
    public TrackPlan Plan => Track.Plan;
    public RaceManager.RaceType DefaultRaceType { get; init; } = RaceManager.RaceType.Circuit;
    public bool UnlockedByDefault { get; init; }
}

/// <summary>
/// Every track of the game, in the order the menu offers them. Adding a track is one entry here: the build
/// order, the menu's track list, <c>simulate --track</c> and the race rewards all read this list.
/// </summary>
public static class TrackCatalog
{
    public static readonly TrackEntry DustBowl = new()
    {
        TrackName = "Dust Bowl",
        SceneName = DustBowlScene.Name,
        Track = DustBowlScene.Scene,
        DefaultRaceType = RaceManager.RaceType.Circuit,
        UnlockedByDefault = true,
    };

    public static readonly TrackEntry PineRidge = new()
    {
        TrackName = Content.PineRidge.TrackName,
        SceneName = Content.PineRidge.Name,
        Track = Content.PineRidge.Scene,
        DefaultRaceType = RaceManager.RaceType.Checkpoints,
        UnlockedByDefault = true,
    };

    /// <summary>Locked at first: a win on DustBowl unlocks it.</summary>
    public static readonly TrackEntry RiverBend = new()
    {
        TrackName = Content.RiverBend.TrackName,
        SceneName = Content.RiverBend.Name,
        Track = Content.RiverBend.Scene,
        DefaultRaceType = RaceManager.RaceType.LapKnockout,
        UnlockedByDefault = false,
    };

    /// <summary>Locked at first: a win on PineRidge unlocks it.</summary>
    public static readonly TrackEntry RedMesa = new()
    {
        TrackName = Content.RedMesa.TrackName,
        SceneName = Content.RedMesa.Name,
        Track = Content.RedMesa.Scene,
        DefaultRaceType = RaceManager.RaceType.SpeedTrap,
        UnlockedByDefault = false,
    };

    public static readonly IReadOnlyList<TrackEntry> All = new[] { DustBowl, PineRidge, RiverBend, RedMesa };

    /// <summary>The track whose race scene is <paramref name="sceneName"/>, or null.</summary>
    public static TrackEntry? FindByScene(string? sceneName)
    {
        foreach (var t in All)
            if (t.SceneName == sceneName) return t;
        return null;
    }

    public static bool IsRaceScene(string? sceneName) => FindByScene(sceneName) != null;

    /// <summary>The race scenes' names, for messages that list them.</summary>
    public static string SceneNames => string.Join(", ", All.Select(t => t.SceneName));

    /// <summary>The menu's record of a track, with the catalogue's defaults and its picture.</summary>
    public static MenuManager.RaceTracks ToMenuTrack(TrackEntry t) => new()
    {
        trackName = t.TrackName,
        sceneName = t.SceneName,
        raceType = t.DefaultRaceType,
        unlocked = t.UnlockedByDefault,
        trackImage = TrackPictures.For(t),
    };
}
