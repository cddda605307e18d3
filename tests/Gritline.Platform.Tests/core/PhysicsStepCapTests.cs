namespace Gritline.Platform.Tests;

/// <summary>
/// A hitch (a long frame) runs at most eight physics steps and drops the rest of its backlog, so the game
/// never tries to catch up over the next frames: one 0.02 s frame is one step again straight after it.
/// </summary>
public class PhysicsStepCapTests
{
    const float Step = 0.02f;

    sealed class StepCounter : Behaviour
    {
        public int ticks;
        protected internal override void OnPhysicsTick() => ticks++;
    }

    [Theory]
    [InlineData(0.10f, 5, 0f)]
    [InlineData(0.16f, 8, 0f)]
    [InlineData(0.17f, 8, 0.5f)]
    [InlineData(0.51f, 8, 0.5f)]
    [InlineData(5.01f, 8, 0.5f)]
    public void A_long_frame_runs_at_most_eight_steps_and_the_frames_after_it_one_each(float longFrame, int steps, float alpha)
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        var clock = host.Engine.Clock;
        host.RunFrames(3, Step);
        Assert.Equal(3, counter.ticks);

        host.RunFrames(1, longFrame);
        Assert.Equal(3 + steps, counter.ticks);
        Assert.Equal(3 + steps, clock.PhysicsTicks);
        // The frame clock keeps the whole hitch; the physics clock skips what it dropped, keeping the fraction
        // of a step that was left, so drawing goes on blending between the same two steps.
        Assert.Equal(3 * Step + longFrame, clock.FrameTime, 4);
        Assert.Equal(alpha, clock.InterpolationAlpha, 2);

        for (int frame = 1; frame <= 10; frame++)
        {
            int before = counter.ticks;
            host.RunFrames(1, Step);
            Assert.True(counter.ticks - before == 1, $"frame {frame} after the hitch ran {counter.ticks - before} steps");
        }
    }
}
