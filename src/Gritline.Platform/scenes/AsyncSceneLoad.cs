namespace Gritline.Platform.Scenes;

/// <summary>
/// A scene loading over several frames. Progress runs to 0.9 while the scene is built and holds there until
/// activation is allowed; the switch then happens at the end of that frame and progress reads 1.
/// </summary>
public sealed class AsyncSceneLoad
{
    internal AsyncSceneLoad(int sceneIndex) { SceneIndex = sceneIndex; }

    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal IEnumerator<float>? Builder { get; set; }
    internal bool BuildFinished { get; set; }
}
