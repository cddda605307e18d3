using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The floating name labels and minimap pointers that follow the racers.</summary>
internal static class RacerLabels
{
    /// <summary>A copy of the label template, made to follow <paramref name="racer"/>.</summary>
    public static void AttachName(SceneObject template, Transform racer)
    {
        var label = SceneObject.Instantiate(template).GetComponent<RacerName>();
        if (label != null) label.target = racer;
        else Log.Warning($"'{template.Name}' has no RacerName; it does not follow '{racer.Name}'.");
    }

    /// <summary>A copy of the pointer template, made to follow <paramref name="racer"/> on the minimap.</summary>
    public static void AttachPointer(SceneObject template, Transform racer)
    {
        var pointer = SceneObject.Instantiate(template).GetComponent<RacerPointer>();
        if (pointer != null) pointer.target = racer;
        else Log.Warning($"'{template.Name}' has no RacerPointer; it does not follow '{racer.Name}'.");
    }

    /// <summary>Takes every name label out of the scene: the results are on screen. <paramref name="found"/> is scratch room.</summary>
    public static void RemoveNames(List<RacerName> found)
    {
        SceneObject.FindObjectsOfType(found);
        foreach (var label in found) SceneObject.Destroy(label.SceneObject);
        found.Clear();
    }
}
