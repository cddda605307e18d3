using System.Globalization;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The label floating over an opponent: its position, name and/or distance, shown only while the opponent is
/// near and in front of the player. Its texts are made the first time each is needed and kept, so a label
/// that only changes its number costs nothing once the numbers have been seen.
/// </summary>
public class RacerName : Behaviour
{
    public enum DisplayFormat { Rank = 0, RankAndName = 1, NameAndDistance = 2, RankNameDistance = 3 }

    public DisplayFormat displayFormat = DisplayFormat.Rank;
    public Transform? target;
    public Vector3 positionOffset = new(0f, 1.75f, 0.5f);
    public float distanceToDisplay = 30f;
    public bool onlyShowRankAhead;
    public bool isPlayerAhead;
    public SceneObject? player;

    /// <summary>How far the player was from the label this frame, in metres: the nearest name wins a crowded spot.</summary>
    public float distance;

    TextMesh? text;
    Color baseColor;
    float layoutAlpha = 1f;
    readonly List<Renderer> childRenderers = new();
    readonly List<Renderer> found = new();
    Statistics? targetStats, playerStats;
    // Texts already made, by position and whole metres; dropped when the racer's name changes (a knock-out).
    string? namedFor;
    string?[] rankTexts = Array.Empty<string?>();
    string?[] distanceTexts = Array.Empty<string?>();
    string?[][] rankDistanceTexts = Array.Empty<string?[]>();

    protected override void OnStart()
    {
        player = SceneObject.FindWithTag(Tags.Player);
        text = GetComponent<TextMesh>();
        if (text != null) baseColor = text.Color;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponents(found);
            childRenderers.AddRange(found);
        }
        PrepareRankTexts();
        RacerLabelLayout.instance?.Add(this);
    }

    /// <summary>
    /// Makes the texts of every position the race can give now, at set-up: overtakes then only pick a made
    /// text. Texts with a distance change with every metre and are made as they come.
    /// </summary>
    void PrepareRankTexts()
    {
        if (target == null || displayFormat is not (DisplayFormat.Rank or DisplayFormat.RankAndName)) return;
        var race = RaceManager.instance;
        int racers = race.Exists() ? Math.Min(race!.totalRacers, MaxCachedValue) : 0;
        for (int rank = racers; rank >= 0; rank--) Label(rank, 0);
    }

    protected override void OnFrame()
    {
        if (target == null || !target.SceneObject.Exists || !player.Exists())
        {
            Show(false, "");
            return;
        }
        var playerTransform = player!.Transform;
        float d = Vector3.Distance(Transform.Position, playerTransform.Position);
        distance = d;
        Transform.Position = target.LocalPosition + positionOffset;
        var own = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(own.X, target.EulerAngles.Y, own.Z);
        isPlayerAhead = playerTransform.InverseTransformPoint(target.Position).Z < 0f;

        bool near = d <= distanceToDisplay && !isPlayerAhead;
        if (!near)
        {
            Show(false, "");
            return;
        }
        RefreshStats();
        bool needsRank = displayFormat != DisplayFormat.NameAndDistance || onlyShowRankAhead;
        // Without records (the racers were stripped for a replay) a label that needs a position keeps what it showed.
        if (needsRank && (targetStats == null || (onlyShowRankAhead && playerStats == null))) return;
        int rank = RankManager.PlaceShown(target!.SceneObject, targetStats);
        bool visible = !onlyShowRankAhead || rank == RankManager.PlaceShown(player!, playerStats) - 1;
        Show(visible, visible ? Label(rank, (int)d) : "");
    }

    /// <summary>The label's text, for the layout that keeps labels apart.</summary>
    internal TextMesh? Text => text;

    internal float LayoutAlpha => layoutAlpha;

    /// <summary>Set by the layout: how strongly the label shows (0 hidden, 1 its own colour).</summary>
    internal void SetLayoutAlpha(float alpha)
    {
        if (text == null || alpha == layoutAlpha) return;
        layoutAlpha = alpha;
        text.Color = new Color(baseColor.R, baseColor.G, baseColor.B, baseColor.A * alpha);
    }

    void RefreshStats()
    {
        if (!targetStats.Exists()) targetStats = target!.SceneObject.GetComponent<Statistics>();
        if (!playerStats.Exists()) playerStats = player!.GetComponent<Statistics>();
    }

    void Show(bool visible, string label)
    {
        if (text != null) text.Text = label;
        for (int i = 0; i < childRenderers.Count; i++)
            if (childRenderers[i].Exists && childRenderers[i].Enabled != visible) childRenderers[i].Enabled = visible;
    }

    /// <summary>The label's text for a position and a distance in whole metres: "3", "3  Rider", "Rider  12M", "3  Rider  12M".</summary>
    public string Label(int rank, int metres)
    {
        string name = target?.Name ?? "";
        if (!ReferenceEquals(name, namedFor))
        {
            namedFor = name;
            rankTexts = Array.Empty<string?>();
            distanceTexts = Array.Empty<string?>();
            rankDistanceTexts = Array.Empty<string?[]>();
        }
        switch (displayFormat)
        {
            case DisplayFormat.Rank:
            {
                ref var slot = ref Slot(ref rankTexts, rank);
                return slot ??= Number(rank);
            }
            case DisplayFormat.RankAndName:
            {
                ref var slot = ref Slot(ref rankTexts, rank);
                return slot ??= Number(rank) + "  " + name;
            }
            case DisplayFormat.NameAndDistance:
            {
                ref var slot = ref Slot(ref distanceTexts, metres);
                return slot ??= name + "  " + Number(metres) + "M";
            }
            default:
            {
                if ((uint)rank > RankManager.MaxRacers) return Number(rank) + "  " + name + "  " + Number(metres) + "M";
                if (rankDistanceTexts.Length <= rank) Array.Resize(ref rankDistanceTexts, rank + 1);
                rankDistanceTexts[rank] ??= Array.Empty<string?>();
                ref var slot = ref Slot(ref rankDistanceTexts[rank], metres);
                return slot ??= Number(rank) + "  " + name + "  " + Number(metres) + "M";
            }
        }
    }

    // Values outside what a race shows get a slot that is emptied each time, so they are made each time.
    static string? scratch;

    /// <summary>The cache slot of <paramref name="index"/>, grown to fit.</summary>
    static ref string? Slot(ref string?[] texts, int index)
    {
        if ((uint)index > MaxCachedValue)
        {
            scratch = null;
            return ref scratch;
        }
        if (texts.Length <= index) Array.Resize(ref texts, index + 1);
        return ref texts[index];
    }

    const int MaxCachedValue = 1000;

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
