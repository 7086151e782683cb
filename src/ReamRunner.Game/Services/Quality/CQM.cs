using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>The graphics-quality module's contract, published in <see cref="Modules.All"/>.</summary>
public sealed class CQM : Contract
{
    [Output]
    public ReactiveProperty<IQualityManager?> QualityManager { get; } = new();
}
