/*
 * Build lays out the canvas once, gives the countdown and message texts to a RaceUI on the same
 * object and keeps the position, lap and speed texts for the overlay it returns. From then on
 * OnFrame polls the player's Statistics and VehicleController, found by tag, along with the race
 * and rank managers. It compares what it reads with the values last shown and assigns a text only
 * when they differ. The strings come from tables: plain numbers and speeds are shared and static,
 * while position and lap tables belong to the instance and are rebuilt when the field size or lap
 * count changes.
 */
using System.Globalization;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// A plain race overlay: the countdown and race messages in the middle, position and lap top left, speed bottom
/// right. Every text it can show is made once, so the race allocates nothing to keep it up to date.
/// </summary>
public sealed class RaceOverlay : Behaviour
{
    public UiText? position;
    public UiText? lap;
    public UiText? speed;

    /// <summary>
    /// Covers 0 to 199; Number formats anything outside that range on demand.
    /// </summary>
    static readonly string[] numbers = Numbers(200);
    /// <summary>
    /// Covers 0 to 299 mph. Its length is also the cap on the speed shown, so a longer table raises
    /// the cap.
    /// </summary>
    static readonly string[] mph = Suffixed(" mph", 300);

    Statistics? player;
    VehicleController? vehicle;
    /// <summary>
    /// -1 lies below any rank or speed OnFrame computes, so both texts are written on the first
    /// frame that has a player.
    /// </summary>
    int shownRank = -1, shownRacers = -1, shownLap = -1, shownLaps = -1, shownSpeed = -1;
    string positionText = "", lapText = "";
    // Every position and lap text of this race, made when the field or the lap count is first known, so a
    // change of place mid-race picks a ready string.
    string[] positionTexts = Array.Empty<string>();
    string[] lapTexts = Array.Empty<string>();
    int textsRacers = -1, textsLaps = -1;

    public static RaceOverlay Build()
    {
        var canvas = UiFactory.CreateCanvas("RaceUI", sortOrder: 1);
        canvas.Navigation = false;   // arrows steer the vehicle, they must not move a UI selection
        var ui = canvas.SceneObject.AddComponent<RaceUI>();

        var countdown = UiFactory.CreateText("Countdown", canvas, "", 120f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        countdown.RectTransform!.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(600f, 160f), new Vector2(0.5f, 0.5f));
        ui.countdown = countdown;
        var info = UiFactory.CreateText("RaceInfo", canvas, "", 40f, TextAnchor.MiddleCenter, Color.White);
        info.RectTransform!.Place(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(900f, 60f), new Vector2(0.5f, 0.5f));
        ui.raceInfo = info;

        var panel = UiFactory.CreateImage("Standing", canvas, new Color(0.05f, 0.06f, 0.08f, 0.55f));
        panel.RaycastTarget = false;
        panel.RectTransform!.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(250f, 110f));
        var overlay = canvas.SceneObject.AddComponent<RaceOverlay>();
        overlay.position = UiFactory.CreateText("Position", panel, "", 44f, TextAnchor.UpperLeft, new Color(1f, 0.85f, 0.3f));
        overlay.position.RectTransform!.Place(Vector2.Zero, new Vector2(16f, 6f), new Vector2(220f, 54f));
        overlay.lap = UiFactory.CreateText("Lap", panel, "", 28f, TextAnchor.UpperLeft, Color.White);
        overlay.lap.RectTransform!.Place(Vector2.Zero, new Vector2(16f, 62f), new Vector2(220f, 36f));

        var speedPanel = UiFactory.CreateImage("SpeedPanel", canvas, new Color(0.05f, 0.06f, 0.08f, 0.55f));
        speedPanel.RaycastTarget = false;
        speedPanel.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(220f, 70f), new Vector2(1f, 1f));
        overlay.speed = UiFactory.CreateText("Speed", speedPanel, "", 42f, TextAnchor.MiddleRight, Color.White);
        overlay.speed.RectTransform!.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(200f, 70f));
        return overlay;
    }

    protected override void OnFrame()
    {
        // A player object that no longer exists is looked up again. The shown values are kept, so
        // a new player with the same figures causes no rewrite.
        if (player == null || !player.Exists)
        {
            if (!FindPlayer()) return;
        }
        var rm = RaceManager.instance;
        var ranks = RankManager.instance;
        int racers = ranks != null ? ranks.totalRacers : 1;
        int rank = Math.Max(player!.rank, 1);
        if (rank != shownRank || racers != shownRacers)
        {
            shownRank = rank;
            shownRacers = racers;
            positionText = PositionText(rank, racers);
            if (position != null) position.Text = positionText;
        }
        int laps = rm != null ? rm.totalLaps : 1;
        // Holds the lap at the total: with 3 laps, a count of 4 still reads "Lap 3 / 3".
        int lapNow = Math.Min(player.lap, laps);
        if (lapNow != shownLap || laps != shownLaps)
        {
            shownLap = lapNow;
            shownLaps = laps;
            lapText = LapText(lapNow, laps);
            if (lap != null) lap.Text = lapText;
        }
        // The clamp keeps the index inside the table and the cast drops the fraction: 57.9 shows
        // "57 mph", 340 shows "299 mph", and a missing vehicle shows 0.
        int v = (int)Math.Clamp(vehicle != null ? vehicle.currentSpeed : 0f, 0f, mph.Length - 1);
        if (v != shownSpeed && speed != null)
        {
            shownSpeed = v;
            speed.Text = mph[v];
        }
    }

    bool FindPlayer()
    {
        var o = SceneObject.FindWithTag(Tags.Player);
        if (o == null) return false;
        // Without Statistics the search counts as failed and runs again next frame. A missing
        // VehicleController does not fail it, and is not looked for again while this player
        // exists.
        player = o.GetComponent<Statistics>();
        vehicle = o.GetComponent<VehicleController>();
        return player != null;
    }

    string PositionText(int rank, int racers)
    {
        if (racers != textsRacers)
        {
            textsRacers = racers;
            // One slot more than the field, so the rank itself is the index: with 8 racers there
            // are 9 strings, and rank 3 picks "3 / 8". The clamp bounds the table at 200 entries.
            positionTexts = new string[Math.Clamp(racers + 1, 1, numbers.Length)];
            for (int i = 0; i < positionTexts.Length; i++) positionTexts[i] = Number(i) + " / " + Number(racers);
        }
        // A rank outside the table, such as 9 among 8 racers, gets its string composed on the
        // spot.
        return rank >= 0 && rank < positionTexts.Length ? positionTexts[rank] : Number(rank) + " / " + Number(racers);
    }

    string LapText(int lapNow, int laps)
    {
        if (laps != textsLaps)
        {
            textsLaps = laps;
            lapTexts = new string[Math.Clamp(laps + 1, 1, numbers.Length)];
            // Slot 0 holds "Lap 0 / n", ready for a lap count that has not reached 1.
            for (int i = 0; i < lapTexts.Length; i++) lapTexts[i] = "Lap " + Number(i) + " / " + Number(laps);
        }
        return lapNow >= 0 && lapNow < lapTexts.Length ? lapTexts[lapNow] : "Lap " + Number(lapNow) + " / " + Number(laps);
    }

    static string Number(int n) => n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    static string[] Numbers(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    static string[] Suffixed(string suffix, int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }
}
