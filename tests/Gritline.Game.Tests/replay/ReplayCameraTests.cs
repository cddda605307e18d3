/*
 * Puts a chase camera, a switcher and a cockpit camera in a headless scene, lets the switcher
 * choose the cockpit view, then adds a ReplayCamera and checks that the main camera takes the
 * picture back, keeps it when V is tapped, and stands at its fixed offset from the player.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

public class ReplayCameraTests
{
    [Fact]
    public void The_replay_camera_takes_over_from_the_cockpit_view_and_V_no_longer_switches_it_away()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var player = new SceneObject("You") { Tag = Tags.Player };
        var main = new SceneObject("Main Camera");
        var mainCamera = main.AddComponent<Camera>();
        main.AddComponent<AudioListener>();
        var chase = main.AddComponent<PlayerCamera>();
        var switcher = new SceneObject("Cameras").AddComponent<CameraSwitcher>();
        var cockpit = new SceneObject("Cockpit");
        cockpit.Transform.SetParent(switcher.Transform, false);
        var cockpitCamera = cockpit.AddComponent<Camera>();
        host.RunFrames(2);
        switcher.SwitchCamera();   // the player rides in the cockpit view
        Assert.True(cockpitCamera.Enabled);
        Assert.False(mainCamera.Enabled);

        // Added to the object that already carries the main camera and the chase component; the
        // chase has to end up disabled, or two components would steer one transform.
        var replay = main.AddComponent<ReplayCamera>();
        host.RunFrames(2);
        Assert.True(mainCamera.Enabled);
        Assert.False(cockpitCamera.Enabled);
        Assert.False(chase.Enabled);
        Input.Simulate.Tap(Key.V);
        host.RunFrames(1);
        Assert.True(mainCamera.Enabled);
        Assert.False(cockpitCamera.Enabled);
        // Beside the player as the replay camera goes: 10 along x, 5 up.
        Assert.Equal(player.Transform.Position.X + 10f, replay.Transform.Position.X, 3);
        Assert.Equal(player.Transform.Position.Y + 5f, replay.Transform.Position.Y, 3);
    }
}
