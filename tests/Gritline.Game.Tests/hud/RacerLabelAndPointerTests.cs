/*
 * Exercises three small components that guide the player: the label over a rival, the arrow to the
 * next waypoint and the blinking text. The label tests share the nested Scene, which holds a
 * player, a rival and a label with a backdrop; they move the rival or change ranks, run frames and
 * read the text. The arrow needs a route and a countdown, so it runs in a full RaceFixture, while
 * the blinking text needs only a bare host. Nothing updates until the host runs frames, so each
 * change must be followed by at least one before it is checked.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The label over an opponent, the arrow that points the way and the blinking text.</summary>
public class RacerLabelAndPointerTests
{
    public RacerLabelAndPointerTests() => Preferences.Store = PreferenceStore.InMemory();

    sealed class Scene
    {
        /// <summary>
        /// Field initializers run in the order written, so the engine exists before the two racers
        /// are created.
        /// </summary>
        public readonly HeadlessHost host = new(Engine.CreateHeadless());
        public readonly SceneObject player = Racer("You", Tags.Player, 1);
        public readonly SceneObject rival = Racer("Rider", Tags.Untagged, 3);
        public readonly RacerName label;
        public readonly TextMesh text;
        public readonly MeshRenderer backdrop;

        public Scene(RacerName.DisplayFormat format, bool onlyAhead = false)
        {
            var o = new SceneObject("Label");
            text = o.AddComponent<TextMesh>();
            label = o.AddComponent<RacerName>();
            label.displayFormat = format;
            label.onlyShowRankAhead = onlyAhead;
            label.target = rival.Transform;
            // The backdrop is a child that the label is never told about; the tests expect it to
            // be switched on and off along with the text.
            var child = new SceneObject("Backdrop");
            child.Transform.SetParent(o.Transform);
            backdrop = child.AddComponent<MeshRenderer>();
        }

        static SceneObject Racer(string name, string tag, int rank)
        {
            var o = new SceneObject(name) { Tag = tag };
            o.AddComponent<Statistics>().rank = rank;
            return o;
        }

        /// <summary>Puts the rival <paramref name="ahead"/> metres in front of the player and runs two frames (the label measures from where it stood).</summary>
        public void RivalAt(float ahead)
        {
            rival.Transform.Position = new Vector3(0f, 0f, ahead);
            host.RunFrames(2);
        }
    }

    [Theory]
    [InlineData(RacerName.DisplayFormat.Rank, "3")]
    [InlineData(RacerName.DisplayFormat.RankAndName, "3  Rider")]
    [InlineData(RacerName.DisplayFormat.NameAndDistance, "Rider  12M")]
    [InlineData(RacerName.DisplayFormat.RankNameDistance, "3  Rider  12M")]
    public void A_label_says_what_its_format_asks_with_whole_metres(RacerName.DisplayFormat format, string expected)
    {
        var s = new Scene(format);
        Assert.Equal(expected, s.label.Label(3, 12));
        // The same string object must come back for the same rank and distance, so a label that
        // has not changed does not build a new string each frame.
        Assert.Same(s.label.Label(3, 12), s.label.Label(3, 12));
    }

    /// <summary>
    /// The rival is tried at 31 m (hidden), 12.9 m, 29 m and 5 m behind. 12.9 must read 12M, so
    /// metres are cut off and not rounded.
    /// </summary>
    [Fact]
    public void A_label_shows_within_its_distance_in_front_of_the_player_and_empties_behind()
    {
        var s = new Scene(RacerName.DisplayFormat.NameAndDistance);
        // With no offset the label stands on the rival itself, so the measured distance is the one
        // passed to RivalAt.
        s.label.positionOffset = Vector3.Zero;
        s.RivalAt(31f);
        Assert.Equal("", s.text.Text);
        Assert.False(s.backdrop.Enabled);
        s.RivalAt(12.9f);
        Assert.Equal("Rider  12M", s.text.Text);
        Assert.True(s.backdrop.Enabled);
        s.RivalAt(29f);
        Assert.Equal("Rider  29M", s.text.Text);
        s.RivalAt(-5f);
        Assert.True(s.label.isPlayerAhead);
        Assert.Equal("", s.text.Text);
        Assert.False(s.backdrop.Enabled);
    }

    /// <summary>
    /// The rival has rank 3, so it is labelled while the player is fourth (4 - 1 = 3) and not while
    /// the player is fifth.
    /// </summary>
    [Fact]
    public void Only_the_racer_one_place_ahead_is_labelled_when_asked_and_a_stripped_racer_keeps_its_label()
    {
        var s = new Scene(RacerName.DisplayFormat.Rank, onlyAhead: true);
        s.label.positionOffset = Vector3.Zero;
        s.player.GetComponent<Statistics>()!.rank = 4;
        s.RivalAt(10f);
        Assert.Equal("3", s.text.Text);
        s.player.GetComponent<Statistics>()!.rank = 5;
        s.host.RunFrames(1);
        Assert.Equal("", s.text.Text);
        // The label must be showing again before the statistics go, or there would be no "3" for
        // it to keep.
        s.player.GetComponent<Statistics>()!.rank = 4;
        s.host.RunFrames(1);
        SceneObject.Destroy(s.rival.GetComponent<Statistics>());
        s.host.RunFrames(2);
        Assert.Equal("3", s.text.Text);
        // The distance limit still holds for a racer without statistics: at 40 m the kept rank is
        // hidden.
        s.RivalAt(40f);
        Assert.Equal("", s.text.Text);
    }

    [Fact]
    public void The_arrow_points_to_the_next_waypoint_once_started_and_hides_at_the_finish_and_from_other_cameras()
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The pointer is given no reference to this object; it has to find it by name.
        var arrow = new SceneObject(WaypointArrow.ArrowName);
        arrow.Transform.SetParent(camera.Transform);
        f.host.RunFrames(1);
        var player = f.Player;
        var pointer = player.SceneObject.AddComponent<WaypointArrow>();
        // Fast enough to finish the turn within the few frames run below; a slow arrow would still
        // be swinging when its direction is checked.
        pointer.rotateSpeed = 1000f;
        f.host.RunFrames(2);
        Assert.False(arrow.ActiveSelf);                  // the countdown's digits are not hidden behind it
        f.RunToStart();
        f.host.RunFrames(3);
        Assert.True(arrow.ActiveSelf);
        var to = player.path[player.currentNodeNumber].Position - arrow.Transform.Position;
        // Only the heading over the ground counts. A dot product above 0.99 then allows about 8
        // degrees of error.
        to.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), arrow.Transform.Forward) > 0.99f);

        // A node number past the route (a route that shrank) must not throw; the statistics, which would
        // put it back in range, are held still for that frame.
        player.Enabled = false;
        int node = player.currentNodeNumber;
        player.currentNodeNumber = player.path.Count + 3;
        f.host.RunFrames(1);
        Assert.Equal(0, f.engine.HookExceptions);
        player.currentNodeNumber = node;
        player.Enabled = true;

        // Hiding must be reversible. The pointer sits on the player and not on the arrow, so it
        // keeps running while the arrow is inactive and can show it again.
        camera.Enabled = false;
        f.host.RunFrames(1);
        Assert.False(arrow.ActiveSelf);
        camera.Enabled = true;
        f.host.RunFrames(1);
        Assert.True(arrow.ActiveSelf);
        player.finishedRace = true;
        f.host.RunFrames(1);
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// Strength rises from 0 to 1 in half a second and falls back in the next, so it is near 0.5
    /// after 0.25 s. One frame of 0.025 s moves it by 0.05, which is the slack the ranges allow.
    /// </summary>
    [Fact]
    public void A_text_blinks_once_a_second_and_an_empty_one_is_left_alone()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var text = new SceneObject("Wrong way").AddComponent<UiText>();
        text.Text = "Wrong Way!";
        text.SceneObject.AddComponent<TextAlpha>();
        host.RunSeconds(0.25f, 0.025f);
        Assert.InRange(text.Color.A, 0.45f, 0.55f);
        host.RunSeconds(0.25f, 0.025f);
        Assert.InRange(text.Color.A, 0.95f, 1f);
        host.RunSeconds(0.5f, 0.025f);
        Assert.InRange(text.Color.A, 0f, 0.05f);
        text.Text = "";
        host.RunSeconds(0.25f, 0.025f);
        // A text still blinking would be back near 0.5 by now; staying near 0 shows the empty one
        // was skipped.
        Assert.InRange(text.Color.A, 0f, 0.05f);
    }
}
