/*
 * Serves floating-text requests from the time the config resolves until the component is disabled.
 * OnEnable starts an asynchronous set-up that fetches the config and the pool, subscribes to the
 * contract's command and only then registers the contract in App.Common. Each request spawns the
 * template under the overlay canvas, colours, places and fills it, and starts a timed return to
 * the pool. OnDisable ends the period and drops the subscription and the registration together.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Toolkit;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Shows floating texts at the screen point of a world position, from the shared pool.</summary>
public sealed class MDamagePopupInfo : Component
{
    public const string SharedPoolName = "Shared";

    private CDamagePopupInfo? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CDamagePopupInfo OwnContract => _contract ??= this.Get<CDamagePopupInfo>();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CConfig _config = null!;
    private SpawnPool _pool = null!;
    private readonly EnablePeriod _enabled = new();

    private static RectTransform? OverlayCanvas => DynamicCanvas.Instance?.CanvasRectTransform;

    protected override void OnEnable()
    {
        Run(StartUpAsync(_enabled.Begin()));
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }

    private async Task StartUpAsync(EnablePeriod.Ticket period)
    {
        var config = await App.Common.ResolveAsync<CConfig>();
        // A disable during the wait ends this period; going on would subscribe and register for a
        // disabled component.
        if (!period.IsCurrent) return;
        _config = config;
        _pool = PoolManager.Pools[SharedPoolName];
        OwnContract.CreateFloatingText.Subscribe(this, static (request, m) => m.CreateFloatingText(request)).AddTo(_lifetimeDisposables);
        _lifetimeDisposables.Add(App.Common.Register(OwnContract));
    }

    private void CreateFloatingText((string Text, Vector3 Position, Color Color) request)
    {
        var template = _config.Core.DamageText;
        var canvas = OverlayCanvas;
        if (template is null || canvas is null)
        {
            Debug.LogWarning("[MDamagePopupInfo] No floating-text template or overlay canvas; text not shown: " + request.Text);
            return;
        }

        var instance = _pool.Spawn(template, Vector3.Zero, Quaternion.Identity, canvas);
        var popup = instance.GetComponent<DamagePopup>();
        var label = popup?.textMesh ?? instance.GetComponentInChildren<Text>();
        if (label is not null) label.color = request.Color.WithAlpha(1f);

        if (instance is RectTransform rect && Camera.Main is { } camera)
        {
            var viewport = camera.WorldToViewportPoint(request.Position);
            // Offsets count from the canvas centre: on a 1000 by 800 canvas, viewport (0.75, 0.75)
            // gives x = 750 - 500 = 250 and y = 400 - 600 = -200, right of and above the centre.
            var size = canvas.rect;
            // Canvas y grows downwards, so the viewport's upward y is turned over about the centre.
            rect.anchoredPosition = new Vector2(
                viewport.X * size.Width - size.Width * 0.5f,
                size.Height * 0.5f - viewport.Y * size.Height);
        }

        if (label is not null) label.text = request.Text;
        Run(DespawnLater(instance, popup?.DISAPPEAR_TIMER_MAX ?? 1f));
    }

    private async Task DespawnLater(Transform instance, float seconds)
    {
        // The wait hangs on destruction, not on disabling, so a text on screen still returns to
        // the pool after OnDisable. By then the pool may be gone or the instance already returned,
        // hence the checks below.
        await Await.Seconds(seconds, DestroyToken);
        if (!_pool.IsAlive || !_pool.IsSpawned(instance)) return;
        instance.SetParent(_pool.Group, worldPositionStays: false);
        _pool.Despawn(instance);
    }
}
