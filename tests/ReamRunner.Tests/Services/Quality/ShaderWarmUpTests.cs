/*
 * Checks that MShadersWarmUpHelper warms its shader collection a single time, logs one summary
 * line, and stays silent when it has no collection. The contract's WarmUp command is executed
 * after the component is added.
 */
using System.Text.RegularExpressions;
using ReamRunner.Services.Quality;

namespace ReamRunner.Tests.Services.Quality;

public class ShaderWarmUpTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly LogCapture _log;

    public ShaderWarmUpTests()
    {
        Debug.LogEnabled = false;
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }


    [Fact]
    public void Enabling_warms_the_collection_once_and_reports_its_shaders_variants_and_time()
    {
        // "Standard" appears twice with different keywords, so four variants belong to three
        // distinct shaders, the two numbers expected in the log.
        var shaders = new ShaderVariantCollection
        {
            variants = [new("Standard"), new("Standard", "SHADOWS"), new("Unlit"), new("Dissolve")],
        };

        new GameObject("warm-up").AddComponent<MShadersWarmUpHelper>(m => m.Shaders = shaders);
        var contract = Modules.All.Resolve<CShadersWarmUpHelper>()!;
        contract.WarmUp.Execute(Unit.Default);

        Assert.True(shaders.IsWarmedUp);
        // One log line proves the single warm-up, and the pattern accepts a point or a comma
        // because the decimal separator may follow the culture.
        Assert.Matches(new Regex(@"^Shaders 3 with variants 4 were warmed\. \(\d+([.,]\d+)? ms\)$"), Assert.Single(_log.Texts));
    }

    [Fact]
    public void Without_a_collection_warming_does_nothing()
    {
        new GameObject("warm-up").AddComponent<MShadersWarmUpHelper>();

        Modules.All.Resolve<CShadersWarmUpHelper>()!.WarmUp.Execute(Unit.Default);

        Assert.Empty(_log);
    }
}
