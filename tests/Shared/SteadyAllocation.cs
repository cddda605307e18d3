namespace Gritline.Tests;

/// <summary>
/// Bytes a stretch of steady work allocates on this thread. The runtime itself now and then books a few KB on
/// a thread (loading a type, switching a method to optimised code), so one window of the work may show bytes
/// the code never asked for; code that allocates every frame allocates in every window. The work is run up to
/// three times and the smallest count is returned.
/// </summary>
static class SteadyAllocation
{
    public static long Bytes(Action window, int tries = 3)
    {
        long smallest = long.MaxValue;
        for (int i = 0; i < tries && smallest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            smallest = Math.Min(smallest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return smallest;
    }
}
