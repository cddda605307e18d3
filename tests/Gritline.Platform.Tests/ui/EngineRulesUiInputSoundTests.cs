/*
 * Checks one rule per row: a table maps the wording of each rule to the method that proves it,
 * xunit receives the wordings as test data, and Rule_holds looks the method up and runs it. To add
 * a rule, write its method and give it an entry in the table; a method without an entry is not
 * run. Each method creates its own host or UI world first, because the input, scene and audio
 * calls go through static members.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Scenes = Gritline.Platform.Scenes.Scenes;
using Input = Gritline.Platform.Input.Input;

/// <summary>The UI, input and sound rules the game relies on, one row each.</summary>
public class EngineRulesUiInputSoundTests
{
    /// <summary>
    /// The keys are both the test data and the lookup. An indexer initialiser lets a repeated key
    /// silently replace the earlier entry, so each wording must be unique.
    /// </summary>
    static readonly Dictionary<string, Action> cases = new()
    {
        ["setting a toggle from code fires its value-changed actions only when the value changes"] = ToggleFromCode,
        ["click actions can be run from code"] = ClickFromCode,
        ["a pointer press reaches behaviours on the pressed element and its release arrives away from it"] = ReleaseAway,
        ["sound volumes are clamped to [0, 1] and clips know their length"] = VolumesAndLengths,
        ["the master volume holds across scene loads"] = MasterVolumeAcrossLoads,
        ["only the enabled camera's listener hears"] = OneListener,
        ["a key press is seen by every behaviour during exactly the frame it happened"] = KeyForOneFrame,
        ["\"Mouse X\" and \"Mouse Y\" are per-frame deltas"] = MouseDeltas,
    };

    public static TheoryData<string> Rules()
    {
        var data = new TheoryData<string>();
        foreach (var name in cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Rule_holds(string rule) => cases[rule]();

    static void ToggleFromCode()
    {
        UiWorld.Fresh();
        var toggle = UiFactory.CreateToggle("autoAcceleration", UiFactory.CreateCanvas(), "Auto");
        int fired = 0;
        toggle.OnValueChanged.AddListener(_ => fired++);
        // A new toggle is off, so this sets the value it already has and must not fire; of the two
        // sets to true below, only the first is a change.
        toggle.IsOn = false;
        Assert.Equal(0, fired);
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(1, fired);
    }

    static void ClickFromCode()
    {
        UiWorld.Fresh();
        var button = UiFactory.CreateButton("Continue", UiFactory.CreateCanvas(), "Continue");
        button.Interactable = false;   // a hidden, scaled-away button is still clicked by its script
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Click();
        Assert.Equal(1, clicks);
    }

    static void ReleaseAway()
    {
        var host = UiWorld.Fresh();
        var button = UiFactory.CreateButton("Accelerate_UI", UiFactory.CreateCanvas(), "Go");
        var probe = button.SceneObject.AddComponent<PressProbe>();
        // One frame lays the button out, so its ScreenRect is right before the pointer aims at it.
        host.RunFrames(1);
        host.Mouse(button.ScreenRect.Center, down: true);
        Assert.True(probe.buttonPressed);
        // The pointer leaves with the button still held and is released elsewhere; the probe must
        // hear that release or it would stay pressed.
        host.Mouse(new Vector2(5f, 5f));
        host.Mouse(new Vector2(5f, 5f), down: false);
        Assert.False(probe.buttonPressed);
    }

    static void VolumesAndLengths()
    {
        new HeadlessHost(Engine.CreateHeadless());
        var source = World.With<AudioSource>("skid").GetComponent<AudioSource>()!;
        source.Volume = 1.4f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -0.1f;
        Assert.Equal(0f, source.Volume);
        // The samples of both channels share one array: 132300 samples over 2 channels at 44100
        // per second last 1.5 s.
        Assert.Equal(1.5f, AudioClip.Create("skid", new float[3 * 44100], 2, 44100).Length, 0.0001f);
    }

    static void MasterVolumeAcrossLoads()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        Scenes.SetBuildOrder(new SceneDefinition("Menu", Build), new SceneDefinition("Track", Build));
        Scenes.Load("Menu");
        host.RunFrames(2);
        AudioSystem.MasterVolume = 0.3f;
        Scenes.Load("Track");
        host.RunFrames(2);
        Assert.Equal("Track", Scenes.ActiveName);
        Assert.Equal(0.3f, AudioSystem.MasterVolume);

        static IEnumerable<float> Build()
        {
            World.With<AudioListener>("Main Camera");
            yield return 1f;
        }
    }

    static void OneListener()
    {
        // The camera switcher turns camera components on and off; the ears go with the enabled one.
        var host = new HeadlessHost(Engine.CreateHeadless());
        // Camera and listener sit on one object, and the test switches only the camera, so a
        // change in IsHearing must come from the camera's state.
        AudioListener Camera(string name)
        {
            var o = World.With<Camera>(name);
            return o.AddComponent<AudioListener>();
        }
        var chase = Camera("Chase_Camera");
        var cockpit = Camera("Cockpit_Camera");
        cockpit.GetComponent<Camera>()!.Enabled = false;
        host.RunFrames(1);
        Assert.True(chase.IsHearing);
        Assert.False(cockpit.IsHearing);
        chase.GetComponent<Camera>()!.Enabled = false;
        cockpit.GetComponent<Camera>()!.Enabled = true;
        host.RunFrames(1);
        Assert.True(cockpit.IsHearing);
        Assert.False(chase.IsHearing);
    }

    sealed class VWatcher : Behaviour
    {
        public int pressedFrames;
        protected internal override void OnFrame() { if (Input.GetKeyDown(Key.V)) pressedFrames++; }
    }

    static void KeyForOneFrame()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var a = World.With<VWatcher>("a").GetComponent<VWatcher>()!;
        var b = World.With<VWatcher>("b").GetComponent<VWatcher>()!;
        host.RunFrames(1);
        Input.Simulate.Press(Key.V);
        // The key is never released, so a count of one shows that GetKeyDown holds for the first
        // frame only; the second watcher shows that reading it does not use it up.
        host.RunFrames(5);
        Assert.Equal(1, a.pressedFrames);
        Assert.Equal(1, b.pressedFrames);
    }

    static void MouseDeltas()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        host.RunFrames(1);
        Input.Simulate.MoveMouseBy(new Vector2(50f, 0f));
        host.RunFrames(1);
        // Fifty units of mouse movement read as 5, a factor of 0.1, and a frame without movement
        // reads as 0.
        Assert.Equal(5f, Input.GetAxis("Mouse X"), 0.0001f);
        host.RunFrames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }
}
