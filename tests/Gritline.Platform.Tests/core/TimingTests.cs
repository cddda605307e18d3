/*
 * Checks when waits, delayed calls and repeating calls fire, on game time and on real time. Each
 * test puts a Timer or Steps behaviour on an object, schedules work, then moves the host forward
 * in fixed frames and reads the counters. GameTime.TimeScale is the switch between the two clocks:
 * at zero, game time stands still while real time goes on.
 */
using System.Collections;

namespace Gritline.Platform.Tests;

public class TimingTests
{
    [Fact]
    public void A_wait_resumes_at_its_time_and_freezes_at_time_scale_zero()
    {
        var host = World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        host.RunFrames(1, World.Frame);
        timer.StartTask(timer.Sequence(1f));
        host.RunSeconds(0.5f, World.Frame);
        GameTime.TimeScale = 0f;
        host.RunSeconds(5f, World.Frame);
        Assert.Equal(new[] { "begin" }, timer.steps);
        GameTime.TimeScale = 1f;
        host.RunSeconds(0.5f, World.Frame);
        // The task starts after one 0.02 s frame, so a one-second wait is due at 1.02. The five
        // frozen seconds add nothing, and the two half seconds around them make up the wait.
        Assert.Equal(new[] { "begin", "after 1.02" }, timer.steps);
        host.RunFrames(1, World.Frame);
        Assert.Equal("next frame", timer.steps[^1]);
    }

    [Fact]
    public void A_delayed_call_on_real_time_runs_through_time_scale_zero_and_one_on_game_time_does_not()
    {
        var host = World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        host.RunFrames(1, World.Frame);
        GameTime.TimeScale = 0f;
        timer.CallLaterRealtime(nameof(Timer.Ping), 1f);
        timer.CallLater(nameof(Timer.Ping), 1f);
        // Both calls share one method name, so this check cannot tell them apart; the counts below
        // do.
        Assert.True(timer.IsCallPending(nameof(Timer.Ping)));
        host.RunSeconds(0.9f, World.Frame);
        Assert.Equal(0, timer.calls);
        host.RunSeconds(0.2f, World.Frame);
        Assert.Equal(1, timer.calls);
        host.RunSeconds(5f, World.Frame);
        Assert.Equal(1, timer.calls);
        // The game-time call is still waiting here. Without the cancel it would fire during the
        // two seconds after time resumes and make the count 2.
        timer.CancelCall(nameof(Timer.Ping));
        GameTime.TimeScale = 1f;
        host.RunSeconds(2f, World.Frame);
        Assert.Equal(1, timer.calls);
    }

    [Fact]
    public void A_repeating_call_waits_its_delay_then_keeps_its_interval()
    {
        var host = World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        timer.CallRepeating(nameof(Timer.Ping), 0.1f, 0.5f);
        host.RunSeconds(1.65f, 0.01f);
        // The first call comes after the 0.1 delay and the rest every 0.5; the next would be due
        // at 2.1, past the 1.65 s run.
        Assert.Equal(new[] { 0.1f, 0.6f, 1.1f, 1.6f }, timer.callTimes.Select(t => MathF.Round(t, 2)));
        timer.CancelCall(nameof(Timer.Ping));
        host.RunSeconds(1f, 0.01f);
        Assert.Equal(4, timer.calls);
    }

    [Fact]
    public void Delayed_calls_freeze_while_time_stands_still_and_unknown_names_are_logged()
    {
        var host = World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        timer.CallLater(nameof(Timer.Ping), 5f);
        GameTime.TimeScale = 0f;
        host.RunSeconds(10f, World.Frame);
        Assert.Equal(0, timer.calls);
        Assert.True(timer.IsCallPending(nameof(Timer.Ping)));
        GameTime.TimeScale = 1f;
        host.RunSeconds(5.05f, World.Frame);
        Assert.Equal(1, timer.calls);

        using var log = Log.Capture();
        // No frame follows, so the unknown name has to be logged by CallLater itself.
        timer.CallLater("NoSuchMethod", 0f);
        Assert.True(log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Real_time_waits_run_through_a_pause_and_a_destroyed_owner_stops_its_task()
    {
        var host = World.Fresh();
        var o = new SceneObject("o");
        var b = o.AddComponent<Steps>();
        b.StartTask(b.RealTime());
        GameTime.TimeScale = 0f;
        host.RunSeconds(1.1f, World.Frame);
        Assert.Equal(1, b.count);
        // The handle is kept because the task's state is read after its owner is gone.
        var task = b.StartTask(b.Forever());
        SceneObject.Destroy(o);
        host.RunFrames(3);
        Assert.False(task.IsRunning);
    }

    class Steps : Behaviour
    {
        public int count;
        public IEnumerator RealTime()
        {
            yield return Wait.RealSeconds(1f);
            count++;
        }

        public IEnumerator Forever()
        {
            // The loop has no exit, so the task can stop only because its owner was destroyed.
            while (true) { count++; yield return null; }
        }
    }
}
