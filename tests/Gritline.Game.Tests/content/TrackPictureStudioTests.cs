using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The menu's pictures of the tracks, taken from the air while the title shows.</summary>
public class TrackPictureStudioTests
{
    /// <summary>Stands in for the window: notes, at each frame drawn into a picture, whether clouds were in the scene.</summary>
    sealed class PictureWatcher : IEngineBackend
    {
        public int picturesDrawn;
        public int withClouds;

        public void Render(Engine engine)
        {
            var cameras = new List<Camera>();
            SceneObject.FindObjectsOfType(cameras);
            if (!cameras.Exists(c => c.TargetTexture != null && c.Enabled)) return;
            picturesDrawn++;
            if (SceneObject.FindObjectOfType<CloudLayer>() != null) withClouds++;
        }
    }

    [Fact]
    public void No_cloud_is_in_a_track_picture()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var engine = Engine.CreateHeadless();
        var watcher = new PictureWatcher();
        engine.Backend = watcher;
        new SceneObject("Studio").AddComponent<TrackPictureStudio>();
        var host = new HeadlessHost(engine);
        // The first track's picture: its land comes, a camera draws it, and it goes again.
        Assert.True(host.RunUntil(() => watcher.picturesDrawn > 0 && SceneObject.Find("Picture camera") == null, 20f));
        Assert.Equal(0, watcher.withClouds);
    }
}
