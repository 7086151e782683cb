namespace ReamRunner.Framework;

public static class TimeSpanExtension
{
    /// <summary><c>await TimeSpan.FromSeconds(0.5)</c>: resumes on the main thread after that much game time.</summary>
    public static Await.DelayAwaitable GetAwaiter(this TimeSpan span) => Await.Seconds((float)span.TotalSeconds);
}
