namespace Cinderhold.Engine.Tests;

/// <summary>
/// Bytes allocated by steady-state code. The runtime itself allocates now and then on the test
/// thread (a method reaching its optimised tier, a type loaded late), so the fewest bytes over a
/// few windows is what the code under test allocates.
/// </summary>
public static class AllocationProbe
{
    public static long Fewest(Action window, int windows = 5)
    {
        long fewest = long.MaxValue;
        for (int w = 0; w < windows && fewest != 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
