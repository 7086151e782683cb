namespace ReamRunner.Services.Quality;

/// <summary>Rates how fast the device is; a higher score is a faster device.</summary>
public interface IDeviceRating
{
    void Run();

    /// <summary>The score of the last run, or 0 when the device could not be rated.</summary>
    float AverageScore { get; }
}
