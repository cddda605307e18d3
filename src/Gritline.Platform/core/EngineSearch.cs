namespace Gritline.Platform.Core;

// Scene-wide searches: active objects only, in creation order. Meant for set-up, never for a tick.
public sealed partial class Engine
{
    static bool Searchable(SceneObject o) => !o.destroyed && o.ActiveInHierarchy;

    public SceneObject? Find(string name)
    {
        foreach (var o in liveObjects)
            if (Searchable(o) && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in liveObjects)
            if (Searchable(o) && o.Tag == tag) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in liveObjects)
            if (Searchable(o) && o.Tag == tag) results.Add(o);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in liveObjects)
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
        foreach (var o in liveObjects)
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
