using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

public sealed class CShadersWarmUpHelper : Contract<CShadersWarmUpHelper>
{
    /// <summary>Warms the shader collection again (done once already at start).</summary>
    [Input]
    public ReactiveCommand WarmUp { get; } = new();
}
