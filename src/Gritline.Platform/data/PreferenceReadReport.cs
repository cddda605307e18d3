namespace Gritline.Platform.Data;

/// <summary>What reading a store's file had to drop or change, entry by entry.</summary>
internal sealed class PreferenceReadReport
{
    public readonly List<string> Problems = new();

    /// <summary>Keys whose entries were dropped: their values are gone, which is not the same as never stored.</summary>
    public readonly HashSet<string> DroppedKeys = new(StringComparer.Ordinal);

    public void Add(string? droppedKey, string problem)
    {
        Problems.Add(problem);
        if (droppedKey is not null) DroppedKeys.Add(droppedKey);
    }
}
