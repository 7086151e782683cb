using System.Runtime;

namespace ReamRunner.Tests.Support;

/// <summary>
/// Holds the garbage collector off while allocations are counted. A collection started by any
/// thread retires this thread's allocation buffer, and the unused rest of that buffer (up to a few
/// kilobytes) then shows in <see cref="GC.GetAllocatedBytesForCurrentThread"/> as if it had been
/// allocated: on a busy test run that lands on a random frame of an allocation-free loop.
/// </summary>
public sealed class NoCollection : IDisposable
{
    private readonly bool _held;

    private NoCollection(bool held) => _held = held;

    /// <summary>No collection until disposed, unless the whole process allocates more than <paramref name="budget"/> bytes meanwhile.</summary>
    public static NoCollection Hold(long budget = 64L << 20)
    {
        // Already held further out: that hold covers this one too.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return new NoCollection(false);
        try
        {
            return new NoCollection(GC.TryStartNoGCRegion(budget));
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime's ephemeral space allows: a smaller hold still covers a short loop.
            return new NoCollection(GC.TryStartNoGCRegion(16L << 20));
        }
    }

    public void Dispose()
    {
        if (!_held || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        GC.EndNoGCRegion();
    }
}
