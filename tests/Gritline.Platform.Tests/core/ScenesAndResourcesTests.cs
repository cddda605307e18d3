/*
 * Checks how scenes are switched, how resources are looked up by key and which addresses
 * App.OpenUrl passes on. The scene tests register builders with SetBuildOrder, load one at once,
 * then request another and run frames, because Load and LoadAsync take effect only as frames pass.
 * World.With<Recorder> gives the built objects a journal trail, so a test can tell an object that
 * exists from one whose hooks have run. Log.Capture collects the messages that refused requests
 * must leave.
 */
namespace Gritline.Platform.Tests;

using Scenes = Gritline.Platform.Scenes.Scenes;

public class ScenesAndResourcesTests
{
    /// <summary>
    /// Yields the share of work done after each piece: four steps give 0.25, 0.5, 0.75 and 1. The
    /// iterator is lazy, so a piece is made only when the loader asks for the next value.
    /// </summary>
    static IEnumerable<float> BuildInSteps(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            World.With<Recorder>($"piece{i}");
            yield return (i + 1) / (float)steps;
        }
    }

    [Fact]
    public void An_async_load_reports_progress_holds_at_0_9_and_switches_after_activation()
    {
        var host = World.Fresh();
        Scenes.SetBuildOrder(
            new SceneDefinition("Menu", () => World.With<Recorder>("menu")),
            new SceneDefinition("Track", () => BuildInSteps(4)));
        Scenes.LoadNow("Menu");
        host.RunFrames(1);

        var load = Scenes.LoadAsync("Track")!;
        // Set before the first frame, so the finished build has to wait and the hold can be
        // observed.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.RunFrames(1);
            progress.Add(load.Progress);
        }
        // One builder step runs per frame and its share is scaled by 0.9: 0.25 reads as 0.225 and
        // 1 as 0.9. The last four frames show the value holding there.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.False(load.IsDone);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.Null(SceneObject.Find("piece0"));       // not live before activation
        Assert.DoesNotContain("piece0:Create", Recorder.Journal);

        load.AllowSceneActivation = true;
        // A single frame is enough for the switch once activation is allowed, and the old scene's
        // objects are destroyed within it.
        host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Track", Scenes.ActiveName);
        Assert.Equal(1, Scenes.IndexOf("Track"));
        Assert.NotNull(SceneObject.Find("piece3"));
        Assert.Null(SceneObject.Find("menu"));
        Assert.Contains("menu:Destroy", Recorder.Journal);
    }

    /// <summary>What a track's builder found, in its second step, of what it made in its first.</summary>
    static readonly List<string> seenByBuilder = new();

    /// <summary>
    /// The lookups come after a yield, so in a load spread over frames they run in a later step
    /// than the creation. A "-" records that nothing was found.
    /// </summary>
    static IEnumerable<float> BuildThenLookAround()
    {
        new SceneObject("map camera") { Tag = "MainCamera" };
        yield return 0.5f;
        seenByBuilder.Add(SceneObject.Find("map camera")?.Name ?? "-");
        seenByBuilder.Add(SceneObject.FindWithTag("MainCamera")?.Name ?? "-");
        seenByBuilder.Add(SceneObject.Find("ads")?.Name ?? "-");
        seenByBuilder.Add(SceneObject.Find("menu")?.Name ?? "-");
        seenByBuilder.Add(SceneObject.FindObjectOfType<Recorder>()?.Name ?? "-");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_builder_finds_its_own_objects_and_the_kept_ones_however_it_is_loaded(bool overFrames)
    {
        var host = World.Fresh();
        // The list is static and both theory cases append to it, so it has to start empty.
        seenByBuilder.Clear();
        Scenes.SetBuildOrder(
            new SceneDefinition("Startup", () => { var ads = World.With<Recorder>("ads"); SceneObject.KeepAcrossLoads(ads); }),
            new SceneDefinition("Menu", () => World.With<Recorder>("menu")),
            new SceneDefinition("Track", BuildThenLookAround));
        Scenes.LoadNow(0);
        Scenes.LoadNow(1);
        host.RunFrames(1);

        if (overFrames)
        {
            var load = Scenes.LoadAsync("Track")!;
            host.RunFrames(4);
            Assert.True(load.IsDone);
        }
        else Scenes.LoadNow("Track");

        // The builder must see its own camera and the kept "ads" object but not "menu", even while
        // Menu is still the active scene during a load over frames. The last entry is "ads"
        // because the search by type has to skip menu's Recorder as well.
        Assert.Equal(new[] { "map camera", "map camera", "ads", "-", "ads" }, seenByBuilder);
        Assert.Null(SceneObject.Find("menu"));
    }

    [Fact]
    public void Kept_objects_survive_a_load_and_unknown_scenes_keep_the_current_one()
    {
        var host = World.Fresh();
        Scenes.SetBuildOrder(
            new SceneDefinition("Startup", () => { var ads = World.With<Recorder>("ads"); SceneObject.KeepAcrossLoads(ads); }),
            new SceneDefinition("Menu", () => World.With<Recorder>("menu")));
        Scenes.LoadNow(0);
        host.RunFrames(1);
        using var log = Log.Capture();
        Scenes.Load("Nowhere");
        Scenes.Load(7);
        // Both bad requests, one by name and one by index, are followed by a frame, so a pending
        // switch would have had its chance to happen.
        host.RunFrames(1);
        Assert.Equal("Startup", Scenes.ActiveName);
        Assert.True(log.Contains("Nowhere"));
        Assert.True(log.Contains("7"));

        Scenes.Load(1);
        host.RunFrames(2);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("ads"));
        Assert.NotNull(SceneObject.Find("menu"));
    }

    [Fact]
    public void Resources_are_keys_into_a_registry_and_unknown_paths_give_nothing()
    {
        World.Fresh();
        Resources.RegisterText("RacerNames", "Ada\nBo");
        int builds = 0;
        // The builder counts its runs: the second load must return the same template without
        // building again.
        Resources.RegisterTemplate("PlayerVehicles/Quadbike1", () => { builds++; return World.With<Recorder>("quad"); });
        using var log = Log.Capture();

        Assert.Equal("Ada\nBo", Resources.LoadText("RacerNames")!.Text);
        var template = Resources.LoadTemplate("PlayerVehicles/Quadbike1")!;
        Assert.Same(template, Resources.LoadTemplate("PlayerVehicles/Quadbike1"));
        Assert.Equal(1, builds);
        // The builder names its object "quad", yet the template carries the last part of its key.
        Assert.Equal("Quadbike1", template.Name);
        Assert.True(template.IsTemplate);
        Assert.Null(SceneObject.Find("Quadbike1"));   // templates stay out of the scene
        // The template has a Recorder, so an empty journal proves that building it ran none of the
        // recorded hooks.
        Assert.Empty(Recorder.Journal);

        // Keys must match exactly, including case, so "quadbike1" misses although "Quadbike1" is
        // registered.
        foreach (var path in new[] { "PlayerVehicles/../../x", "/etc/passwd", "", "PlayerVehicles/quadbike1" })
            Assert.Null(Resources.LoadTemplate(path));
        // Texts and templates are looked up separately, so a template's key finds no text. With
        // the four misses above, this makes the five log lines expected below.
        Assert.Null(Resources.LoadText("PlayerVehicles/Quadbike1"));
        Assert.True(log.Lines.Count >= 5);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData("market://details?id=x", false)]
    public void Only_http_and_https_links_are_opened(string address, bool opened)
    {
        World.Fresh();
        var seen = new List<Uri>();
        var previous = App.UrlOpener;
        // Replaces the static opener with one that only records the address, so no browser starts;
        // the finally block puts the previous one back for later tests.
        App.UrlOpener = u => { seen.Add(u); return true; };
        try
        {
            using var log = Log.Capture();
            Assert.Equal(opened, App.OpenUrl(address));
            Assert.Equal(opened ? 1 : 0, seen.Count);
            Assert.Equal(!opened, log.Lines.Count > 0);
        }
        finally { App.UrlOpener = previous; }
    }
}
