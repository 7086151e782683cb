using ReamRunner.Framework;
using ReamRunner.Services.RateUs;
using ReamRunner.UI.Framework;

namespace ReamRunner.Content.Placeholders;

/// <summary>
/// Publishes the rate-us contract until the rate-us manager is in the scene, so the top panel
/// (which waits for it) binds its money and settings; delete it then. Rate us opens the rate-us
/// window when there is one; the level-number prompts are the manager's and are not made here.
/// </summary>
public sealed class PlaceholderRateUs : Component
{
    private readonly CRateUs _contract = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    protected override void OnEnable()
    {
        _contract.RateUs.Subscribe(static _ => UIManagerX.Windows.Resolve<CUIRateUs>()?.Open.Execute(Unit.Default)).AddTo(_lifetimeDisposables);
        _lifetimeDisposables.Add(App.Common.Register(_contract));
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();
}
