namespace ReamRunner.Services.Quality;

/// <summary>The graphics-quality module as the game sees it: the level in use and its change event.</summary>
public interface IQualityManager
{
    Quality Quality { get; }

    /// <summary>Reads the stored (or recommended) level, applies it and raises <see cref="OnQualityChanged"/>.</summary>
    void InitManager();

    void SetQuality(Quality quality);

    event Action OnQualityChanged;
}
