namespace Tunara.Testing;

/// <summary>
/// What a repeated piece of work allocates on the test's thread once it is warm. The runtime may, once in
/// a while, do work of its own on that thread in the middle of a run (a method compiled anew as it grows
/// hot: about 7 KB seen once in a dozen runs of the UI's steady frame), so the work is measured over a few
/// windows and the least is given. Work that allocates on every pass allocates in every window and is still
/// caught; a single event of the runtime's is not mistaken for it.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action work, int passes, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < passes; i++)
                work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
