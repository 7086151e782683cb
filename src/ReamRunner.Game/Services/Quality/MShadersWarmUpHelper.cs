using System.Diagnostics;
using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>Warms the scene's shader variants as soon as it is enabled, so the first frames do not stall.</summary>
public sealed class MShadersWarmUpHelper : Component
{
    public ShaderVariantCollection? Shaders;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CShadersWarmUpHelper? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CShadersWarmUpHelper OwnContract => _contract ??= this.Get<CShadersWarmUpHelper>();

    protected override void OnEnable()
    {
        OwnContract.WarmUp.Subscribe(_ => WarmUp()).AddTo(_lifetimeDisposables);
        WarmUp();
        Modules.All.Register(OwnContract).AddTo(_lifetimeDisposables);
    }

    /// <summary>
    /// Ends both the subscription and the registration; the next enable makes them again.
    /// </summary>
    protected override void OnDisable() => _lifetimeDisposables.Clear();

    private void WarmUp()
    {
        if (Shaders is null || Shaders.IsWarmedUp) return;
        var watch = Stopwatch.StartNew();
        Shaders.WarmUp();
        VarkunLog.LogFormat("Shaders {0} with variants {1} were warmed. ({2} ms)",
            Shaders.ShaderCount, Shaders.VariantCount, watch.Elapsed.TotalMilliseconds);
    }
}
