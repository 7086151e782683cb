/*
 * Sets the look and the point spacing of the trail renderers. Enabling the component waits for the
 * game, config and collection contracts, then subscribes to the start of gameplay and to the
 * world's fixed frames. The start of gameplay records the player's height and ties the texture to
 * the selected item and the bonus flag. The fixed step compares the current height with the
 * recorded one. Disabling ends the period and drops the subscriptions.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// The ribbon of unrolled paper behind the player: it wears the selected skin's trail texture (the
/// bonus texture on a bonus level) and records points more densely while the body is in the air.
/// </summary>
public class Trail : Component
{
    public const float AirborneVertexDistance = 0.2f;
    public const float GroundVertexDistance = 0.8f;

    /// <summary>The first one's own material carries the trail texture.</summary>
    public TrailRenderer[] materialRenderers = [];

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private float _defaultPlayerPosY;
    private CGame? _game;
    private CConfig? _config;
    private CCollection? _collection;
    private readonly EnablePeriod _enabled = new();

    protected override void OnEnable() => Run(Bind(_enabled.Begin()));

    private async Task Bind(EnablePeriod.Ticket period)
    {
        _game = await App.Common.ResolveAsync<CGame>();
        _config = await App.Common.ResolveAsync<CConfig>();
        _collection = await App.Common.ResolveAsync<CCollection>();
        // The awaits can finish after a disable. Subscribing then would leave subscriptions that
        // the matching OnDisable has already failed to see.
        if (!period.IsCurrent) return;
        _game.StartGameplay.Subscribe(this, static (_, t) => t.OnStartGameplay()).AddTo(_lifetimeDisposables);
        Observable.EveryUpdate(GameObject.World.FixedFrameProvider).Subscribe(this, static (_, t) => t.PhysicsStep()).AddTo(_lifetimeDisposables);
    }

    private void OnStartGameplay()
    {
        if (_game!.Player.Value is not { } player) return;
        // The height at the start of gameplay stands for the ground in PhysicsStep.
        _defaultPlayerPosY = player.Transform.Position.Y;
        var skin = _collection!.SelectedItem.Subscribe(this, static (item, t) =>
        {
            if (!t._game!.BonusLevel.Value) t.SetTexture(item?.TrailTexture);
        });
        var bonus = _game.BonusLevel.Subscribe(this, static (isBonus, t) =>
            t.SetTexture(isBonus ? t._config!.Core.bonusTrailTexture : t._collection!.SelectedItem.Value?.TrailTexture));
        skin.AddToBoth(_lifetimeDisposables, player.LifetimeDisposables);
        bonus.AddToBoth(_lifetimeDisposables, player.LifetimeDisposables);
    }

    private void PhysicsStep()
    {
        if (_game?.Player.Value is not { } player || player.IsDestroyed) return;
        // The comparison is strict: with a recorded height of 1, a player at exactly 1 gets 0.8
        // and one at 1.01 gets 0.2.
        float distance = player.Transform.Position.Y > _defaultPlayerPosY ? AirborneVertexDistance : GroundVertexDistance;
        foreach (var trail in materialRenderers) trail.MinVertexDistance = distance;
    }

    private void SetTexture(Texture2D? texture)
    {
        if (materialRenderers.Length == 0) return;
        materialRenderers[0].Material.SetTexture(Material.TextureSample0Property, texture);
    }

    protected override void OnDisable()
    {
        _enabled.End();
        _lifetimeDisposables.Clear();
    }
}
