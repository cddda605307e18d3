using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// The nitro offer mid-race on the game's own race display: while its panel is up the race stands still for
/// everyone, without the pause panel, and it goes on from there when the panel goes, however it was reached.
/// </summary>
public class NitroOfferHoldTests : IDisposable
{
    const float Frame = 0.02f;

    public NitroOfferHoldTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.RateUs, 1);
        AdsManagerScript.Instance = null;
        GameTime.TimeScale = 1f;
    }

    public void Dispose()
    {
        Input.Simulate.ReleaseAll();
        GameTime.TimeScale = 1f;
    }

    public enum Way { Keyboard, Pad, Pointer, WatchWithoutAd }

    [Theory]
    [InlineData(Way.Keyboard)]
    [InlineData(Way.Pad)]
    [InlineData(Way.Pointer)]
    [InlineData(Way.WatchWithoutAd)]
    public void The_offer_panel_holds_the_race_for_everyone_and_closing_it_goes_on_where_it_stood(Way way)
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f, hud = RaceHud.Build });
        f.RunToStart();
        f.host.RunSeconds(1f, Frame);
        var offer = f.ui.nitroOffer!;
        offer.GiveOffer();
        f.host.RunFrames(1, Frame);

        Open(f, offer, way);
        Assert.True(offer.IsOfferOpen);
        Assert.True(f.race.raceHeld);
        // No pause: the race display stays, with the offer over it.
        Assert.False(f.race.racePaused);
        Assert.Equal("RacePanel", f.ui.ShownPanel!.Name);
        var opponents = f.Opponents.ToList();
        var standing = opponents.Select(o => o.Transform.Position).ToList();
        float clock = f.Player.totalTimeCounter, lapClock = f.Player.lapTimeCounter;
        float elimination = f.race.eliminationCounter;

        f.host.RunSeconds(3f, Frame);
        Assert.True(offer.IsOfferOpen);
        for (int i = 0; i < opponents.Count; i++) Assert.Equal(standing[i], opponents[i].Transform.Position);
        Assert.Equal(clock, f.Player.totalTimeCounter);
        Assert.Equal(lapClock, f.Player.lapTimeCounter);
        Assert.Equal(elimination, f.race.eliminationCounter);

        // A window that loses the player meanwhile leaves the race to the offer: no pause panel over it.
        f.engine.QueueFocus(false);
        f.host.RunFrames(1, Frame);
        f.engine.QueueFocus(true);
        f.host.RunFrames(1, Frame);
        Assert.False(f.race.racePaused);
        Assert.True(f.race.raceHeld);

        Close(f, way);
        Assert.False(offer.IsOfferOpen);
        Assert.False(f.race.raceHeld);
        // Back (Escape, the pad's B) declined the offer; it did not pause the race as well.
        Assert.False(f.race.racePaused);
        Assert.Equal("RacePanel", f.ui.ShownPanel!.Name);
        f.host.RunSeconds(0.5f, Frame);
        for (int i = 0; i < opponents.Count; i++)
            Assert.True(Vector3.Distance(standing[i], opponents[i].Transform.Position) > 2f, $"{opponents[i].Name} did not drive on");
        // The clocks go on from the time they stood at, not from the time spent reading.
        Assert.InRange(f.Player.totalTimeCounter - clock, 0.3f, 0.8f);
    }

    static void Open(RaceFixture f, RewardedVideoBoostUnlock offer, Way way)
    {
        switch (way)
        {
            case Way.Pad: Pad(f, GamepadButton.Select); break;
            case Way.Pointer: Click(f, offer.OfferButton!.GetComponent<UiGraphic>()!); break;
            default: Tap(f, Key.O); break;
        }
    }

    static void Close(RaceFixture f, Way way)
    {
        switch (way)
        {
            case Way.Keyboard: Tap(f, Key.Escape); break;
            case Way.Pad: Pad(f, GamepadButton.East); break;
            case Way.Pointer: Click(f, Button(f, "NoThanks").GetComponent<UiGraphic>()!); break;
            // "Watch video" is in focus: Return plays the video, and without one to show the race goes on at once.
            case Way.WatchWithoutAd:
                Assert.Same(Button(f, "WatchVideo"), UiSystem.Current.Selected);
                Tap(f, Key.Return);
                break;
        }
    }

    static UiPushButton Button(RaceFixture f, string name) =>
        f.ui.nitroOffer!.offerPanel!.Transform.Find("Card")!.Find(name)!.SceneObject.GetComponent<UiPushButton>()!;

    static void Click(RaceFixture f, UiGraphic target)
    {
        var r = target.ScreenRect;
        Input.Simulate.MoveMouseTo(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        f.host.RunFrames(1, Frame);
        Input.Simulate.MouseDown();
        f.host.RunFrames(1, Frame);
        Input.Simulate.MouseUp();
        f.host.RunFrames(1, Frame);
    }

    static void Tap(RaceFixture f, Key key)
    {
        Input.Simulate.Press(key);
        f.host.RunFrames(1, Frame);
        Input.Simulate.Release(key);
        f.host.RunFrames(1, Frame);
    }

    static void Pad(RaceFixture f, GamepadButton button)
    {
        Input.Simulate.GamepadPress(button);
        f.host.RunFrames(1, Frame);
        Input.Simulate.GamepadRelease(button);
        f.host.RunFrames(1, Frame);
    }
}
