/*
 * Tests the display's message line and its request for a rating. The first tests send texts
 * through ShowRaceInfo and step the race frame by frame to see when the line changes. The others
 * bring up the results again and again to follow the count kept in the preferences, then press
 * OnCross or OnReview. App.UrlOpener is replaced there by one that only records addresses, and
 * Dispose puts in one that opens nothing.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race-message queue and the request to rate the game.</summary>
public class RaceMessagesAndRatingTests : IDisposable
{
    const float Frame = 0.02f;

    public RaceMessagesAndRatingTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        GameTime.TimeScale = 1f;
    }

    public void Dispose()
    {
        GameTime.TimeScale = 1f;
        App.UrlOpener = _ => false;
    }

    static RaceFixture Racing()
    {
        var f = HudRig.Start();
        f.RunToStart();
        f.host.RunSeconds(1.5f, Frame);   // past the start signal's "G0!" and its line
        return f;
    }

    [Fact]
    public void A_message_on_an_empty_line_stays_exactly_as_long_as_asked_and_a_pause_freezes_it()
    {
        var f = Racing();
        var line = f.ui.raceInfo!;
        f.ui.ShowRaceInfo("Final Lap!", 1.5f);
        Assert.Equal("Final Lap!", line.Text);
        // At 0.02 seconds a frame, 1.5 seconds are 75 frames: the text must still stand after 74
        // and be gone after 76.
        f.host.RunSeconds(1.48f, Frame);
        Assert.Equal("Final Lap!", line.Text);
        f.host.RunSeconds(0.04f, Frame);
        Assert.Equal("", line.Text);

        f.ui.ShowRaceInfo("New best time!", 2f);
        // Five seconds of frames outlast the two asked for, so the text can only stay because its
        // time is counted in scaled time.
        GameTime.TimeScale = 0f;
        f.host.RunSeconds(5f, Frame);
        Assert.Equal("New best time!", line.Text);
    }

    [Fact]
    public void Messages_sent_while_one_shows_follow_it_newest_first_for_two_seconds_each()
    {
        var f = Racing();
        f.race.showRaceInfoMessages = false;   // only this test's messages
        var line = f.ui.raceInfo!;
        f.ui.ShowRaceInfo("Auto Drive...", 3f);
        f.ui.ShowRaceInfo("one", 1f);
        f.ui.ShowRaceInfo("two", 5f);
        f.ui.ShowRaceInfo("three", 1f);
        // The text on show is not in the queue, and the waiting ones are kept in the order they
        // were sent.
        Assert.Equal(new[] { "one", "two", "three" }, f.ui.raceInfos);

        var seen = new List<(string text, float at)>();
        float t = 0f;
        string last = line.Text;
        seen.Add((last, 0f));
        while (t < 10f)
        {
            f.host.RunFrames(1, Frame);
            t += Frame;
            // Notes each new text with the time it appeared, including the empty line at the end.
            if (line.Text != last) seen.Add((last = line.Text, t));
        }
        Assert.Equal(new[] { "Auto Drive...", "three", "two", "one", "" }, seen.Select(s => s.text).ToArray());
        // Only the first text keeps its own three seconds. The queued ones get two each whatever
        // they asked for, so the changes fall at 3, 5, 7 and 9; rounding to tenths hides a frame
        // of drift.
        Assert.Equal(new[] { 0f, 3f, 5f, 7f, 9f }, seen.Select(s => MathF.Round(s.at * 10f) / 10f).ToArray());
    }

    [Fact]
    public void The_rating_request_comes_at_the_third_results_showing_and_never_again_once_rated()
    {
        var opened = new List<Uri>();
        App.UrlOpener = u => { opened.Add(u); return true; };
        // One showing is already counted, so EndRace makes it two and the next call three.
        Preferences.SetInt(PreferenceKeys.CallRU, 1);
        var f = Racing();
        f.race.EndRace(1);                                   // 2
        Assert.False(f.ui.letUsKnowPanel!.ActiveSelf);
        f.ui.HandlePanelActivation();                        // 3: the request
        Assert.True(f.ui.letUsKnowPanel.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.CallRU));
        Assert.Equal("RaceCompletePanel LetUsKnowPanel", HudRig.Shown(f.ui));

        f.ui.OnCross();
        Assert.False(f.ui.letUsKnowPanel.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.RateUs));
        // The count went back to 0 when the request appeared, so three more showings bring it
        // again.
        for (int i = 0; i < 3; i++) f.ui.HandlePanelActivation();
        Assert.True(f.ui.letUsKnowPanel.ActiveSelf, "closing it only puts the request off");

        f.ui.storePageUrl = "https://gritline.example/store";
        f.ui.OnReview();
        Assert.False(f.ui.letUsKnowPanel.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.RateUs));
        Assert.Equal(new[] { new Uri("https://gritline.example/store") }, opened);
        // Once rated, the showings are still counted, from 0 to 7, but passing three no longer
        // brings the request.
        for (int i = 0; i < 7; i++) f.ui.HandlePanelActivation();
        Assert.False(f.ui.letUsKnowPanel.ActiveSelf);
        Assert.Equal(7, Preferences.GetInt(PreferenceKeys.CallRU));
    }

    [Theory]
    [InlineData("https://gritline.example/store", true)]
    [InlineData("http://gritline.example/store", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open --help", false)]
    [InlineData("", false)]
    public void Rating_opens_only_an_http_or_https_address(string address, bool opens)
    {
        var opened = new List<Uri>();
        App.UrlOpener = u => { opened.Add(u); return true; };
        var f = Racing();
        f.ui.storePageUrl = address;
        // Capturing starts before the call, so the warning about a refused or missing address is
        // caught.
        using var log = Log.Capture();
        f.ui.OnReview();
        Assert.Equal(opens ? 1 : 0, opened.Count);
        // OriginalString is the text as it was given, untouched by the way Uri normalises
        // addresses.
        if (opens) Assert.Equal(address, opened[0].OriginalString);
        else Assert.True(log.Contains(LogLevel.Warning, address.Length > 0 ? "Refused to open" : "no store page address"));
        // Choosing to review marks the game as rated whether or not an address was opened.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.RateUs));
    }
}
