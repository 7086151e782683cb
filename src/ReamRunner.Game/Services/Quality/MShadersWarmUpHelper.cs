/*
 * Warms the assigned collection on enable and again whenever the contract's WarmUp command fires.
 * A missing or already warmed collection is skipped, so repeated requests neither warm nor log
 * twice.
 */
using System.Diagnostics;
using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>Warms the scene's shader variants as soon as it is enabled, so the first frames do not stall.</summary>
public sealed class MShadersWarmUpHelper : Component
{
    public ShaderVariantCollection? Shaders;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CShadersWarmUpHelper _contract = new();

    public CShadersWarmUpHelper Contract => _contract;

    protected override void OnEnable()
    {
        _contract.WarmUp.Subscribe(_ => WarmUp()).AddTo(_lifetimeDisposables);
        WarmUp();
        // Registered last, so code that resolves the contract finds its command already
        // subscribed.
        Modules.All.Register(_contract).AddTo(_lifetimeDisposables);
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
