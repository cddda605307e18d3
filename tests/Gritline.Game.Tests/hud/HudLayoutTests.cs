using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race display and its panels at window sizes from 320x240 to 4K, narrow and very wide.</summary>
public class HudLayoutTests : IDisposable
{
    public void Dispose() => Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);

    [Theory]
    [InlineData(320, 240)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1080, 1350)]
    public void The_race_display_keeps_its_parts_on_screen_and_apart_and_every_panel_fits(int width, int height)
    {
        Screen.SetSize(width, height);
        var host = new HeadlessHost(Engine.CreateHeadless());
        RaceManager.instance = null;   // no race here: the panels stay as built (an earlier test's race is gone)
        // The boost button unlocked: a locked one waits out of sight until a rewarded video unlocks it.
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.HasNos, 1);
        var ui = RaceHud.Build();
        ui.fadeOnStart = false;
        // A full field, and the offer of the boost on screen with it.
        new SceneObject("Ranking").AddComponent<RankManager>().totalRacers = RaceHud.MaxRacers;
        var offer = ui.racePanel!.Transform.Find("OfferButton")!.SceneObject;
        offer.SetActive(true);
        ui.rank!.Text = "Pos 12/24";
        ui.totalTime!.Text = "Total 00:00:00";
        host.RunFrames(2);

        var screen = new Rect(0f, 0f, width, height);
        var parts = new[] { "RaceCard", "Speedometer", "Nitro_UI", RaceUI.PauseButtonName }
            .Select(n => (name: n, rect: (SceneObject.Find(n) ?? throw new InvalidOperationException("no " + n)).GetComponent<UiGraphic>()!.ScreenRect)).ToList();
        parts.Add(("OfferButton", offer.GetComponent<RectTransform>()!.ScreenRect));
        parts.Add(("Standings", SceneObject.Find("Standings")!.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!.ScreenRect));
        foreach (var (name, rect) in parts) Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width}x{height} screen");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{parts[i].name} and {parts[j].name} overlap at {width}x{height}");

        // The nitro button's key stays inside its disc, also a long key name bound in the settings.
        var nitro = SceneObject.Find("Nitro_UI")!.Transform;
        var disc = nitro.Find("Ring")!.Find("Inner")!.SceneObject.GetComponent<UiGraphic>()!.ScreenRect;
        var key = nitro.Find("Key")!.SceneObject.GetComponent<UiText>()!;
        try
        {
            foreach (var bound in new[] { Key.LeftShift, Key.KeypadEnter })
            {
                PlayerBindings.SetKey(PlayerAction.Nitro, 0, bound);
                host.RunFrames(2);
                Assert.Equal(ControlNames.OfKey(bound), key.Text);
                Assert.True(TextInsideDisc(key, disc), $"'{key.Text}' at {key.FontSize} leaves the nitro disc {disc} at {width}x{height}");
            }
        }
        finally { PlayerBindings.ResetDefaults(); }

        foreach (var panel in new[] { ui.pausePanel!, ui.raceCompletePanel!, ui.knockoutPanel!, ui.letUsKnowPanel!, ui.nitroOffer!.offerPanel! })
        {
            ui.racePanel!.SetActive(false);
            panel.SetActive(true);
            host.RunFrames(2);
            var card = panel.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!;
            Assert.True(Inside(card.ScreenRect, screen), $"{panel.Name}'s card {card.ScreenRect} leaves the {width}x{height} screen");
            panel.SetActive(false);
        }
    }

    /// <summary>Whether the corners of the text's one line, as wide as its letters and as tall as its box, lie in the disc.</summary>
    static bool TextInsideDisc(UiText text, Rect disc)
    {
        var box = text.ScreenRect;
        float scale = box.Width / text.RectTransform!.CanvasRect.Width;
        float half = TextLayout.Measure(text.Chars, text.Metrics, text.FontSize) * scale / 2f;
        var centre = new Vector2(disc.X + disc.Width / 2f, disc.Y + disc.Height / 2f);
        float radius = disc.Width / 2f + 0.5f;
        float middle = box.X + box.Width / 2f;
        foreach (var corner in new[] { new Vector2(middle - half, box.Y), new Vector2(middle + half, box.Y),
                     new Vector2(middle - half, box.YMax), new Vector2(middle + half, box.YMax) })
            if (Vector2.Distance(corner, centre) > radius) return false;
        return half > 0f;
    }

    static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
