using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.RateUs;

/// <summary>Asks the user to rate the game; the rate button opens the store page and goes back in the same click.</summary>
public sealed class UIRateUs : UIWindowX<CUIRateUs>
{
    /// <summary>Its own pop-in, on an object of its own, so it runs once per showing.</summary>
    public UIWindowPopupFx? openFx;
    public Button? backButton;
    public Button? rateUsButton;

    /// <summary>The game's store page, from the content settings.</summary>
    public string storePageUrl = "";

    private CUI? _ui;
    private readonly EnablePeriod _zone = new();

    protected override void OnZoneLoaded()
    {
        base.OnZoneLoaded();
        Run(ResolveAsync(_zone.Begin()));
    }

    protected override void OnZoneUnloaded() => _zone.End();

    private async Task ResolveAsync(EnablePeriod.Ticket period)
    {
        var ui = await Modules.All.ResolveAsync<CUI>();
        if (period.IsCurrent) _ui = ui;
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        openFx?.StartFx();
        backButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Back()).AddTo(_buttonBindings);
        rateUsButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Rate()).AddTo(_buttonBindings);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        openFx?.CancelFx();
    }

    private void Rate()
    {
        if (storePageUrl.Length > 0) Application.OpenURL(storePageUrl);
        else Debug.LogWarning("[UIRateUs] No store page address is set");
        Back();
    }

    private void Back() => (_ui ?? Modules.All.Resolve<CUI>())?.Back.Execute(Unit.Default);
}
