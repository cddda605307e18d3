namespace Gritline.Content;

/// <summary>
/// Starts the pure, engine-free parts of a race scene's load on other cores while the main thread makes the engine:
/// the ground textures and scenery meshes, the sound clips, and the plan and drawn ground of the track about to
/// be raced. Each is a function of fixed seeds only and is made once per process, so whichever thread makes it,
/// it comes out the same; the first scene simply finds it ready, or waits for the rest of it.
/// </summary>
public static class ContentPrewarm
{
    /// <param name="menuFollows">False where the race never leads to the menu (a simulated race): the menu's
    /// tracks are then not made at all, rather than on a core the race may be sharing.</param>
    public static void Start(string? firstScene, bool menuFollows = true)
    {
        // The title draws its first frame without any of this; starting it early there only takes cores from it.
        var track = TrackCatalog.FindByScene(firstScene);
        if (track == null) return;
        ThreadPool.QueueUserWorkItem(static _ => Quietly(static () => TrackArt.Shared));
        ThreadPool.QueueUserWorkItem(static _ => Quietly(static () => GameAudio.Shared));
        ThreadPool.QueueUserWorkItem(_ => Quietly(() => TrackBuilder.GroundSurface(track.Plan)));
        ThreadPool.QueueUserWorkItem(static _ => Quietly(static () => HudArt.Shared));
        // The menu this race leads back to shows every track, and flies over one of them: without the title,
        // which makes them for its pictures, that menu would plan the tracks and draw their maps in its first
        // frame. Made a couple of seconds in, once the race is on the screen, so they take no core from its start.
        if (!menuFollows) return;
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(static _ =>
        {
            foreach (var other in TrackCatalog.All)
            {
                Quietly(() => TrackBuilder.GroundSurface(other.Plan));
                Quietly(() => TrackPictures.Map(other));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Once the title is on the screen: the sounds the menu plays, the HUD's pictures a race shows and every
    /// track's plan and ground, made on other cores while the player looks at the title, rather than in the
    /// title's picture frames or the menu's and the race's loading frames.
    /// </summary>
    public static void StartBehindTitle()
    {
        ThreadPool.QueueUserWorkItem(static _ => Quietly(static () => GameAudio.Shared));
        ThreadPool.QueueUserWorkItem(static _ => Quietly(static () => HudArt.Shared));
        // The title's pictures plan every track, one after another, each in a frame of its own: planned side
        // by side instead, once the title's first frame is out, most of those frames find their plan ready.
        foreach (var track in TrackCatalog.All)
            _ = Task.Delay(TimeSpan.FromSeconds(0.3)).ContinueWith(_ => Quietly(() => TrackBuilder.GroundSurface(track.Plan)), TaskScheduler.Default);
    }

    // A failure here shows again, and is reported, when the scene itself asks for the same thing.
    static void Quietly(Func<object> make)
    {
        try { make(); }
        catch (Exception) { }
    }
}
