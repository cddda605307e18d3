using System.Numerics;

namespace Gritline.Platform.Core;

internal enum ObjectPlace { Live, Staging, Template }

/// <summary>
/// A named node of the scene: tag, layer, active flag, a transform and its components. Created in the current
/// creation context: the live scene, a scene that is still loading, or a template kept out of every scene.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy = true;
    int layer;
    internal bool destroyRequested;
    internal bool destroyed;
    internal bool keptAcrossLoads;

    /// <summary>Whether the object lives on through scene loads (it, or its root, was kept).</summary>
    public bool IsKeptAcrossLoads => keptAcrossLoads;
    internal ObjectPlace place;
    internal long creationIndex;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
        Owner = Engine.Current;
        Owner.Register(this);
    }

    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;
    internal Engine? Owner { get; private set; }
    public bool IsTemplate => place == ObjectPlace.Template;
    /// <summary>False from the moment destruction was asked for, also while the frame still finds it.</summary>
    public bool Exists => !destroyRequested && IsAlive;

    /// <summary>
    /// False once the object is gone for good: destroyed at the end of a frame, or left behind in an engine that
    /// is no longer current (a scene of a replaced engine is never the next engine's scene).
    /// </summary>
    public bool IsAlive => !destroyed && Owner != null && Owner.IsCurrent;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Raised after the layer changed, so physics can re-filter this object's colliders at once.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Owner?.RefreshActive(this);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;
    internal List<Component> ComponentList => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.SceneObject = this;
        if (component is Behaviour b) b.hooks = HookTable.For(b.GetType());
        components.Add(component);
        Owner?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every matching component of this object and its descendants, depth first, in order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First behaviour component in the order they were added; engine parts never count.</summary>
    public Behaviour? FirstBehaviour
    {
        get
        {
            foreach (var c in components)
                if (c is Behaviour b && !c.destroyed) return b;
            return null;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void OnParentChanged() => Owner?.OnParentChanged(this);

    // ---- statics: creation, destruction, searches --------------------------------------------------------

    public static SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null) => Engine.Current.Instantiate(original, position, rotation, parent);

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        (obj.Owner ?? Engine.Current).Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        (component.SceneObject.Owner ?? Engine.Current).Destroy(component);
    }

    public static void KeepAcrossLoads(SceneObject obj) => Engine.Current.KeepAcrossLoads(obj);

    public static SceneObject? Find(string name) => Engine.Current.Find(name);
    public static SceneObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static void FindAllWithTag(string tag, List<SceneObject> results) => Engine.Current.FindAllWithTag(tag, results);
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();
    public static void FindObjectsOfType<T>(List<T> results) where T : class => Engine.Current.FindObjectsOfType(results);

    public override string ToString() => $"SceneObject({Name})";
}
