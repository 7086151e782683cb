using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>The graphics-quality module's contract.</summary>
public sealed class CQM : Contract<CQM>
{
    /// <summary>The manager, set before the contract is registered.</summary>
    [Output]
    public ReactiveProperty<IQualityManager?> QualityManager { get; } = new();
}
