/*
 * Covers rebinding through the static PlayerBindings: new keys must reach the Input axes, and
 * actions must answer to either key slot or the pad button. Input is simulated and takes effect
 * when the host runs a frame, so the checks come after RunFrames.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The player's bindings reach the engine's axes and the actions read them.</summary>
public sealed class PlayerBindingsTests : IDisposable
{
    readonly HeadlessHost host = new(Engine.CreateHeadless());

    /// <summary>
    /// Bindings are static, and xUnit disposes the instance after each test, so a rebinding cannot
    /// leak into the next one.
    /// </summary>
    public void Dispose() => PlayerBindings.ResetDefaults();

    [Fact]
    public void A_rebound_steering_key_drives_the_axis_and_the_old_one_no_longer_does()
    {
        PlayerBindings.SetKey(PlayerAction.SteerLeft, 0, Key.J);
        Input.Simulate.Press(Key.LeftArrow);
        host.RunFrames(10);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Input.Simulate.Release(Key.LeftArrow);
        Input.Simulate.Press(Key.J);
        host.RunFrames(10);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Input.Simulate.Press(Key.A);                       // the alternate key is kept
        // J is released before the frame runs, so the -1 below can come only from A in slot 1.
        Input.Simulate.Release(Key.J);
        host.RunFrames(1);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Actions_read_both_keys_and_the_pad_button_and_reserved_keys_are_refused()
    {
        // Escape is reserved, so the call changes nothing and slot 1 keeps its default.
        PlayerBindings.SetKey(PlayerAction.Nitro, 1, Key.Escape);
        Assert.Equal(Key.RightShift, PlayerBindings.KeyOf(PlayerAction.Nitro, 1));
        PlayerBindings.SetPad(PlayerAction.Throttle, GamepadButton.South);
        Assert.Null(PlayerBindings.PadOf(PlayerAction.Throttle));

        Input.Simulate.Tap(Key.RightShift);
        host.RunFrames(1);
        Assert.True(PlayerBindings.Pressed(PlayerAction.Nitro));
        // A tap counts as pressed for one frame only.
        host.RunFrames(1);
        Assert.False(PlayerBindings.Pressed(PlayerAction.Nitro));
        Input.Simulate.GamepadPress(GamepadButton.West);
        host.RunFrames(1);
        Assert.True(PlayerBindings.Held(PlayerAction.Nitro));
        Assert.False(PlayerBindings.Held(PlayerAction.Respawn));
        Input.Simulate.GamepadRelease(GamepadButton.West);

        // A clash is accepted and then reported from both sides, slot by slot; Nitro's slot 1
        // stays free of it.
        PlayerBindings.SetKey(PlayerAction.Camera, 0, Key.LeftShift);
        Assert.Equal(PlayerAction.Nitro, PlayerBindings.KeyClash(PlayerAction.Camera, 0));
        Assert.Equal(PlayerAction.Camera, PlayerBindings.KeyClash(PlayerAction.Nitro, 0));
        Assert.Null(PlayerBindings.KeyClash(PlayerAction.Nitro, 1));
    }
}
