namespace Groundwork.TestSupport;

/// <summary>
/// Bytes a batch of steady frames allocates on the calling thread. The runtime may allocate once on
/// the measuring thread while it swaps a method to its optimised code (when that lands depends on
/// the machine's load), so the batch is measured a few times and the least is returned: an
/// allocation the frames themselves make shows in every batch.
/// </summary>
public static class SteadyAllocation
{
    public const int Batches = 3;

    public static long LeastPerBatch(Action batch)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Batches && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            batch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
