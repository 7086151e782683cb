using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.CameraRig;

/// <summary>
/// The camera rig, carrying the engine camera: follows the live player forward along z (never
/// sideways or up), and takes fixed poses for the building scene and for the next level.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The engine camera the rig carries.</summary>
    public Engine.Rendering.Camera? cam;
    public Transform? defaultPos;
    public Transform? buildingPos;

    private readonly CompositeDisposable _lifetimeDisposables = new();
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
        var game = await App.Common.ResolveAsync<CGame>();
        if (!period.IsCurrent) return;
        game.Player.Subscribe(this, static (player, rig) => rig.Follow(player)).AddTo(_lifetimeDisposables);
        game.StartBuilding.Subscribe(this, static (_, rig) => rig.MoveToBuildingPos()).AddTo(_lifetimeDisposables);
        game.LoadNextLevel.Subscribe(this, static (_, rig) => rig.MoveToDefaultPos()).AddTo(_lifetimeDisposables);
    }

    public void MoveToBuildingPos() => TakePose(buildingPos);

    public void MoveToDefaultPos() => TakePose(defaultPos);

    // The rig carries the camera, so posing the rig poses the camera; along z it keeps following the player.
    private void TakePose(Transform? pose)
    {
        if (pose is null) return;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }

    private void Follow(Player.Player? player)
    {
        if (player is not { IsAlive: true }) return;
        Observable.EveryUpdate().Subscribe((rig: this, player), static (_, s) => s.rig.FollowZ(s.player))
            .AddToBoth(_lifetimeDisposables, player.LifetimeDisposables);
    }

    private void FollowZ(Player.Player player)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, player.Transform.Position.Z);
    }
}
