using System.Globalization;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;
using static Gritline.Content.HudStyle;

namespace Gritline.Content;

/// <summary>
/// The race scene's screens, built around one <see cref="RaceUI"/>: the race display (position and times top
/// left, standings under them, speedometer bottom right, nitro bottom left, messages in the middle, the frame
/// of the minimap top right), the panels of every race state, and the fade over everything. The bottom middle
/// of the screen is left free for the small banner.
/// </summary>
public static partial class RaceHud
{
    /// <summary>The game's page in the store, opened by the rating request (configuration; http or https only).</summary>
    public const string StorePageUrl = "https://gritline.example/store";

    /// <summary>Most racers a race can have: every list and table has a row for each.</summary>
    public const int MaxRacers = 24;

    /// <summary>The room every HUD element keeps from the window's edges.</summary>
    const float Margin = 20f;

    public static RaceUI Build()
    {
        var hud = UiFactory.CreateCanvas("RaceUI", sortOrder: 1);
        hud.Navigation = false;   // arrows steer the vehicle, they must not move a UI selection
        var ui = hud.SceneObject.AddComponent<RaceUI>();
        ui.storePageUrl = StorePageUrl;
        ui.highlightColor = Lime;
        ui.normalColor = Text;
        ui.rotationMultiplier = ui.maxNeedleAngle / HudArt.DialTopSpeed;

        var race = UiFactory.CreateElement("RacePanel", hud).Fill();
        ui.racePanel = race.SceneObject;
        for (int i = 0; i < MaxRacers; i++) ui.raceStandings.Add(new RaceUI.RaceStandings());
        var card = BuildRaceCard(race, ui);
        card.below = BuildStandings(race, ui);
        BuildSpeedometer(race, ui);
        BuildNitro(race);
        BuildMessages(race, ui);
        BuildMinimapFrame(race);
        BuildPauseButton(race);
        KeepLabelsOffPanels(hud, race, ui);

        var panels = UiFactory.CreateCanvas("RacePanels", sortOrder: 2);
        BuildPausePanel(panels, ui);
        BuildResultsPanel(panels, ui);
        BuildKnockoutPanel(panels, ui);
        BuildReplayPanel(panels, ui);
        BuildOfferPanel(panels);
        BuildRatingPanel(panels, ui);

        var fade = UiFactory.CreateCanvas("ScreenFade", sortOrder: 50);
        // Clear until a fade runs: the start of the race fades it from opaque itself.
        ui.screenFade = Panel("Fade", fade, new Color(0.02f, 0.02f, 0.03f, 0f));
        ui.screenFade.Rect().Fill();

        BuildWaypointArrow();
        RaceAds.Place(ui);
        return ui;
    }

    // ---- race display ------------------------------------------------------------------------------------

    static CardFit BuildRaceCard(Component race, RaceUI ui)
    {
        var card = Panel("RaceCard", race, Glass);
        card.Rect().Place(Vector2.Zero, new Vector2(Margin, Margin), new Vector2(300f, 232f));
        AccentTop(card, Sand);
        ui.rank = Line(card, "Position", Headline, Sand, 10f, 60f);
        ui.lap = Line(card, "Lap", Large, Text, 68f, 36f);
        Divider(card, 112f);
        ui.currentLapTime = Line(card, "CurrentLapTime", Body, Text, 122f, 26f);
        ui.previousLapTime = Line(card, "PreviousLapTime", Body, Dim, 148f, 26f);
        ui.bestLapTime = Line(card, "BestLapTime", Body, Dim, 174f, 26f);
        ui.totalTime = Line(card, "TotalTime", Body, Text, 200f, 26f);
        var fit = card.SceneObject.AddComponent<CardFit>();
        fit.lines.AddRange(new[] { ui.rank, ui.lap, ui.currentLapTime, ui.previousLapTime, ui.bestLapTime, ui.totalTime });
        return fit;
    }

    static UiText Line(Component card, string name, float size, Color color, float y, float height)
    {
        var t = Label(name, card, "", size, color);
        t.Rect().Place(Vector2.Zero, new Vector2(18f, y), new Vector2(264f, height));
        return t;
    }

    static RectTransform BuildStandings(Component race, RaceUI ui)
    {
        // From under the race card down to above the nitro button; the card behind grows with the field.
        var area = UiFactory.CreateElement("Standings", race);
        // The bottom stays clear of the nitro button and of the offer button above it.
        area.Stretch(new Vector2(0f, 0f), new Vector2(0f, 1f), Margin, Margin + 232f + 12f, 0f, Margin + 104f + 12f + 44f + 12f);
        area.SizeDelta = new Vector2(300f, area.SizeDelta.Y);
        area.AnchoredPosition = new Vector2(Margin + 150f, area.AnchoredPosition.Y);
        var card = Panel("Card", area, Glass);
        card.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 0f), Vector2.Zero);
        var list = UiFactory.CreateElement("Rows", area);
        list.Stretch(Vector2.Zero, Vector2.One, 18f, 10f, 12f, 10f);
        var stack = list.SceneObject.AddComponent<RowStack>();
        stack.rowHeight = 22f;
        stack.minRowHeight = 16f;
        stack.textShare = 0.78f;
        stack.background = card.Rect();
        stack.backgroundPadding = 10f;
        stack.minimumRacers = 2;
        for (int i = 0; i < MaxRacers; i++)
        {
            var row = UiFactory.CreateElement("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), list);
            var text = Label("InRacePos", row, "", Small, Text);
            text.Rect().Fill();
            ui.raceStandings[i].inRacePos = text;
            stack.rows.Add(row);
        }
        return area;
    }

    static void BuildSpeedometer(Component race, RaceUI ui)
    {
        const float size = 236f;
        var art = HudArt.Shared;
        var dial = UiFactory.CreateImage("Speedometer", race, Color.White);
        dial.Texture = art.Dial;
        dial.RaycastTarget = false;
        dial.Rect().Place(new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(size, size));
        float r = size / 2f;
        for (int mph = 0; mph <= (int)HudArt.DialTopSpeed; mph += 20)
        {
            float a = HudArt.DialAngle(mph) * MathF.PI / 180f;
            var at = new Vector2(r + MathF.Cos(a) * r * 0.6f, r - MathF.Sin(a) * r * 0.6f);
            var n = Label("Mark" + mph.ToString(CultureInfo.InvariantCulture), dial, mph.ToString(CultureInfo.InvariantCulture),
                Caption, mph >= 100 ? Danger : Dim, TextAnchor.MiddleCenter);
            n.Rect().Place(Vector2.Zero, at, new Vector2(44f, 20f), new Vector2(0.5f, 0.5f));
        }
        var needle = UiFactory.CreateImage("Needle", dial, Color.White);
        needle.Texture = art.Needle;
        needle.RaycastTarget = false;
        needle.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f * 24f / 256f));
        ui.needle = needle.Rect();

        // The readouts sit in the gap at the bottom of the scale, below the hub and clear of the numbers.
        ui.currentSpeed = Label("Speed", dial, "", Large, Text, TextAnchor.MiddleCenter);
        ui.currentSpeed.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 62f), new Vector2(150f, 34f));
        ui.currentGear = Label("Gear", dial, "", Caption, Dim, TextAnchor.MiddleCenter);
        ui.currentGear.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 86f), new Vector2(120f, 16f));

        var flame = UiFactory.CreateImage("NitroIcon", dial, Nitro);
        flame.Texture = art.Flame;
        flame.RaycastTarget = false;
        flame.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-44f, 103f), new Vector2(14f, 14f));
        var track = Panel("NitroTrack", dial, new Color(1f, 1f, 1f, 0.12f));
        track.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(6f, 103f), new Vector2(76f, 6f));
        var bar = Panel("NitroBar", track, Nitro);
        bar.Rect().Fill();
        bar.FillMethod = ImageFillMethod.Horizontal;
        ui.nitroBar = bar;
    }

    /// <summary>Width of the nitro button's key line: the inner disc's width at the line's lower edge.</summary>
    internal const float NitroKeyWidth = 54f;

    static void BuildNitro(Component race)
    {
        var art = HudArt.Shared;
        // The on-screen boost: held, it burns nitro (the nitro key or pad button does the same; its caption names it).
        var button = UiFactory.CreateImage("NosButton", race, Glass);
        button.Texture = art.Disc;
        button.Rect().Place(new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(104f, 104f));
        button.SceneObject.AddComponent<UIButton>();
        button.SceneObject.Name = "Nitro_UI";
        var ring = UiFactory.CreateImage("Ring", button, Nitro.WithAlpha(0.9f));
        ring.Texture = art.Disc;
        ring.RaycastTarget = false;
        ring.Rect().Stretch(Vector2.Zero, Vector2.One, 6f, 6f, 6f, 6f);
        var inner = UiFactory.CreateImage("Inner", ring, GlassSolid);
        inner.Texture = art.Disc;
        inner.RaycastTarget = false;
        inner.Rect().Stretch(Vector2.Zero, Vector2.One, 4f, 4f, 4f, 4f);
        // Flame, "NITRO" and the key stacked inside the inner disc (radius 42): the key's line is as wide as
        // the disc is where it stands, and a long key name ("Keypad Enter") takes a smaller size to stay in it.
        var flame = UiFactory.CreateImage("Flame", button, Nitro);
        flame.Texture = art.Flame;
        flame.RaycastTarget = false;
        flame.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(32f, 32f));
        var label = Label("Label", button, "NITRO", 13f, Text, TextAnchor.MiddleCenter);
        label.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(70f, 16f));
        var key = Label("Key", button, "", 11f, Dim, TextAnchor.MiddleCenter);
        key.Wrap = false;
        key.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 25f), new Vector2(NitroKeyWidth, 13f));
        var hint = key.SceneObject.AddComponent<ControlHint>();
        hint.action = PlayerAction.Nitro;
        hint.maxWidth = NitroKeyWidth;

        // Offered now and then to unlock the boost for good; the offer panel explains it.
        var offer = Button("OfferButton", race, "Free nitro boost", null, primary: true, new Vector2(210f, 44f), Small);
        offer.Rect().Place(new Vector2(0f, 1f), new Vector2(Margin, -Margin - 116f), new Vector2(210f, 44f));
        offer.SceneObject.SetActive(false);
    }

    static void BuildMessages(Component race, RaceUI ui)
    {
        ui.countdown = ShadowedLabel("Countdown", race, "", Display, Sand, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(700f, 170f));
        ui.raceInfo = ShadowedLabel("RaceInfo", race, "", 36f, Text, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900f, 50f));
        ui.wrongwayText = ShadowedLabel("WrongWay", race, "", 60f, Danger, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(700f, 80f));
        ui.wrongwayText.SceneObject.AddComponent<TextAlpha>();
    }

    /// <summary>The racers' name labels stay off every panel of the race display (the glass shows what is behind).</summary>
    static void KeepLabelsOffPanels(Canvas hud, RectTransform race, RaceUI ui)
    {
        var layout = hud.SceneObject.AddComponent<RacerLabelLayout>();
        foreach (var text in new[] { ui.countdown, ui.raceInfo, ui.wrongwayText })
            if (text != null) layout.texts.Add(text);
        var t = race.Transform;
        AddOccluder(layout, t.Find("RaceCard"));
        AddOccluder(layout, t.Find("Standings")?.Find("Card"));
        AddOccluder(layout, t.Find("Speedometer"));
        AddOccluder(layout, t.Find("Nitro_UI"));
        AddOccluder(layout, t.Find("OfferButton"));
        AddOccluder(layout, t.Find(RaceUI.PauseButtonName));
        AddOccluder(layout, t.Find("MinimapFrame"));
    }

    static void AddOccluder(RacerLabelLayout layout, Transform? panel)
    {
        var rect = panel?.SceneObject.GetComponent<RectTransform>();
        if (rect != null) layout.occluders.Add(rect);
    }

    /// <summary>A thin frame round the minimap, wherever its camera draws.</summary>
    static void BuildMinimapFrame(Component race)
    {
        var map = SceneObject.Find(RaceCameras.MinimapName)?.GetComponent<Camera>();
        if (map == null) return;
        var r = map.Rect;
        // Viewports count from the bottom, the UI from the top.
        var frame = UiFactory.CreateElement("MinimapFrame", race);
        frame.Stretch(new Vector2(r.X, 1f - r.YMax), new Vector2(r.XMax, 1f - r.Y));
        const float w = 3f;
        Edge(frame, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, w), new Vector2(0.5f, 1f));
        Edge(frame, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, w), new Vector2(0.5f, 0f));
        Edge(frame, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(w, 2f * w), new Vector2(1f, 0.5f));
        Edge(frame, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(w, 2f * w), new Vector2(0f, 0.5f));
    }

    static void Edge(Component frame, Vector2 from, Vector2 to, Vector2 size, Vector2 pivot)
    {
        var e = Panel("Edge", frame, Glass.WithAlpha(0.9f));
        var rt = e.Rect();
        rt.AnchorMin = from;
        rt.AnchorMax = to;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
    }

    static void BuildPauseButton(Component race)
    {
        var map = SceneObject.Find(RaceCameras.MinimapName)?.GetComponent<Camera>();
        float left = map != null ? map.Rect.X : 1f;
        var button = Button(RaceUI.PauseButtonName, race, "", null, primary: false, new Vector2(56f, 56f));
        button.Rect().Place(new Vector2(left, 0f), new Vector2(-14f, Margin), new Vector2(56f, 56f), new Vector2(1f, 0f));
        var face = button.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        for (int i = 0; i < 2; i++)
        {
            var bar = Panel("Bar", face, Sand);
            bar.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -8f : 8f, 0f), new Vector2(8f, 24f));
        }
    }

    /// <summary>The arrow the chase camera carries above the road, turned towards the next waypoint.</summary>
    static void BuildWaypointArrow()
    {
        var camera = SceneObject.FindWithTag(Camera.MainCameraTag);
        if (camera == null) return;
        var arrow = new SceneObject(WaypointArrow.ArrowName);
        arrow.Transform.SetParent(camera.Transform, keepWorld: false);
        // Above the vehicle in the picture, yet below the eye, so the camera looks onto its top.
        arrow.Transform.LocalPosition = new Vector3(0f, 0.42f, 3.4f);
        // The arrow itself turns flat with the route; its picture leans back towards the camera to read clearly.
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(arrow.Transform, keepWorld: false);
        shape.Transform.LocalRotation = EulerMath.FromEuler(-38f, 0f, 0f);
        shape.Transform.LocalScale = new Vector3(0.42f, 0.42f, 0.42f);
        shape.AddComponent<MeshFilter>().SharedMesh = HudArt.Shared.WaypointArrow;
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", Color.White, name: "Waypoint arrow");
    }
}
