/*
 * Tests how RacerLabelLayout decides which name labels are seen and how large they are. The
 * constructor sets up a camera, a player and the layout; Label then adds a racer with its label,
 * which the layout has to find by itself, while HUD panels and texts are handed to it through
 * occluders and texts. The tests run frames and read the result from each label's colour strength
 * and scale, since a hidden label keeps its text. Placement depends on the screen size, which is
 * shared static state, so it is set before each test and put back after it.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The name labels seen together: off the HUD's panels, the nearest name first where they crowd, far ones fainter.</summary>
public class RacerLabelLayoutTests : IDisposable
{
    const float Frame = 0.02f;

    readonly HeadlessHost host;
    readonly RacerLabelLayout layout;
    readonly Camera camera;

    public RacerLabelLayoutTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        host = new HeadlessHost(Engine.CreateHeadless());
        // The instance is static, so a ranking from an earlier test could otherwise still be
        // reached from here.
        RankManager.instance = null;
        // The camera stands 4 m behind the origin, so a racer at z = 12 is 16 m deep in the
        // picture. The depths in the tests follow from this.
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.5f, -4f);
        camera = eye.AddComponent<Camera>();
        var player = new SceneObject("You") { Tag = Tags.Player };
        player.AddComponent<Statistics>().rank = 5;
        layout = new SceneObject("Labels").AddComponent<RacerLabelLayout>();
    }

    /// <summary>
    /// xUnit calls this after each test, also after a failed one, so a changed screen size cannot
    /// reach other tests.
    /// </summary>
    public void Dispose() => Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);

    TextMesh Label(string name, int rank, Vector3 at)
    {
        var racer = new SceneObject(name);
        racer.AddComponent<Statistics>().rank = rank;
        racer.Transform.Position = at;
        var o = new SceneObject("Label");
        var text = o.AddComponent<TextMesh>();
        text.CharacterSize = 0.3f;
        text.Anchor = TextMeshAnchor.LowerCenter;
        // Three different channel values, so a fade that touched the colour as well as the
        // strength would show up in the comparison.
        text.Color = new Color(1f, 0.9f, 0.8f, 1f);
        var label = o.AddComponent<RacerName>();
        label.displayFormat = RacerName.DisplayFormat.RankAndName;
        label.target = racer.Transform;
        return text;
    }

    [Fact]
    public void Labels_stay_off_the_panels_the_nearest_name_wins_a_crowded_spot_and_far_ones_fade()
    {
        // A panel over the left 40 % of the screen, as the standings are over the left edge.
        var canvas = UiFactory.CreateCanvas("Hud");
        var panel = UiFactory.CreateImage("Standings", canvas, new Color(0f, 0f, 0f, 0.5f));
        var area = panel.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, new Vector2(0.4f, 1f));
        layout.occluders.Add(area);

        var underPanel = Label("Ann", 1, new Vector3(-5f, 0f, 10f));
        var near = Label("Bea", 2, new Vector3(0f, 0f, 12f));
        // 0.3 m to the side at 22 m depth is almost the same screen column as the label in front
        // of it, so the two compete for one spot.
        var behindNear = Label("Cal", 3, new Vector3(0.3f, 0f, 18f));
        var far = Label("Dan", 4, new Vector3(5f, 0f, 26f));
        host.RunSeconds(1f, Frame);

        Assert.Equal("1  Ann", underPanel.Text);
        // Hidden by strength alone: the text is still set, which lets the name fade back in later.
        Assert.Equal(0f, underPanel.Color.A);
        Assert.Equal(1f, near.Color.A);
        Assert.Equal(0f, behindNear.Color.A);
        Assert.InRange(far.Color.A, 0.5f, 0.8f);
        // Fading changes only the strength: the label keeps its own colour.
        Assert.Equal(new Vector3(1f, 0.9f, 0.8f), new Vector3(far.Color.R, far.Color.G, far.Color.B));

        // The panel closes (the standings have nothing to show): the name beneath it comes back, faded in.
        panel.SceneObject.SetActive(false);
        host.RunFrames(2, Frame);
        // Two frames are 0.04 s, enough to begin the fade but not to end it. A label that jumped
        // straight to full strength would fail here.
        Assert.InRange(underPanel.Color.A, 0.01f, 0.5f);
        host.RunSeconds(0.5f, Frame);
        Assert.Equal(1f, underPanel.Color.A);
    }

    [Fact]
    public void A_label_steps_aside_for_the_letters_of_a_countdown_but_not_for_the_empty_rest_of_its_box()
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        var countdown = UiFactory.CreateText("Countdown", canvas, "", 120f, TextAnchor.MiddleCenter, Color.White);
        countdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 300f));
        layout.texts.Add(countdown);
        var behindDigit = Label("Bea", 2, new Vector3(0f, -1.75f, 12f));
        // Same height and depth as the other label, only 6 m to the side: still within the wide
        // box, but clear of a single digit in its middle.
        var besideDigit = Label("Cal", 3, new Vector3(-6f, -1.75f, 12f));
        host.RunSeconds(1f, Frame);
        Assert.Equal(1f, behindDigit.Color.A);

        countdown.Text = "3";
        host.RunFrames(2, Frame);
        // Hiding must be complete within two frames, while coming back may take longer, so a digit
        // is not left with a name showing through it.
        Assert.Equal(0f, behindDigit.Color.A);
        Assert.Equal(1f, besideDigit.Color.A);

        countdown.Text = "";
        host.RunSeconds(0.5f, Frame);
        Assert.Equal(1f, behindDigit.Color.A);
    }

    [Fact]
    public void A_far_label_is_blown_up_to_a_readable_size_and_a_near_one_is_left_as_it_is()
    {
        var near = Label("Bea", 2, new Vector3(0f, 0f, 3f));
        var far = Label("Dan", 4, new Vector3(0f, 0f, 24f));
        host.RunFrames(3, Frame);

        Assert.Equal(1f, near.Transform.LocalScale.X);
        // Perspective projection: screen height over twice the tangent of half the view angle
        // gives pixels per metre at 1 m depth, and dividing by the depth scales it down. The 720
        // has to match the screen height set in the constructor.
        float pixelsPerMetre = 720f / (2f * MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad));
        float depth = camera.WorldToScreenPoint(far.Transform.Position).Z;
        float letters = far.CharacterSize * far.Transform.LocalScale.X * pixelsPerMetre / depth;
        // The layout must scale the far label to the minimum height and no further, hence a band
        // of only 0.01 on either side.
        Assert.InRange(letters, layout.minLetterHeight - 0.01f, layout.minLetterHeight + 0.01f);
    }
}
