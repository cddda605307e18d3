namespace Gritline.Platform.Scenes;

/// <summary>
/// A scene of the build order: a name and the code that builds it. The builder yields its progress (0..1)
/// between pieces of work, so an asynchronous load can spread it over frames.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Func<IEnumerable<float>> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>A scene built in one go.</summary>
    public SceneDefinition(string name, Action build) : this(name, () => Once(build)) { }

    public string Name { get; }
    public Func<IEnumerable<float>> Build { get; }

    static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }
}
