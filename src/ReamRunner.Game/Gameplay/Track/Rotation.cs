/*
 * Enabling resolves the game and subscribes to its gameplay start, which launches an endless spin
 * tween; disabling ends the period, drops the subscription and kills the tween.
 */
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.Track;

/// <summary>Spins its object about its own right axis, one turn every two seconds, once gameplay starts.</summary>
public class Rotation : Component
{
    private const float TurnSeconds = 2f;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private Tween? _spin;
    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable() => Run(Bind(_enabled.Begin()));

    private async Task Bind(EnablePeriod.Ticket period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        // A disable during the await has already cleared the subscriptions, so one added now would
        // outlive it.
        if (!period.IsCurrent) return;
        game.StartGameplay.Subscribe(_ => Spin()).AddTo(_lifetimeDisposables);
    }

    private void Spin()
    {
        // A repeated start within one enabled period would otherwise leave two endless tweens
        // turning the same transform.
        _spin.Kill();
        _spin = Transform.DOLocalRotate(new Vector3(360f, 0f, 0f), TurnSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
        _spin.Kill();
        _spin = null;
    }
}
