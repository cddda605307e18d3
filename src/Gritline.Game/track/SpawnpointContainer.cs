using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Parent of the starting grid's spawn points; numbers them "01", "02", ... in hierarchy order.</summary>
public class SpawnpointContainer : Behaviour
{
    public Transform[]? spawnpoints;
    public Color spawnpointColor = new(1f, 0f, 0f, 0.5f);

    static readonly List<string> numberNames = new();
    readonly TransformSnapshot snapshot = new();

    protected override void OnFrame()
    {
        spawnpoints = snapshot.Take(Transform, spawnpoints);
        for (int k = 1; k < spawnpoints.Length; k++) spawnpoints[k].SceneObject.Name = NumberName(k);
    }

    /// <summary>The name of grid place <paramref name="number"/>, made once and reused every frame.</summary>
    internal static string NumberName(int number)
    {
        while (numberNames.Count <= number) numberNames.Add(numberNames.Count.ToString("00"));
        return numberNames[number];
    }
}
