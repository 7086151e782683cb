using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;

namespace ReamRunner.Services.Analytics;

/// <summary>
/// Reports what the designer's report needs of a whole session: the money earned and spent while
/// each level was current (one event per level, not one per coin) and the session's end.
/// </summary>
public sealed class SessionAnalytics : Component
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CData? _data;
    private readonly EnablePeriod _enabled = new();
    private int _lastMoney;
    private int _level;
    private int _earned;
    private int _spent;
    private bool _quitting;

    protected override void OnEnable() => Run(StartUpAsync(_enabled.Begin()));

    protected override void OnDisable()
    {
        if (_quitting) ReportSessionEnd();
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        var data = await App.Common.ResolveAsync<CData>();
        var game = await App.Common.ResolveAsync<CGame>();
        if (!period.IsCurrent) return;
        _data = data;
        _lastMoney = data.Money.Value;
        _level = data.CurrentLevelNumber.Value;
        data.Money.Subscribe(this, static (money, s) => s.OnMoney(money)).AddTo(_lifetimeDisposables);
        // A new level object closes the account of the level before it: the reward of a won level
        // is paid just before the next one is built, and still counts for the level that earned it.
        game.CurrentLevel.Subscribe(this, static (_, s) => s.OnLevelBuilt()).AddTo(_lifetimeDisposables);
    }

    private void OnMoney(int money)
    {
        int change = money - _lastMoney;
        _lastMoney = money;
        if (change > 0) _earned += change;
        else _spent -= change;
    }

    private void OnLevelBuilt()
    {
        int level = _data!.CurrentLevelNumber.Value;
        if (level == _level) return;
        ReportMoney();
        _level = level;
    }

    private void ReportMoney()
    {
        if (_earned == 0 && _spent == 0) return;
        DevToDevHelper.Track.Money(_level, _earned, _spent, _lastMoney);
        _earned = 0;
        _spent = 0;
    }

    // Other quit handlers may still settle a won level (its reward, the next level) after this one
    // is told; the scenes are torn down only once every handler has run, so the last words wait for that.
    protected override void OnApplicationQuit() => _quitting = true;

    private void ReportSessionEnd()
    {
        _quitting = false;
        if (_data is not null) ReportMoney();
        DevToDevHelper.Track.SessionEnd(Time.RealtimeSinceStartup);
    }
}
