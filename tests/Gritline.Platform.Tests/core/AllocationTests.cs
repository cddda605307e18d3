/*
 * Checks that a settled scene allocates no managed memory per frame, with a thousand behaviours
 * running their frame, late and physics hooks beside a repeating call by name.
 */
namespace Gritline.Platform.Tests;

public class AllocationTests
{
    class Ticker : Behaviour
    {
        public float sum;
        protected internal override void OnFrame() => sum += GameTime.DeltaTime;
        protected internal override void OnPhysicsTick() => sum += 1f;
        protected internal override void OnLateFrame() => sum -= 0.5f;
    }

    class Counter : Behaviour
    {
        public int calls;
        public void Count() => calls++;
    }

    [Fact]
    public void A_steady_scene_of_1000_behaviours_allocates_nothing_per_frame()
    {
        var host = World.Fresh();
        for (int i = 0; i < 1000; i++) World.With<Ticker>($"t{i}");
        var timer = World.With<Counter>("calls").GetComponent<Counter>()!;
        timer.CallRepeating(nameof(Counter.Count), 0f, 0.1f);
        host.RunFrames(120, World.Frame);   // warm up: starts, list growth, JIT

        Assert.Equal(0, SteadyAllocation.Bytes(() => host.RunFrames(300, World.Frame)));
        // Shows the repeating call really ran, so the zero above covers its cost too.
        Assert.True(timer.calls > 30);
    }
}
