/*
 * Keeps the ordered scene list and carries out scene switches when ProcessPending is called.
 * Request and RequestAsync only record what is wanted. A plain request then unloads and builds
 * within one call, while an asynchronous load advances one builder step per call between
 * BeginStaging and EndStaging and is activated in a later call. A plain request goes first, and
 * the asynchronous load takes no step in that call. Both paths run the builder through SafeBuild.
 */
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Scenes;

/// <summary>The build order and the pending scene switch of one engine.</summary>
internal sealed class SceneRegistry
{
    readonly Engine engine;
    readonly List<SceneDefinition> buildOrder = new();
    int pendingIndex = -1;
    AsyncSceneLoad? asyncLoad;

    public SceneRegistry(Engine engine) { this.engine = engine; }

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? buildOrder[ActiveIndex].Name : "";
    public int Count => buildOrder.Count;
    public int LoadsCompleted { get; private set; }

    public void SetBuildOrder(IEnumerable<SceneDefinition> scenes)
    {
        buildOrder.Clear();
        buildOrder.AddRange(scenes);
    }

    public void Add(SceneDefinition scene) => buildOrder.Add(scene);

    public string NameAt(int index) => index >= 0 && index < buildOrder.Count ? buildOrder[index].Name : "";

    /// <summary>
    /// Matching is case-sensitive; with duplicate names the lowest index wins, and -1 means no
    /// match.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < buildOrder.Count; i++)
            if (buildOrder[i].Name == name) return i;
        return -1;
    }

    public bool Request(int index)
    {
        if (!Valid(index)) return false;
        // A later request before the next ProcessPending replaces this one, so only the last is
        // loaded.
        pendingIndex = index;
        return true;
    }

    public AsyncSceneLoad? RequestAsync(int index)
    {
        if (!Valid(index)) return null;
        if (asyncLoad != null && !asyncLoad.IsDone)
        {
            Log.Warning($"Scene '{buildOrder[asyncLoad.SceneIndex].Name}' is still loading; '{buildOrder[index].Name}' waits for it to finish.");
        }
        var load = new AsyncSceneLoad(index);
        // With A still loading, a request for B leaves A in the slot, so B differs from it and is
        // queued.
        asyncLoad ??= load;
        if (asyncLoad != load) queuedAsync.Add(load);
        return load;
    }

    readonly List<AsyncSceneLoad> queuedAsync = new();

    bool Valid(int index)
    {
        if (index >= 0 && index < buildOrder.Count) return true;
        Log.Error($"No scene at build index {index}; staying in '{ActiveName}'.");
        return false;
    }

    /// <summary>Loads a scene at once, outside the frame: how a program or a test starts.</summary>
    public void LoadNow(int index)
    {
        if (!Valid(index)) return;
        Switch(index);
    }

    /// <summary>End of the frame: finish a requested switch, or take the next step of an asynchronous load.</summary>
    public void ProcessPending()
    {
        if (pendingIndex >= 0)
        {
            int index = pendingIndex;
            // Cleared before the switch so that a Request made by the scene's own build code
            // survives until the next call.
            pendingIndex = -1;
            Switch(index);
            return;
        }
        if (asyncLoad != null) StepAsync(asyncLoad);
    }

    void Switch(int index)
    {
        engine.UnloadSceneObjects();
        ActiveIndex = index;
        using (engine.DeferHooks())
        {
            // The builder runs only as it is enumerated; the empty loop drives it to its end and
            // drops the progress values.
            foreach (var _ in SafeBuild(buildOrder[index])) { }
        }
        LoadsCompleted++;
    }

    IEnumerable<float> SafeBuild(SceneDefinition scene)
    {
        using var e = scene.Build().GetEnumerator();
        while (true)
        {
            bool more;
            // A throwing builder is reported and ends the sequence like a finished one, so the
            // load still completes with whatever was built.
            try { more = e.MoveNext(); }
            catch (Exception ex)
            {
                engine.ReportHookException(scene.Name, "scene build", ex);
                yield break;
            }
            if (!more) yield break;
            yield return e.Current;
        }
    }

    void StepAsync(AsyncSceneLoad load)
    {
        if (!load.BuildFinished)
        {
            load.Builder ??= SafeBuild(buildOrder[load.SceneIndex]).GetEnumerator();
            engine.BeginStaging();
            try
            {
                // A yield of 0.5 reads as 0.45. A builder with one yield takes three calls: the
                // step, finding the end, then activation.
                if (load.Builder.MoveNext())
                    load.Progress = Math.Clamp(load.Builder.Current, 0f, 1f) * 0.9f;
                else
                {
                    load.BuildFinished = true;
                    load.Progress = 0.9f;
                }
            }
            finally { engine.EndStaging(); }
            return;
        }
        // A load held here keeps the slot, so queued loads wait too.
        if (!load.AllowSceneActivation) return;
        engine.UnloadSceneObjects();
        ActiveIndex = load.SceneIndex;
        engine.ActivateStaged();
        load.Progress = 1f;
        load.IsDone = true;
        LoadsCompleted++;
        asyncLoad = null;
        if (queuedAsync.Count > 0)
        {
            asyncLoad = queuedAsync[0];
            queuedAsync.RemoveAt(0);
        }
    }
}
