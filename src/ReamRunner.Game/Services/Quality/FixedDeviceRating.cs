namespace ReamRunner.Services.Quality;

/// <summary>A rating that always gives the same score, for sessions that must start the same way every time.</summary>
public sealed class FixedDeviceRating(float score) : IDeviceRating
{
    public float AverageScore { get; private set; }

    public void Run() => AverageScore = score;
}
