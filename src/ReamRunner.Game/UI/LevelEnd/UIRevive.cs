/*
 * Runs a timed choice that ends with the level either skipped or failed. Loading the zone resolves
 * the services and binds both buttons; each showing requests Show, which starts the countdown and
 * its fill animation. The countdown and both buttons go through Decide, where the first to arrive
 * settles the showing and later ones do nothing. Unloading the zone ends the ad wait, the
 * countdown and the animation.
 */
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.LevelEnd;

/// <summary>
/// The skip offer after a death on an ordinary level: within a countdown a finished rewarded
/// advertisement skips the level; declining, an unfinished advertisement or the end of the
/// countdown fails it.
/// </summary>
public sealed class UIRevive : UIWindowX
{
    /// <summary>Shows the countdown by its fill amount, from 1 down to 0.</summary>
    public Image? timer;
    public Image? skinPreview;
    public Button? adButton;
    public Button? noButton;

    internal CConfig _config = null!;
    internal CCollection _collection = null!;
    internal CGameAds _ads = null!;
    internal CGame _game = null!;
    internal CData _data = null!;

    /// <summary>The countdown's timer: either button cancels it.</summary>
    public readonly CompositeDisposable timerDisposables = new();

    private CUIRevive? _contract;
    private readonly AdWait _adWait = new();
    private readonly DeferredShow _show = new();
    private readonly EnablePeriod _zone = new();
    /// <summary>
    /// Number of the current fill animation; a loop holding an older number stops at its next
    /// check.
    /// </summary>
    private int _fillRun;
    // One decision per showing: the buttons stay live while the fail screen fades in over this one.
    private bool _decided;

    public CUIRevive OwnContract => _contract ??= Contract<CUIRevive>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
        _show.Ready = ResolveAsync(_zone.Begin());
    }

    protected override void OnZoneUnloaded()
    {
        _zone.End();
        _fillRun++;
        _adWait.Dispose();
        // Cleared, not disposed: a disposed composite would at once dispose the next countdown
        // added to it.
        timerDisposables.Clear();
    }

    private async Task ResolveAsync(EnablePeriod.Ticket period)
    {
        _config = await App.Common.ResolveAsync<CConfig>();
        _collection = await App.Common.ResolveAsync<CCollection>();
        _ads = await App.Common.ResolveAsync<CGameAds>();
        _game = await App.Common.ResolveAsync<CGame>();
        _data = await App.Common.ResolveAsync<CData>();
        // If the zone was unloaded during the awaits, the buttons are left unbound.
        if (!period.IsCurrent) return;
        noButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Decline()).AddTo(_lifetimeDisposables);
        adButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.WatchToSkip()).AddTo(_lifetimeDisposables);
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        _show.Request(Show);
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _show.Cancel();
    }

    private void Show()
    {
        var core = _config.Core;
        // Reopens the choice; without this, a window shown a second time would ignore its buttons
        // and its countdown.
        _decided = false;
        if (noButton is not null)
        {
            noButton.GameObject.SetActive(false);
            Observable.Timer(TimeSpan.FromSeconds(core.noThanksDelay))
                .Subscribe(noButton, static (_, b) => b.GameObject.SetActive(true))
                .AddTo(_buttonBindings);
        }

        var countdown = Observable.Timer(TimeSpan.FromSeconds(core.reviveTimer))
            .Subscribe(this, static (_, w) => w.Fail());
        // Held in two groups: timerDisposables lets Decide stop the countdown alone, leaving the
        // rest of _buttonBindings in place.
        _buttonBindings.Add(countdown);
        timerDisposables.Add(countdown);

        // Raising the number first retires the loop of an earlier showing: if that one holds 3,
        // the new one gets 4 and the old one ends.
        CountdownFill(++_fillRun, core.reviveTimer).Forget();

        if (skinPreview is not null) skinPreview.sprite = _collection.SelectedItem.Value?.Preview;
        DevToDevHelper.Track.AdOffer(DevToDevHelper.OfferPlaces.Revive, _data.CurrentLevelNumber.Value);
    }

    // Frame by frame on the game clock, like the countdown's timer; a click does not stop it.
    private async Task CountdownFill(int run, float duration)
    {
        float start = Time.GameTime;
        while (run == _fillRun && !IsDestroyed)
        {
            float elapsed = Time.GameTime - start;
            // Returning here keeps the fill from going below 0, and a duration of zero leaves
            // before the division.
            if (elapsed >= duration) return;
            // With a duration of 4 seconds, 1 second in gives 1 - 1/4 = 0.75.
            if (timer is not null) timer.fillAmount = 1f - elapsed / duration;
            await Await.NextFrame();
        }
    }

    /// <summary>
    /// Returns true to the first caller in a showing and false to later ones. It also stops the
    /// countdown, which could otherwise run out during the advertisement.
    /// </summary>
    private bool Decide()
    {
        if (_decided) return false;
        _decided = true;
        timerDisposables.Clear();
        return true;
    }

    private void Fail()
    {
        // The window is not closed here, so clicks can still arrive afterwards; Decide turns them
        // away.
        if (Decide()) _game.OnLevelCompleted.Execute(false);
    }

    private void Decline() => Fail();

    private void WatchToSkip()
    {
        if (!Decide()) return;
        DevToDevHelper.Track.AdTaken(DevToDevHelper.OfferPlaces.Revive, _data.CurrentLevelNumber.Value);
        // The close event carries whether the advertisement was finished: true closes this window
        // and skips the level, false reports the level as failed, as declining does.
        _adWait.Next(_ads.OnRewardedClosed, finished =>
        {
            if (finished)
            {
                Close();
                _game.SkipLevel.Execute(Unit.Default);
                DevToDevHelper.Track.AdSkipLevel();
            }
            else
            {
                _game.OnLevelCompleted.Execute(false);
            }
        });
        // Requested last, so that a close raised inside this call already finds the wait
        // subscribed.
        _ads.ShowRewarded.Execute(Unit.Default);
    }
}
