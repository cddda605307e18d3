/*
 * Builds the race display without a race and checks that its nitro and pause captions change
 * within a frame of a new binding or a switch of input device. Bindings are static, so Dispose,
 * which xUnit calls after the test, restores the defaults for the tests that follow.
 */
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race display's key captions name what the player bound, and the pad's buttons while on the pad.</summary>
public sealed class ControlHintTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so the headless engine exists when
    /// RaceHud.Build creates its objects.
    /// </summary>
    readonly HeadlessHost host = new(Engine.CreateHeadless());

    public void Dispose() => PlayerBindings.ResetDefaults();

    [Fact]
    public void The_nitro_and_pause_captions_follow_the_bindings_and_the_device_in_use()
    {
        RaceManager.instance = null;
        Preferences.Store = PreferenceStore.InMemory();
        var ui = RaceHud.Build();
        ui.fadeOnStart = false;
        var nitro = SceneObject.Find("Nitro_UI")!.Transform.Find("Key")!.SceneObject.GetComponent<UiText>()!;
        var pause = ui.pausePanel!.Transform.Find("Card")!.Find("Hint")!.SceneObject.GetComponent<UiText>()!;
        ui.pausePanel.SetActive(true);
        host.RunFrames(2);
        Assert.Equal("Left Shift", nitro.Text);
        Assert.Equal("Esc  \u00b7  P   resume", pause.Text);

        PlayerBindings.SetKey(PlayerAction.Nitro, 0, Key.N);
        PlayerBindings.SetKey(PlayerAction.Pause, 0, Key.Tab);
        host.RunFrames(1);
        Assert.Equal("N", nitro.Text);
        Assert.Equal("Esc  \u00b7  Tab   resume", pause.Text);

        // A cleared first key leaves the second one to name.
        PlayerBindings.SetKey(PlayerAction.Nitro, 0, Key.None);
        host.RunFrames(1);
        Assert.Equal("Right Shift", nitro.Text);

        Input.Simulate.GamepadConnected(true);
        // A connected pad is not yet the device in use; the press makes it so.
        Input.Simulate.GamepadPress(GamepadButton.South);
        host.RunFrames(1);
        Assert.Equal("X", nitro.Text);
        Assert.Equal("B  \u00b7  Start   resume", pause.Text);

        // Pad and key bindings are separate: this changes the pad's caption to "RB" and leaves the
        // keys alone.
        PlayerBindings.SetPad(PlayerAction.Nitro, GamepadButton.RightShoulder);
        host.RunFrames(1);
        Assert.Equal("RB", nitro.Text);

        // Back on the keyboard, the keys again.
        Input.Simulate.GamepadRelease(GamepadButton.South);
        Input.Simulate.Tap(Key.Space);
        host.RunFrames(1);
        // The first nitro key is still cleared, so the second one is named again.
        Assert.Equal("Right Shift", nitro.Text);
        Assert.Equal("Esc  \u00b7  Tab   resume", pause.Text);
    }
}
