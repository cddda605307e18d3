using System.Collections;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Takes the menu's picture of every track while the title shows: one track at a time it builds the track's own
/// land and scenery, lets a camera above it draw one frame into a texture, and clears the land away again. The
/// title scene has no world of its own, so nothing else is in the picture. Without a window nothing would
/// draw, and the menu keeps the tracks' maps.
/// </summary>
public sealed class TrackPictureStudio : Behaviour
{
    public const int Width = 640, Height = 360;
    const int FramesToWait = 8;
    /// <summary>
    /// Frames drawn before the picture is kept: the first frame of fresh land under a software rasterizer
    /// misses pieces of the ground (black squares in Pine Ridge's and Red Mesa's pictures); a few frames on
    /// the picture is whole.
    /// </summary>
    const int SettledFrames = 3;

    readonly List<SceneObject> roots = new();
    readonly HashSet<SceneObject> before = new();

    protected override void OnStart()
    {
        if (Engine.Current.Backend == null) return;
        ContentPrewarm.StartBehindTitle();
        StartTask(TakeAll());
    }

    IEnumerator TakeAll()
    {
        // The title goes on the screen first.
        yield return Wait.Frame;
        foreach (var track in TrackCatalog.All)
        {
            if (TrackPictures.IsRendered(track)) continue;
            var task = Take(track);
            while (task.MoveNext()) yield return task.Current;
        }
    }

    IEnumerator Take(TrackEntry track)
    {
        Engine.Current.GetRootObjects(roots);
        before.Clear();
        foreach (var r in roots) before.Add(r);

        track.Track.BuildLand();
        HideClouds();
        yield return Wait.Frame;
        track.Track.BuildScenery();
        var picture = Texture.RenderTarget(Width, Height, track.TrackName + " view");
        Aim(track.Plan, picture);
        for (int i = 0; i < FramesToWait && picture.TimesRendered < SettledFrames; i++) yield return Wait.Frame;

        Engine.Current.GetRootObjects(roots);
        foreach (var r in roots)
            if (!before.Contains(r) && !r.IsKeptAcrossLoads) SceneObject.Destroy(r);   // an ad's overlay may have come meanwhile
        if (picture.TimesRendered > 0) TrackPictures.KeepRendered(track, picture);
        else Log.Info($"The view of track '{track.TrackName}' was not drawn; the menu shows its map.");
        yield return Wait.Frame;
    }

    /// <summary>
    /// The clouds ring the player's camera a little way off; from high above the track they would be a ring of
    /// white blots in the middle of the picture.
    /// </summary>
    void HideClouds()
    {
        Engine.Current.GetRootObjects(roots);
        foreach (var r in roots)
            if (!before.Contains(r) && r.GetComponent<CloudLayer>() != null) r.SetActive(false);
    }

    /// <summary>A camera high over one corner of the route, looking down across all of it, with the haze pushed back.</summary>
    static void Aim(TrackPlan plan, Texture picture)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var n in plan.RouteNodes)
        {
            min = Vector3.Min(min, n);
            max = Vector3.Max(max, n);
        }
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 30f;
        var cam = new SceneObject("Picture camera");
        cam.Transform.Position = centre + Vector3.Normalize(new Vector3(-0.35f, 0.62f, -0.7f)) * radius * 2.1f;
        cam.Transform.LookAt(centre - new Vector3(0f, radius * 0.08f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClipPlane = radius * 8f;
        camera.TargetTexture = picture;
        RenderSettings.FogStartDistance = radius * 3f;
        RenderSettings.FogEndDistance = radius * 7f;
    }
}
