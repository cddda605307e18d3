namespace Gritline.Platform.Core;

// Scene-wide searches: active objects only, in creation order. Meant for set-up, never for a tick.
public sealed partial class Engine
{
    // A scene built over frames sees what a scene built at once sees: its own objects and those kept across
    // loads, never the scene it is about to replace. The kept ones are older, so they come first.
    List<SceneObject> SearchList(int pass) => pass == 0 ? liveObjects : stagingObjects;
    int SearchPasses => stagingDepth > 0 ? 2 : 1;

    bool Searchable(SceneObject o) =>
        !o.destroyed && o.ActiveInHierarchy && (stagingDepth == 0 || o.place == ObjectPlace.Staging || o.keptAcrossLoads);

    public SceneObject? Find(string name)
    {
        for (int pass = 0; pass < SearchPasses; pass++)
            foreach (var o in SearchList(pass))
                if (Searchable(o) && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int pass = 0; pass < SearchPasses; pass++)
            foreach (var o in SearchList(pass))
                if (Searchable(o) && o.Tag == tag) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (int pass = 0; pass < SearchPasses; pass++)
            foreach (var o in SearchList(pass))
                if (Searchable(o) && o.Tag == tag) results.Add(o);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        for (int pass = 0; pass < SearchPasses; pass++)
            foreach (var o in SearchList(pass))
            {
                if (!Searchable(o)) continue;
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.destroyed) return t;
            }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int pass = 0; pass < SearchPasses; pass++)
            foreach (var o in SearchList(pass))
            {
                if (!Searchable(o)) continue;
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.destroyed) results.Add(t);
            }
    }

    /// <summary>Every live root object in creation order, active or not.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in liveObjects)
            if (!o.destroyed && o.Transform.Parent == null) results.Add(o);
    }
}
