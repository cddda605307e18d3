using System.Globalization;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Counts frames, their times and the managed memory the loop allocates once warmed up, and reports them in
/// one log line when the window closes: the figures behind "holds 60 fps" and "draws without allocating".
/// </summary>
public sealed class FrameStats
{
    const int WarmUpFrames = 120;

    long frames;
    double measuredSeconds;
    float worstFrame;
    long allocatedAtWarmUp = -1;
    long slowFrames;
    long drawCalls, triangles;

    /// <summary>What the last frame drew, counted once warmed up.</summary>
    internal void RecordDrawing(int calls, int tris)
    {
        if (frames <= WarmUpFrames) return;
        drawCalls += calls;
        triangles += tris;
    }

    internal void Record(float frameSeconds)
    {
        frames++;
        if (frames == WarmUpFrames) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
        if (frames <= WarmUpFrames) return;
        measuredSeconds += frameSeconds;
        if (frameSeconds > worstFrame) worstFrame = frameSeconds;
        if (frameSeconds > 1f / 50f) slowFrames++;
    }

    public long MeasuredFrames => Math.Max(0, frames - WarmUpFrames);
    public double AverageFps => measuredSeconds > 0 ? MeasuredFrames / measuredSeconds : 0;
    long allocatedAtStop = -1;

    public long AllocatedAfterWarmUp =>
        allocatedAtWarmUp < 0 ? 0 : (allocatedAtStop >= 0 ? allocatedAtStop : GC.GetAllocatedBytesForCurrentThread()) - allocatedAtWarmUp;

    /// <summary>Stops counting allocations: the last frame saves a screenshot, which is not a frame's own cost.</summary>
    internal void StopCountingAllocations()
    {
        if (allocatedAtStop < 0) allocatedAtStop = GC.GetAllocatedBytesForCurrentThread();
    }

    public string Summary()
    {
        long allocated = AllocatedAfterWarmUp;   // before this report allocates its own text
        if (MeasuredFrames == 0) return $"{frames} frames drawn (too few to measure).";
        return string.Format(CultureInfo.InvariantCulture,
            "{0} frames after warm-up: {1:0.0} fps on average, slowest {2:0.0} ms, {3} below 50 fps; {4} bytes allocated ({5:0.#} per frame); {6:0} draw calls and {7:0} triangles a frame.",
            MeasuredFrames, AverageFps, worstFrame * 1000f, slowFrames, allocated, (double)allocated / MeasuredFrames,
            (double)drawCalls / MeasuredFrames, (double)triangles / MeasuredFrames);
    }
}
