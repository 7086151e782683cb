using ReamRunner.Framework;

namespace ReamRunner.Services.RateUs;

public sealed class CRateUs : Contract<CRateUs>
{
    /// <summary>Opens the rate-us window now.</summary>
    [Input]
    public ReactiveCommand RateUs { get; } = new();
}
