namespace ReamRunner.Services.Quality;

/// <summary>The graphics-quality module as game flow and the developer panel use it.</summary>
public interface IQualityManager
{
    Quality Quality { get; }

    /// <summary>The per-level graphics settings read by <see cref="InitManager"/>.</summary>
    GraphicsSettings Settings { get; }

    /// <summary>Loads the settings, picks the quality (stored, or rated on first start) and applies it. Once, by game flow.</summary>
    void InitManager();

    /// <summary>Selects and stores a quality; the frame rate applied at start stays.</summary>
    void SetQuality(Quality quality);

    /// <summary>Raised synchronously inside <see cref="InitManager"/> and <see cref="SetQuality"/>.</summary>
    event Action OnQualityChanged;
}
