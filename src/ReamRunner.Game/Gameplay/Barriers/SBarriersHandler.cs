using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Framework.Infos;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Vibrations;
using static ReamRunner.Gameplay.Building.PaperBuilding;
using PlayerBody = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Gameplay.Barriers;

/// <summary>
/// While the player's collect collider touches a barrier (a collider whose tag the player's barrier
/// map lists), the player loses extra paper every frame, the camera shakes, and the barrier's
/// effect object shows on the player — or, for a barrier without one, sheets fly off backwards.
/// </summary>
public class SBarriersHandler : BaseSystem
{
    private const int BarrierVibration = 3;
    private const float FlightSeconds = 1f;
    private static readonly Vector3 ThrowStart = new(0f, 1f, 0f);
    private static readonly Vector3 ThrowEnd = new(0f, 0f, -5f);

    /// <summary>Points per flight curve, and so the number of flight segments.</summary>
    public int curveRes = 20;

    /// <summary>Full backward turns a sheet makes during its flight.</summary>
    public int rotationsCount = 3;

    /// <summary>Seconds between two flying sheets.</summary>
    public float paperThrowPeriod = 0.05f;

    public float paperScaleCoef = 0.33f;

    public string poolName = ScenePools.Shared;

    private SpawnPool? _pool;
    private CConfig? _config;
    private CGame? _game;
    private CVibrationsManager? _vibra;
    private CData? _data;
    private CCamera? _camera;
    private PlayerBody? _player;

    /// <summary>The barrier colliders touched now.</summary>
    public List<Collider> appliedBarriers = new();

    private CancellationTokenSource? _throwing;

    protected override async Task OnSystemEnable()
    {
        _pool = PoolManager.Pools.TryGetValue(poolName, out var pool) ? pool : null;
        if (_pool is null) Debug.LogWarning($"[SBarriersHandler] No pool named '{poolName}'; flying sheets are made and destroyed instead.");
        _config = await App.Common.ResolveAsync<CConfig>();
        _vibra = await Modules.All.ResolveAsync<CVibrationsManager>();
        _game = await App.Common.ResolveAsync<CGame>();
        _data = await App.Common.ResolveAsync<CData>();
        _camera = await App.Common.ResolveAsync<CCamera>();

        _player = _game.Player.Value;
        appliedBarriers = new List<Collider>();
        if (_player is null) return;

        _player.OnDeath.Subscribe(this, static (_, s) => s.OnPlayerDeath()).AddTo(LifetimeDisposables);
        if (_player.collectCollider is { } collect)
        {
            collect.OnTriggerEnterAsObservable().Subscribe(this, static (c, s) => s.OnContactBegin(c)).AddTo(_player.LifetimeDisposables);
            collect.OnTriggerExitAsObservable().Subscribe(this, static (c, s) => s.OnContactEnd(c)).AddTo(_player.LifetimeDisposables);
        }
    }

    protected override void OnSystemDisable() => StopThrowing();

    private void OnContactBegin(Collider other)
    {
        var player = _player!;
        if (player.immortal) return;
        if (!player.barriersTagsMap.TryGetValue(other.GameObject.Tag, out var effect)) return;

        VibrationHelper.PlayVibra(BarrierVibration, _vibra);
        if (effect is not null) effect.SetActive(true);
        else
        {
            StopThrowing();
            StartThrowing();
        }
        appliedBarriers.Add(other);
        _camera!.Shake.Execute(true);
        player.barrierDamage = _config!.Core.sawTimeDamage;
        DevToDevHelper.Track.Barrier(other.GameObject.Tag, _data!.CurrentLevelNumber.Value);
    }

    private void OnContactEnd(Collider other)
    {
        var player = _player!;
        // Immortality plays no part here: a contact ignored on entry still ends the in-contact state.
        if (!player.barriersTagsMap.TryGetValue(other.GameObject.Tag, out var effect)) return;
        appliedBarriers.Remove(other);
        if (appliedBarriers.Count > 0) return;

        _camera!.Shake.Execute(false);
        player.barrierDamage = 0f;
        effect?.SetActive(false);
        StopThrowing();
    }

    private void OnPlayerDeath()
    {
        var player = _player!;
        player.immortal = true;
        _camera!.Shake.Execute(false);
        player.barrierDamage = 0f;
        foreach (var effect in player.barriersTagsMap.Values) effect?.SetActive(false);
        appliedBarriers.Clear();
    }

    private void StartThrowing()
    {
        _throwing = new CancellationTokenSource();
        Run(ThrowSheets(_throwing.Token));
    }

    private void StopThrowing()
    {
        if (_throwing is null) return;
        _throwing.Cancel();
        _throwing.Dispose();
        _throwing = null;
    }

    private async Task ThrowSheets(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            ThrowSheet();
            await Await.Seconds(paperThrowPeriod, token);
        }
    }

    private void ThrowSheet()
    {
        var player = _player!;
        if (_config!.Core.FlyingPaperPrefab is not { } prefab || player.IsDestroyed) return;

        var p = player.Transform.Position;
        var p0 = p + ThrowStart;
        var p2 = p + ThrowEnd;
        var p1 = (p0 + p2) * 0.5f + new Vector3(0f, Vector3.Distance(p0, p2) * 0.5f, 0f);
        var curve = new BezierCurve();
        curve.BuildCurve(p0, p1, p2, curveRes);

        var parent = player.Transform.Parent;
        Transform sheet = _pool is { IsDestroyed: false } pool
            ? pool.Spawn(prefab, p0, Quaternion.Identity, parent)
            : EngineObject.Instantiate(prefab, p0, Quaternion.Identity, parent).Transform;
        sheet.LocalScale = new Vector3(paperScaleCoef);
        new Flight(this, sheet, curve, FlightSeconds).Next();
    }

    /// <summary>One sheet travelling its curve point by point.</summary>
    private sealed class Flight(SBarriersHandler owner, Transform sheet, BezierCurve curve, float seconds)
    {
        private Action? _next;

        public void Next()
        {
            if (sheet.IsDestroyed) return;
            if (curve.CurrentPoint == curve.Points.Length)
            {
                Land();
                return;
            }
            var target = curve.Points[curve.CurrentPoint++];
            float segment = seconds / owner.curveRes;
            sheet.DOMove(target, segment).SetEase(Ease.Linear).OnComplete(_next ??= Next);
            sheet.DOLocalRotate(new Vector3(-(owner.rotationsCount * 360f / owner.curveRes), 0f, 0f), segment, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        }

        private void Land()
        {
            if (owner._pool is { IsDestroyed: false } pool && pool.IsSpawned(sheet))
            {
                sheet.SetParent(pool.Group);
                sheet.LocalScale = Vector3.One;
                pool.Despawn(sheet);
            }
            else Destroy(sheet.GameObject);
        }
    }
}
