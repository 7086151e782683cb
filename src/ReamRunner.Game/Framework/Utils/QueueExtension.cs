namespace ReamRunner.Framework;

public static class QueueExtension
{
    /// <summary>Front to back, leaving the queue as it is.</summary>
    public static void ForEach<T>(this Queue<T> queue, Action<T> action)
    {
        foreach (var item in queue) action(item);
    }
}
