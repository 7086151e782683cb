using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Framework.Infos;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Vibrations;
using PlayerBody = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Gameplay.Boosters;

/// <summary>
/// Reacts to the boosters the player runs into — a magnet, extra speed, a chest of coins — and,
/// while the magnet is on, pulls everything that enters its reach to the player as a coin.
/// </summary>
public class SBoostersHandler : BaseSystem
{
    public const string ChestOpenTrigger = "open";
    private const int PullVibration = 0;
    private const float PullSeconds = 0.3f;
    // Coins pulled at once by one magnet: a few rows of them, each a third of a second in flight.
    private const int PullWarmCount = 8;
    private const int MagnetTimerWarmCount = 2;
    private const int MagnetFxWarmCount = 2;

    /// <summary>Effect shown where a magnet booster was taken.</summary>
    public Prefab? collectMagnetFX;

    private readonly List<OneShotTimer> _magnetTimers = new();
    private OneShotTimer? _speedTimer;
    private Action? _magnetOff;
    private readonly List<Pull> _pulls = new();
    private CConfig? _config;
    private CData? _data;
    private CVibrationsManager? _vibra;
    private CGame? _game;
    private PlayerBody? _player;
    private int _obstacleLayer = -1;

    protected override async Task OnSystemEnable()
    {
        _config = await App.Common.ResolveAsync<CConfig>();
        _data = await App.Common.ResolveAsync<CData>();
        _vibra = await Modules.All.ResolveAsync<CVibrationsManager>();
        _game = await App.Common.ResolveAsync<CGame>();
        _obstacleLayer = LayerMask.NameToLayer("Obstacle");

        _player = _game.Player.Value;
        if (_player is null) return;
        WarmUp();
        if (_player.collectCollider is { } collect)
            Both(collect.OnTriggerEnterAsObservable().Subscribe(this, static (c, s) => s.OnBoosterContact(c)));
        if (_player.magnetCollider is { } magnet)
            Both(magnet.OnTriggerEnterAsObservable().Subscribe(this, static (c, s) => s.OnMagnetPull(c)));
    }

    /// <summary>Ends with the player and with this enabling, whichever comes first.</summary>
    private void Both(IDisposable subscription)
    {
        subscription.AddToBoth(LifetimeDisposables, _player!.LifetimeDisposables);
    }

    private void OnBoosterContact(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(TrackTags.MagnetBoost)) TakeMagnet(other);
        else if (go.CompareTag(TrackTags.SpeedBoost)) TakeSpeed(other);
        else if (go.CompareTag(TrackTags.ChestBoost)) OpenChest(other);
    }

    private void TakeMagnet(Collider booster)
    {
        var player = _player!;
        var at = booster.Transform.Position;
        TrackItems.Take(booster.GameObject);
        player.magnetBooster.Value = true;
        // Each magnet keeps its own timer: the earliest to fire switches the magnet off.
        MagnetTimer().Start(TimeSpan.FromSeconds(_config!.Core.magnetBoosterDuration));
        if (collectMagnetFX is null) return;
        if (PoolManager.Pools.TryGetValue(ScenePools.Shared, out var pool))
            pool.Spawn(collectMagnetFX, at, Quaternion.Identity).SetParent(null); // in the scene, as an instance would be
        else EngineObject.Instantiate(collectMagnetFX, at, Quaternion.Identity);
    }

    private OneShotTimer MagnetTimer()
    {
        foreach (var timer in _magnetTimers)
            if (!timer.IsRunning) return timer;
        var fresh = new OneShotTimer(_magnetOff!);
        _magnetTimers.Add(fresh);
        Both(fresh);
        return fresh;
    }

    private void TakeSpeed(Collider booster)
    {
        var bonus = booster.GameObject.GetComponent<SpeedBonus>();
        if (bonus is null)
        {
            Debug.LogWarning($"[SBoostersHandler] Speed booster '{booster.GameObject.Name}' has no SpeedBonus.");
            return;
        }
        var player = _player!;
        player.speedBooster.Value = bonus.SpeedBooster;
        booster.Enabled = false; // the pad stays visible
        // A second booster starts the time over.
        _speedTimer!.Start(TimeSpan.FromSeconds(bonus.SpeedBoosterDuration));
    }

    /// <summary>The timers, pulls and the magnet's effect a run may use, made at its start.</summary>
    private void WarmUp()
    {
        var player = _player!;
        _magnetOff = () => player.magnetBooster.Value = false;
        _magnetTimers.Clear();
        for (int i = 0; i < MagnetTimerWarmCount; i++) MagnetTimer();
        _speedTimer = new OneShotTimer(() => player.speedBooster.Value = 0f);
        Both(_speedTimer);
        WarmPulls();
        WarmMagnetBursts();
    }

    /// <summary>The magnet's effects a run may show at once; the lobby makes them, play start tops them up.</summary>
    public void WarmMagnetBursts()
    {
        if (collectMagnetFX is not null && PoolManager.Pools.TryGetValue(ScenePools.Shared, out var pool) && !pool.IsDestroyed)
            pool.Prewarm(collectMagnetFX, MagnetFxWarmCount);
    }

    private void OpenChest(Collider chest)
    {
        chest.GameObject.GetComponentInChildren<Animator>()?.SetTrigger(ChestOpenTrigger);
        int coins = _config!.Core.chestBoosterCoins;
        _game!.CurrentReward.Add(coins);
        _data!.Money.Add(coins);
    }

    private void OnMagnetPull(Collider other)
    {
        var go = other.GameObject;
        if (go.Layer == _obstacleLayer) return;
        VibrationHelper.PlayVibra(PullVibration, _vibra);
        // Flies to where the player is now, not where it will be.
        var to = _player!.Transform.Position;
        foreach (var pull in _pulls)
            if (pull.TryStart(other.Transform, to)) return;
        var fresh = new Pull(this);
        _pulls.Add(fresh);
        fresh.TryStart(other.Transform, to);
    }

    private void WarmPulls()
    {
        while (_pulls.Count < PullWarmCount)
        {
            var pull = new Pull(this);
            pull.Warm();
            _pulls.Add(pull);
        }
    }

    /// <summary>A coin flying to the player; used again for another coin once it has landed.</summary>
    private sealed class Pull
    {
        private readonly SBoostersHandler _owner;
        private readonly Action _landed;
        private readonly Func<Vector3> _get;
        private readonly Action<Vector3> _set;
        private Transform? _coin;
        private EngineObject? _level;
        private Tweener? _tween;

        public Pull(SBoostersHandler owner)
        {
            _owner = owner;
            _landed = Land;
            _get = () => _coin!.Position;
            _set = v =>
            {
                if (StillThere) _coin!.Position = v;
            };
        }

        // The coin's tile goes back to the track pool with its level and may lie in the next one by
        // the time a pull begun before a restart ends: that coin is not this pull's.
        private bool StillThere => TrackItems.IsOnTrack(_coin!.GameObject) && _owner._game?.CurrentLevel.Value == _level;

        /// <summary>Makes the tween now and stops it at once, so the first pull in play makes nothing.</summary>
        public void Warm() => (_tween = DOTween.To(_get, _set, Vector3.Zero, PullSeconds).OnComplete(_landed)).Kill();

        public bool TryStart(Transform coin, Vector3 to)
        {
            if (_tween is null) _tween = DOTween.To(_get, _set, to, PullSeconds).OnComplete(_landed);
            else if (!_tween.TryReplay(to)) return false; // still flying
            _coin = coin;
            _level = _owner._game?.CurrentLevel.Value;
            _tween.SetTarget(coin);
            return true;
        }

        private void Land()
        {
            // Collected on the way in this very frame: the player has paid for it already.
            if (!StillThere) return;
            TrackItems.Take(_coin!.GameObject);
            _owner._data!.Money.Add(1);
            _owner._game!.CurrentReward.Add(1);
        }
    }
}
