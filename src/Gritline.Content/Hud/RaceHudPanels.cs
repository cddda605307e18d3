/*
 * Builds the race screen's overlays and leaves each one inactive, so showing one later only takes
 * activating it. Most builders start from Modal, which returns the backdrop's rect and the card to
 * fill; the replay lays out its own bar. Except for the offer, whatever other code needs later is
 * written into RaceUI: the panel object, labels that start empty and, for replays, the controls in
 * ui.replayControls. So raceStandings and replayControls must be in place before the panels that
 * fill them are built. Positions count from an anchor with y growing downwards, so offsets from
 * the bottom edge are negative.
 */
using System.Globalization;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;
using static Gritline.Content.HudStyle;

namespace Gritline.Content;

// The panels over the race display: pause, results, knock-out, replay, the nitro offer and the rating request.
// Each is a card in the middle of a dimmed screen (the replay's is a bar along the bottom), its buttons in
// the order the keyboard and pad walk them, the first one selected when it opens.
public static partial class RaceHud
{
    /// <summary>
    /// The buttons are stacked from the top and the hint hangs from the bottom. Three buttons cover
    /// 128 to 314 and the hint 346 to 364 of a card 380 high, so a fourth button, from 326 to 380,
    /// would run over the hint unless the card grows.
    /// </summary>
    static void BuildPausePanel(Canvas panels, RaceUI ui)
    {
        var (panel, card) = Modal(panels, "PausePanel", new Vector2(440f, 380f), Sand);
        ui.pausePanel = panel.SceneObject;
        PanelTitle(card, "Paused", Sand, 26f);
        Subtitle(card, "Take a breather.", 84f);
        // The order here is both the order down the card and the order of creation. Resume stays
        // first so that a hasty press on a newly opened panel does not throw the race away.
        var buttons = new (string, Action, bool)[] { ("Resume", ui.PauseResume, true), ("Restart race", ui.Restart, false), ("Exit to menu", ui.Exit, false) };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, action, primary) = buttons[i];
            // The object is named after its label without the spaces, "Restart race" giving
            // "Restartrace", so rewording a label also renames the object for anything that looks
            // it up.
            var b = Button(label.Replace(" ", ""), card, label, action, primary, new Vector2(320f, 54f));
            b.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 128f + i * 66f), new Vector2(320f, 54f), new Vector2(0.5f, 0f));
        }
        // The label starts empty because its wording depends on the device in use: ControlHint
        // gets one format for the keyboard and one for the pad, each with a {0} left open for the
        // Pause action.
        var hint = Hint(card, "").SceneObject.AddComponent<ControlHint>();
        hint.action = PlayerAction.Pause;
        hint.keyboardFormat = "Esc  \u00b7  {0}   resume";
        hint.padFormat = "B  \u00b7  {0}   resume";
        panel.SceneObject.SetActive(false);
    }

    static void BuildResultsPanel(Canvas panels, RaceUI ui)
    {
        // The height of the row list and the places of the side buttons are worked out from this
        // size, but the table's width and the side column's x are constants below. A taller card
        // therefore adjusts itself, while a wider one needs those constants changed too.
        var size = new Vector2(860f, 620f);
        var (panel, card) = Modal(panels, "RaceCompletePanel", size, Sand);
        ui.raceCompletePanel = panel.SceneObject;
        PanelTitle(card, "Race complete", Sand, 22f);
        ui.resultSummary = Label("Summary", card, "", Body, Text);
        ui.resultSummary.Rect().Place(Vector2.Zero, new Vector2(30f, 78f), new Vector2(520f, 30f));

        // The table: a header, then one compact row per racer (24 fit without a scroll view).
        const float tableX = 30f, tableY = 124f, tableW = 520f;
        var header = UiFactory.CreateElement("Header", card);
        header.Place(Vector2.Zero, new Vector2(tableX, tableY), new Vector2(tableW, 24f));
        Column(header, "Pos", "POS", 0f, 52f, TextAnchor.MiddleCenter, Dim, Caption);
        Column(header, "Racer", "RACER", 66f, 300f, TextAnchor.MiddleLeft, Dim, Caption);
        // Starts at 370 and ends at 510, ten short of the table's right edge and four past the end
        // of the racer column. The row cells below repeat these offsets and widths, so a change
        // here must be made there as well.
        Column(header, "Time", "TIME", tableW - 150f, 140f, TextAnchor.MiddleRight, Dim, Caption);
        var rule = Panel("Rule", card, Rule);
        rule.Rect().Place(Vector2.Zero, new Vector2(tableX, tableY + 26f), new Vector2(tableW, 1.5f));

        var list = UiFactory.CreateElement("Rows", card);
        // Begins 6 under the rule and stops 26 above the card's bottom: 620 - 124 - 32 - 26 leaves
        // 438 for the rows.
        list.Place(Vector2.Zero, new Vector2(tableX, tableY + 32f), new Vector2(tableW, size.Y - tableY - 32f - 26f));
        var stack = list.SceneObject.AddComponent<RowStack>();
        // Ten rows fit the 438 at their full height of 40. With 24 racers each row has 18.25,
        // still above the minimum of 17; a larger field or a shorter card would use up that small
        // reserve.
        stack.rowHeight = 40f;
        stack.minRowHeight = 17f;
        stack.textShare = 0.58f;
        for (int i = 0; i < MaxRacers; i++)
        {
            var row = UiFactory.CreateElement("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), list);
            var stripe = Panel("Stripe", row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.045f) : Color.Clear);
            stripe.Rect().Fill();
            // Each row's cells are stored in the standings entry of the same index, so
            // raceStandings needs at least MaxRacers entries by now or this lookup throws.
            var standings = ui.raceStandings[i];
            standings.pos = Column(row, "Pos", "", 0f, 52f, TextAnchor.MiddleCenter, Sand, Body);
            standings.name = Column(row, "Name", "", 66f, 300f, TextAnchor.MiddleLeft, Text, Body);
            standings.time = Column(row, "Time", "", tableW - 150f, 140f, TextAnchor.MiddleRight, Text, Body);
            // Rows get no position of their own here; the stack receives them in finishing order,
            // first place at the top.
            stack.rows.Add(row);
        }

        // Beside the table: what the race paid, and the ways on.
        const float sideX = 580f, sideW = 250f;
        var rewardsHeader = Label("RewardsHeader", card, "REWARDS", Caption, Dim);
        rewardsHeader.Rect().Place(Vector2.Zero, new Vector2(sideX, tableY), new Vector2(sideW, 24f));
        var rewards = Panel("Rewards", card, new Color(1f, 1f, 1f, 0.05f));
        rewards.Rect().Place(Vector2.Zero, new Vector2(sideX, tableY + 32f), new Vector2(sideW, 150f));
        // A child of the box, so it goes when the box is hidden. The NoReward text hangs on the
        // card instead, at the same spot, and can stay visible without the box.
        ui.rewardText = UiFactory.CreateText("RewardText", rewards, "", Small, TextAnchor.UpperLeft, Text);
        ui.rewardText.LineSpacing = 1.25f;
        ui.rewardText.Rect().Stretch(Vector2.Zero, Vector2.One, 16f, 14f, 12f, 10f);
        // A place that pays nothing shows no empty box: a line under the header says so instead.
        var noReward = UiFactory.CreateText("NoReward", card, "No reward for this place.\nFinish higher to earn one.", Small,
            TextAnchor.UpperLeft, Dim);
        noReward.LineSpacing = 1.25f;
        noReward.Rect().Place(Vector2.Zero, new Vector2(sideX, tableY + 32f), new Vector2(sideW, 60f));
        var stand = noReward.SceneObject.AddComponent<ShowWhileEmpty>();
        stand.watched = ui.rewardText;
        stand.box = rewards;

        var exit = Button("Continue", card, "Continue", ui.Exit, primary: true, new Vector2(sideW, 54f));
        // The side buttons are counted up from the bottom margin of 30, each 54 high with gaps of
        // 12: their tops come to 404, 470 and 536, and the last one ends at 590.
        exit.Rect().Place(Vector2.Zero, new Vector2(sideX, size.Y - 30f - 54f * 3f - 24f), new Vector2(sideW, 54f));
        var again = Button("RaceAgain", card, "Race again", ui.Restart, primary: false, new Vector2(sideW, 54f));
        again.Rect().Place(Vector2.Zero, new Vector2(sideX, size.Y - 30f - 54f * 2f - 12f), new Vector2(sideW, 54f));
        // Watching and keeping the replay share the last row.
        const float keepW = 92f;
        // No action is passed, so the button does nothing until other code binds it through
        // replayControls. Its width is what Keep leaves over: 250 - 92 - 8 = 150.
        var replay = Button("WatchReplay", card, "Watch replay", null, primary: false, new Vector2(sideW - keepW - 8f, 54f));
        replay.Rect().Place(Vector2.Zero, new Vector2(sideX, size.Y - 30f - 54f), new Vector2(sideW - keepW - 8f, 54f));
        ui.replayControls.viewReplay = replay;
        var keep = Button("KeepReplay", card, "Keep", null, primary: false, new Vector2(keepW, 54f), Small);
        keep.Rect().Place(Vector2.Zero, new Vector2(sideX + sideW - keepW, size.Y - 30f - 54f), new Vector2(keepW, 54f));
        ui.replayControls.keepFromResults = keep;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes one table cell, for the header and the rows alike. It is pinned to the row's left edge
    /// and stretched over its height, so the zero height in SizeDelta means "as tall as the row"
    /// and the cell follows when the row's height changes. The left pivot makes x the cell's left
    /// edge.
    /// </summary>
    static UiText Column(Component row, string name, string text, float x, float width, TextAnchor anchor, Color color, float size)
    {
        var t = Label(name, row, text, size, color, anchor);
        t.Rect().Stretch(new Vector2(0f, 0f), new Vector2(0f, 1f));
        t.Rect().Pivot = new Vector2(0f, 0.5f);
        t.Rect().SizeDelta = new Vector2(width, 0f);
        t.Rect().AnchoredPosition = new Vector2(x, 0f);
        return t;
    }

    /// <summary>
    /// The two buttons hang from opposite bottom corners: 32 + 220 on each side of a card 520 wide
    /// leaves a gap of 16, so wider buttons need a wider card.
    /// </summary>
    static void BuildKnockoutPanel(Canvas panels, RaceUI ui)
    {
        var (panel, card) = Modal(panels, "KnockoutPanel", new Vector2(520f, 320f), Danger);
        ui.knockoutPanel = panel.SceneObject;
        PanelTitle(card, "Knocked out", Danger, 26f);
        var body = UiFactory.CreateText("Body", card, "You are out of this race. The others race on to the finish.", Body,
            TextAnchor.UpperLeft, Dim);
        body.Rect().Place(Vector2.Zero, new Vector2(32f, 92f), new Vector2(456f, 64f));
        ui.knockoutSummary = Label("Place", card, "", Large, Text);
        ui.knockoutSummary.Rect().Place(Vector2.Zero, new Vector2(32f, 164f), new Vector2(456f, 40f));
        var again = Button("RaceAgain", card, "Race again", ui.Restart, primary: true, new Vector2(220f, 54f));
        again.Rect().Place(new Vector2(0f, 1f), new Vector2(32f, -34f), new Vector2(220f, 54f), new Vector2(0f, 1f));
        var exit = Button("Exit", card, "Exit to menu", ui.Exit, primary: false, new Vector2(220f, 54f));
        exit.Rect().Place(new Vector2(1f, 1f), new Vector2(-32f, -34f), new Vector2(220f, 54f), new Vector2(1f, 1f));
        panel.SceneObject.SetActive(false);
    }

    static void BuildReplayPanel(Canvas panels, RaceUI ui)
    {
        // A bare element without Modal's backdrop, so the replay behind it is not dimmed.
        var panel = UiFactory.CreateElement("ReplayPanel", panels).Fill();
        ui.replayPanel = panel.SceneObject;

        var tag = Panel("Tag", panel, Glass);
        tag.Rect().Place(Vector2.Zero, new Vector2(Margin, Margin), new Vector2(170f, 46f));
        var dot = UiFactory.CreateImage("Dot", tag, Danger);
        dot.Texture = HudArt.Shared.Disc;
        // Only decoration, so it is kept out of pointer hits.
        dot.RaycastTarget = false;
        dot.Rect().Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(14f, 14f), new Vector2(0f, 0.5f));
        var word = Label("Replay", tag, "REPLAY", Body, Text);
        word.Rect().Place(new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(120f, 30f), new Vector2(0f, 0.5f));
        word.SceneObject.AddComponent<TextAlpha>().fadeSpeed = 1f;

        var bar = Panel("Controls", panel, Glass);
        bar.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(940f, 112f), new Vector2(0.5f, 1f));
        // Larger than the bar itself, 940 by 112, so that some room is kept around it when it is
        // fitted.
        bar.SceneObject.AddComponent<FitToScreen>().size = new Vector2(980f, 200f);
        var track = Panel("ProgressTrack", bar, new Color(1f, 1f, 1f, 0.12f));
        track.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(880f, 8f), new Vector2(0.5f, 0f));
        ui.progressBar = Panel("ProgressBar", track, Sand);
        // The image always spans the whole track; progress is shown through FillAmount, from 0 for
        // empty to 1 for full, and not by resizing it.
        ui.progressBar.Rect().Fill();
        ui.progressBar.FillMethod = ImageFillMethod.Horizontal;
        ui.progressBar.FillAmount = 0f;

        // Built in the order the pad should meet them: play or pause first, then the rest left to right.
        var c = ui.replayControls;
        c.pauseReplay = ReplayButton(bar, "Pause", "Pause", 0f, 140f, primary: false);
        c.restartReplay = ReplayButton(bar, "Restart", "Restart", -340f, 140f, primary: false);
        c.slower = ReplayButton(bar, "Slower", "\u00ab Slower", -180f, 140f, primary: false);
        c.faster = ReplayButton(bar, "Faster", "Faster \u00bb", 180f, 140f, primary: false);
        c.exitReplay = ReplayButton(bar, "ExitReplay", "Exit replay", 375f, 160f, primary: true);
        c.speedText = Label("Speed", bar, "x1", Body, Sand, TextAnchor.MiddleCenter);
        // Between the faster button and the exit, clear of both.
        c.speedText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(273f, 64f), new Vector2(46f, 30f), new Vector2(0.5f, 0.5f));
        // Sits in the top right corner of the panel, opposite the tag, and not in the bar. Being
        // created after the bar's buttons, it comes last in the walking order.
        var keep = Button("KeepReplay", panel, "Keep replay", null, primary: false, new Vector2(170f, 46f), Small);
        keep.Rect().Place(new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(170f, 46f), new Vector2(1f, 0f));
        c.keepFromReplay = keep;
        var hint = Label("Hint", bar, "Esc / B  exit", 12f, Dim, TextAnchor.MiddleRight);
        hint.Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -8f), new Vector2(200f, 14f), new Vector2(1f, 1f));
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Here x is the distance of the button's centre from the middle of the bar. Slower, at -180
    /// and 140 wide, covers -250 to -110, which leaves 20 to Restart and 40 to Pause. No action is
    /// passed on, so the caller must keep the returned button for binding.
    /// </summary>
    static UiPushButton ReplayButton(Component bar, string name, string label, float x, float width, bool primary)
    {
        var b = Button(name, bar, label, null, primary, new Vector2(width, 48f), Small);
        b.Rect().Place(new Vector2(0.5f, 0f), new Vector2(x, 64f), new Vector2(width, 48f), new Vector2(0.5f, 0.5f));
        return b;
    }

    /// <summary>The offer to unlock the nitro boost by watching a video; the offer button opens it.</summary>
    static void BuildOfferPanel(Canvas panels)
    {
        // Neither the panel nor its buttons are stored or returned, so their object names are the
        // handle left for finding them; renaming one can break the binding.
        var (panel, card) = Modal(panels, "OfferPanel", new Vector2(480f, 280f), Nitro);
        PanelTitle(card, "Free nitro boost", Nitro, 26f);
        var body = UiFactory.CreateText("Body", card, "Watch a short video to unlock the nitro button for good.", Body,
            TextAnchor.UpperLeft, Dim);
        body.Rect().Place(Vector2.Zero, new Vector2(32f, 90f), new Vector2(416f, 64f));
        var watch = Button("WatchVideo", card, "Watch video", null, primary: true, new Vector2(200f, 52f));
        watch.Rect().Place(new Vector2(0f, 1f), new Vector2(32f, -30f), new Vector2(200f, 52f), new Vector2(0f, 1f));
        // Both buttons and the offer button are bound with the offer itself (RaceAds): it holds the race.
        var close = Button("NoThanks", card, "No thanks", null, primary: false, new Vector2(200f, 52f));
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(-32f, -30f), new Vector2(200f, 52f), new Vector2(1f, 1f));
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Both answers are bound right here, to OnReview and OnCross, and neither hides the panel in
    /// this code: closing it is up to those handlers.
    /// </summary>
    static void BuildRatingPanel(Canvas panels, RaceUI ui)
    {
        var (panel, card) = Modal(panels, "LetUsKnowPanel", new Vector2(500f, 290f), Sand);
        ui.letUsKnowPanel = panel.SceneObject;
        PanelTitle(card, "Enjoying Gritline?", Sand, 26f);
        var body = UiFactory.CreateText("Body", card, "A quick rating helps other riders find the game.", Body, TextAnchor.UpperLeft, Dim);
        body.Rect().Place(Vector2.Zero, new Vector2(32f, 92f), new Vector2(436f, 64f));
        var rate = Button("Rate", card, "Rate Gritline", ui.OnReview, primary: true, new Vector2(210f, 54f));
        rate.Rect().Place(new Vector2(0f, 1f), new Vector2(32f, -32f), new Vector2(210f, 54f), new Vector2(0f, 1f));
        var later = Button("NotNow", card, "Not now", ui.OnCross, primary: false, new Vector2(210f, 54f));
        later.Rect().Place(new Vector2(1f, 1f), new Vector2(-32f, -32f), new Vector2(210f, 54f), new Vector2(1f, 1f));
        panel.SceneObject.SetActive(false);
    }

    // ---- shared panel parts ------------------------------------------------------------------------------

    /// <summary>A dimmed screen that takes every click, with a card of <paramref name="size"/> in its middle.</summary>
    static (RectTransform panel, UiImage card) Modal(Canvas panels, string name, Vector2 size, Color accent)
    {
        // The backdrop is the panel's root and the card its child, so switching the returned
        // panel's object off hides both and frees the screen for clicks again.
        var panel = UiFactory.CreateImage(name, panels, Backdrop);
        panel.Rect().Fill();
        var card = Panel("Card", panel, GlassSolid);
        card.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var fit = card.SceneObject.AddComponent<FitToScreen>();
        // Adds a margin of 20 on each side: the pause card of 440 by 380 is fitted as 480 by 420.
        fit.size = size + new Vector2(40f, 40f);
        // The pause and results panels bring the rectangle banner: the card makes room for it.
        fit.keepClearOfBanner = true;
        AccentTop(card, accent, 5f);
        return (panel.Rect(), card);
    }

    /// <summary>
    /// The box is 52 high, so y decides where the next line may start: on the results card it
    /// covers 22 to 74 and the summary follows at 78.
    /// </summary>
    static void PanelTitle(Component card, string text, Color color, float y)
    {
        var t = Label("Title", card, text, Title, color);
        t.Rect().Place(Vector2.Zero, new Vector2(30f, y), new Vector2(600f, 52f));
    }

    static void Subtitle(Component card, string text, float y)
    {
        var t = Label("Subtitle", card, text, Small, Dim);
        t.Rect().Place(Vector2.Zero, new Vector2(32f, y), new Vector2(380f, 24f));
    }

    /// <summary>
    /// Hangs 16 above the card's bottom edge whatever the card's height, and returns the label so
    /// the caller can attach what fills it.
    /// </summary>
    static UiText Hint(Component card, string text)
    {
        var t = Label("Hint", card, text, Caption, Dim, TextAnchor.MiddleCenter);
        t.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(380f, 18f), new Vector2(0.5f, 1f));
        return t;
    }
}
