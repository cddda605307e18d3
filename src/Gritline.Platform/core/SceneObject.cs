namespace Gritline.Platform;

public sealed class SceneObject
{
    public SceneObject(string name) { Name = name; Transform = new Transform(this); }
    public string Name { get; set; }
    public Transform Transform { get; }
    internal void OnParentChanged() { }
}
