using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.CameraRig;

/// <summary>
/// Copies a target's position every frame once gameplay starts. The player detaches this object
/// from its body, so it follows without the body's scale or rotation.
/// </summary>
public sealed class FollowPlayer : Component
{
    /// <summary>The transform to copy, set in the template.</summary>
    public Transform? target;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CGame? _game;
    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable() => Run(EnableAsync());

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task EnableAsync()
    {
        var period = _enabled.Begin();
        _game = await App.Common.ResolveAsync<CGame>();
        if (!period.IsCurrent) return;
        _game.StartGameplay.Subscribe(this, static (_, f) => f.StartFollowing()).AddTo(_lifetimeDisposables);
    }

    private void StartFollowing()
    {
        var tick = Observable.EveryUpdate().Subscribe(this, static (_, f) => f.Follow());
        if (_game?.Player.Value is { } player) tick.AddToBoth(_lifetimeDisposables, player.LifetimeDisposables);
        else _lifetimeDisposables.Add(tick);
    }

    private void Follow()
    {
        if (target is { IsAlive: true }) Transform.Position = target.Position;
    }
}
