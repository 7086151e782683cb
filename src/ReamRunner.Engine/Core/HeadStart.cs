namespace ReamRunner.Engine;

/// <summary>
/// Work started early on a pool thread only to save its caller time later, such as making assets
/// or compiling code before the boot needs them. A failure is dropped: an exception on a pool thread
/// would end the process, and the caller meets the same failure when it does the work for real.
/// </summary>
public static class HeadStart
{
    public static void Run(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static work =>
    {
        try
        {
            work();
        }
        catch (Exception)
        {
        }
    }, work, preferLocal: false);
}
