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

    private bool _throwing;
    private int _throwGeneration;
    private readonly Queue<int> _waitGenerations = new(4);
    private Action? _throwStep;
    private readonly Dictionary<Transform, Flight> _flights = new();
    private readonly List<Transform> _staleSheets = new();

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
        appliedBarriers = new List<Collider>(8);
        if (_player is null) return;
        WarmFlights();
        _throwStep ??= ThrowStep;
        foreach (string tag in _player.barriersTagsMap.Keys) DevToDevHelper.Track.PrepareBarrier(tag);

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
        _throwing = true;
        int generation = ++_throwGeneration;
        ThrowSheet();
        WaitToThrow(generation);
    }

    private void StopThrowing()
    {
        if (!_throwing) return;
        _throwing = false;
        _throwGeneration++;
    }

    // One kept delegate per wait instead of a routine and a cancellation source per contact; a wait left
    // over from an ended contact finds the generation moved on and stops.
    private void WaitToThrow(int generation)
    {
        // Every wait is as long, so they end in the order they began.
        _waitGenerations.Enqueue(generation);
        Await.Seconds(paperThrowPeriod).OnCompleted(_throwStep!);
    }

    private void ThrowStep()
    {
        int generation = _waitGenerations.Dequeue();
        if (!_throwing || generation != _throwGeneration) return;
        ThrowSheet();
        WaitToThrow(generation);
    }

    private void ThrowSheet()
    {
        var player = _player!;
        if (_config!.Core.FlyingPaperPrefab is not { } prefab || player.IsDestroyed) return;

        var p = player.Transform.Position;
        var p0 = p + ThrowStart;
        var p2 = p + ThrowEnd;
        var p1 = (p0 + p2) * 0.5f + new Vector3(0f, Vector3.Distance(p0, p2) * 0.5f, 0f);

        var parent = player.Transform.Parent;
        Transform sheet = _pool is { IsDestroyed: false } pool
            ? pool.Spawn(prefab, p0, Quaternion.Identity, parent)
            : EngineObject.Instantiate(prefab, p0, Quaternion.Identity, parent).Transform;
        sheet.LocalScale = new Vector3(paperScaleCoef);
        FlightOf(sheet).Start(p0, p1, p2);
    }

    // A pooled sheet keeps its flight, curve and tweens from one throw to the next.
    private Flight FlightOf(Transform sheet)
    {
        if (!_flights.TryGetValue(sheet, out var flight) || flight.IsStale) _flights[sheet] = flight = new Flight(this, sheet);
        return flight;
    }

    /// <summary>Sheets a long contact keeps in the air at once.</summary>
    private int FlightCount => (int)MathF.Ceiling(FlightSeconds * 1.5f / MathF.Max(paperThrowPeriod, 1e-3f)) + 1;

    // Topped up at play start: the lobby may have been left before it built them all.
    private void WarmFlights() => WarmFlights(FlightCount, _config!, _player!);

    /// <summary>
    /// Builds up to <paramref name="count"/> of the sheets, their flights and tweens that a long contact keeps in
    /// the air at once, so a throw in play makes none; true once all of them are built.
    /// </summary>
    public bool WarmFlights(int count, CConfig config, PlayerBody player)
    {
        if (!PoolManager.Pools.TryGetValue(poolName, out var pool) || pool.IsDestroyed || config.Core.FlyingPaperPrefab is not { } prefab) return true;
        int all = FlightCount;
        count = Math.Min(count, all);
        // Spawned together, so the pool hands out its idle sheets before it makes new ones.
        var sheets = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            sheets[i] = pool.Spawn(prefab, player.Transform.Parent);
            if (!_flights.TryGetValue(sheets[i], out var flight) || flight.IsStale)
            {
                _flights[sheets[i]] = flight = new Flight(this, sheets[i]);
                flight.Warm();
            }
        }
        for (int i = count - 1; i >= 0; i--) pool.Despawn(sheets[i]);
        foreach (var (sheet, _) in _flights)
            if (sheet.IsDestroyed) _staleSheets.Add(sheet);
        foreach (var sheet in _staleSheets) _flights.Remove(sheet);
        _staleSheets.Clear();
        return count == all;
    }

    /// <summary>One sheet travelling its curve point by point.</summary>
    private sealed class Flight
    {
        private readonly SBarriersHandler _owner;
        private readonly Transform _sheet;
        private readonly BezierCurve _curve = new();
        private readonly Action _next;
        private Tweener? _move;
        // A segment's turn starts while the last one still has its final step to take, so two take turns.
        private readonly Tweener?[] _turns = new Tweener?[2];

        public Flight(SBarriersHandler owner, Transform sheet)
        {
            _owner = owner;
            _sheet = sheet;
            _next = Next;
        }

        public bool IsStale => _sheet.IsDestroyed;

        /// <summary>Makes the tweens now and stops them at once, so a throw in play makes none.</summary>
        public void Warm()
        {
            var at = _sheet.Position;
            _curve.BuildCurve(at, at, at, _owner.curveRes);
            _move ??= NewMove(at);
            _move.Kill();
            for (int i = 0; i < _turns.Length; i++)
            {
                _turns[i] ??= NewTurn();
                _turns[i].Kill();
            }
        }

        public void Start(Vector3 p0, Vector3 p1, Vector3 p2)
        {
            _curve.CurrentPoint = 0;
            _curve.BuildCurve(p0, p1, p2, _owner.curveRes);
            Next();
        }

        private void Next()
        {
            if (_sheet.IsDestroyed) return;
            if (_curve.CurrentPoint == _curve.Points.Length)
            {
                Land();
                return;
            }
            int segmentIndex = _curve.CurrentPoint;
            var target = _curve.Points[_curve.CurrentPoint++];
            if (!_move.TryReplay(target)) _move = NewMove(target);
            ref var turn = ref _turns[segmentIndex & 1];
            if (!turn.TryReplay()) turn = NewTurn();
        }

        private float SegmentSeconds => FlightSeconds / _owner.curveRes;

        private Tweener NewMove(Vector3 target) => _sheet.DOMove(target, SegmentSeconds).SetEase(Ease.Linear).OnComplete(_next);

        private Tweener NewTurn() =>
            _sheet.DOLocalRotate(new Vector3(-(_owner.rotationsCount * 360f / _owner.curveRes), 0f, 0f), SegmentSeconds, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);

        private void Land()
        {
            if (_owner._pool is { IsDestroyed: false } pool && pool.IsSpawned(_sheet))
            {
                _sheet.SetParent(pool.Group);
                _sheet.LocalScale = Vector3.One;
                pool.Despawn(_sheet);
            }
            else Destroy(_sheet.GameObject);
        }
    }
}
