using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Gameplay.CameraRig;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Framework;

namespace ReamRunner.Gameplay.Player;

/// <summary>
/// The roll of paper the user steers. Its size is its store of paper: sheets raise
/// <see cref="currentScale"/>, every rendered frame drains it, and running out is death, which
/// completes the level (won in a finish zone or on a bonus level) or offers a revive.
/// Steering, barriers and boosters act on it from outside through its public members.
/// </summary>
public class Player : Component
{
    public const string DeathTag = "Death";
    public const string FinishTag = "Finish";
    public const int PaperLayer = LayerMask.Paper;
    public const int CoinsLayer = LayerMask.Coins;

    public const int VibraTake = 0;
    public const int VibraFinish = 1;
    public const int VibraDeath = 2;

    private const float DeathShrinkSeconds = 0.25f;
    // The visible size trails the true one by this many fixed steps' worth per frame.
    private const float ScaleFollowRate = 5f;
    // The frame rate at which the damage amounts are authored.
    private const float DamageFramesPerSecond = 60f;
    // A wall closer than this ahead of the roll's centre, when it runs dry, is what stopped it.
    private const float WallAheadReach = 0.6f;
    // Below this share of its speed the roll stands against something in its way: only walls and blocks stop it.
    private const float StalledSpeedShare = 0.1f;
    /// <summary>A roll that ran dry after standing this long against a wall or block lost its run to it.</summary>
    public const float WallStallSeconds = 1f;

    // ---- set in the template ------------------------------------------------------------------
    public MeshRenderer? materialRenderer;
    public GameObject? speedAura;
    public GameObject? magnetAura;
    public ParticleSystem? upgradeFx;
    public Animator? meshAnimator;
    public FollowPlayer? followPart;
    public BarriersTagsMap barriersTagsMap = new();
    public Prefab? paperTakeFX;
    public Transform? paperTakeFXSpawnPos;
    public float paperTakeFXFrequency = 0.15f;
    /// <summary>The body that moves; game flow removes it in the building scene.</summary>
    public Rigidbody? rb;
    public Collider? collectCollider;
    public Collider? magnetCollider;
    public Vector3 buildingPos;
    /// <summary>Visual root, moved by game flow in the building scene.</summary>
    public GameObject? Root;

    // ---- run-time state -----------------------------------------------------------------------
    public float currentScale;
    public float xScale;
    public float currentZSpeed;
    public float speed;
    /// <summary>Extra loss per frame while touching a barrier (barriers write it).</summary>
    public float barrierDamage;
    public bool usedRevive;
    /// <summary>Barriers are ignored while true.</summary>
    public bool immortal;
    public FinishZone? currentFinishZone;
    public float lastPaperFXSpawnTime;

    public ReactiveProperty<float> speedBooster { get; } = new();
    public ReactiveProperty<bool> magnetBooster { get; } = new();
    public ReactiveCommand OnDeath { get; } = new();
    /// <summary>Why the last run ended, set before <see cref="OnDeath"/> fires; None while alive.</summary>
    public PlayerDeathCause DeathCause { get; private set; }
    /// <summary>Where along the track the last run ended.</summary>
    public float DeathZ { get; private set; }

    /// <summary>Subscriptions that end with this player; other components add theirs.</summary>
    public CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>The running life cycle; cleared at death.</summary>
    public CompositeDisposable DeathDisposables { get; } = new();

    /// <summary>Dead since the last start or revive: a second death in a row does nothing.</summary>
    public bool IsDead { get; private set; }

    private CConfig _config = null!;
    private CGame _game = null!;
    private CData _data = null!;
    private CGameAds _ads = null!;
    private CVibrationsManager _vibra = null!;
    private CCollection _collection = null!;
    private bool _dying;
    private float _stalledSeconds;
    private readonly EnablePeriod _enabled = new();
    private Texture2D? _ownTexture;
    private bool _ownTextureKept;
    private int _pendingPaperFx;
    private Action? _paperFxStep;

    private CoreConfig Core => _config.Core;

    protected override void OnEnable() => Run(EnableAsync());

    protected override void OnDisable()
    {
        _enabled.End();
        LifetimeDisposables.Clear();
    }

    private async Task EnableAsync()
    {
        var period = _enabled.Begin();
        _config = await App.Common.ResolveAsync<CConfig>();
        _game = await App.Common.ResolveAsync<CGame>();
        _collection = await App.Common.ResolveAsync<CCollection>();
        _data = await App.Common.ResolveAsync<CData>();
        await App.Common.ResolveAsync<CDamagePopupInfo>();
        if (!period.IsCurrent) return;

        _collection.SelectedItem.Subscribe(this, static (item, p) => p.OnSelectedItem(item)).AddTo(LifetimeDisposables);
        _game.BonusLevel.Subscribe(this, static (bonus, p) => p.OnBonusLevel(bonus)).AddTo(LifetimeDisposables);
        xScale = Transform.LocalScale.X;
        _data.StartSizeUpgradeLvl.Subscribe(this, static (level, p) => p.ApplyStartSize(level)).AddTo(LifetimeDisposables);

        _ads = await App.Common.ResolveAsync<CGameAds>();
        _vibra = await Modules.All.ResolveAsync<CVibrationsManager>();
        await App.Common.ResolveAsync<CCamera>();
        if (!period.IsCurrent) return;

        // The follower copies the body's position without its scale.
        if (followPart is not null)
        {
            followPart.Transform.SetParent(Transform.Parent);
            followPart.Transform.LocalScale = Vector3.One;
        }

        usedRevive = false;
        speedBooster.Value = 0f;

        speedBooster.Subscribe(this, static (v, p) => p.OnSpeedBooster(v)).AddTo(LifetimeDisposables);
        magnetBooster.Subscribe(this, static (m, p) => p.OnMagnet(m)).AddTo(LifetimeDisposables);
        _data.SpeedUpgradeLvl.Subscribe(this, static (level, p) => p.ApplySpeedUpgrade(level)).AddTo(LifetimeDisposables);
        collectCollider?.OnTriggerEnterAsObservable().Subscribe(this, static (other, p) => p.OnContact(other)).AddTo(LifetimeDisposables);
        _game.StartGameplay.Subscribe(this, static (_, p) => p.LifeCycle()).AddTo(LifetimeDisposables);
        _game.Revive.Subscribe(this, static (_, p) => p.Revive()).AddTo(LifetimeDisposables);
    }

    // ---- public operations ----------------------------------------------------------------------

    public void MoveToBuildingPos() => Transform.Position = buildingPos;

    public void OnUpgrade() => upgradeFx?.Play();

    /// <summary>Size at the start of a run for a start-size upgrade level.</summary>
    public static float StartSize(CoreConfig core, int startSizeLevel) =>
        core.playerStartScale + core.playerStartScale * core.startSizeUpgradeStep * startSizeLevel;

    // ---- reactive handlers ----------------------------------------------------------------------

    private void ApplyStartSize(int level)
    {
        currentScale = StartSize(Core, level);
        Transform.LocalScale = new Vector3(xScale, currentScale, currentScale);
    }

    private void ApplySpeedUpgrade(int level)
    {
        currentZSpeed = speed = Core.playerSpeed + Core.playerSpeed * Core.speedUpgradeStep * level;
    }

    private void OnSpeedBooster(float boost)
    {
        speed = currentZSpeed + boost;
        speedAura?.SetActive(boost > 0f);
        if (rb is null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, v.Y, speed);
    }

    private void OnMagnet(bool active)
    {
        magnetCollider?.GameObject.SetActive(active);
        magnetAura?.SetActive(active);
    }

    private void OnSelectedItem(CollectionItem? item)
    {
        if (!_game.BonusLevel.Value && item is not null) SetTexture(item.PlayerTexture);
    }

    private void OnBonusLevel(bool bonus)
    {
        if (bonus) SetTexture(Core.bonusPlayerTexture);
        else if (_collection.SelectedItem.Value is { } item) SetTexture(item.PlayerTexture);
    }

    // A skin without a texture of its own leaves the roll in the paper it was made with.
    private void SetTexture(Texture2D? texture)
    {
        if (materialRenderer is null) return;
        var material = materialRenderer.Material;
        if (!_ownTextureKept)
        {
            _ownTexture = material.MainTexture;
            _ownTextureKept = true;
        }
        material.MainTexture = texture ?? _ownTexture;
    }

    // ---- life cycle -----------------------------------------------------------------------------

    private void LifeCycle()
    {
        // One life cycle at a time: a second start must not double the drain.
        DeathDisposables.Clear();
        IsDead = false;
        _dying = false;
        DeathCause = PlayerDeathCause.None;
        _stalledSeconds = 0f;
        WarmPaperEffects();
        var tick = Observable.EveryUpdate().Subscribe(this, static (_, p) => p.Tick());
        LifetimeDisposables.Add(tick);
        DeathDisposables.Add(tick);
    }

    /// <summary>
    /// Once per rendered frame. The damages are amounts per frame at 60 frames per second, scaled by
    /// this frame's length, so the drain per second is the same at every frame limit.
    /// </summary>
    private void Tick()
    {
        float timeDamage = _data.CurrentTimeDamage.Value;
        float frames = Time.DeltaTime * DamageFramesPerSecond;
        currentScale = MathF.Min(currentScale, Core.maxPlayerScale);
        if (currentScale < timeDamage)
        {
            Death();
            return;
        }
        currentScale -= (timeDamage + barrierDamage) * frames;
        if (rb is { IsKinematic: false } body && body.Velocity.Z < StalledSpeedShare * speed) _stalledSeconds += Time.DeltaTime;
        if (currentFinishZone is not null) currentScale -= currentFinishZone.timeDamage * frames;

        // The collider follows the visible size, so it closes the same share of the gap per second at
        // every frame limit: a 60th of a second closes the authored share, longer frames compound it.
        var target = new Vector3(xScale, currentScale, currentScale);
        float follow = 1f - MathF.Pow(1f - Time.FixedDeltaTime * ScaleFollowRate, frames);
        Transform.LocalScale = VectorSlerp.Slerp(Transform.LocalScale, target, follow);
    }

    private void OnContact(Collider other)
    {
        var go = other.GameObject;
        if (other.CompareTag(DeathTag))
        {
            if (_dying || IsDead) return;
            _dying = true;
            Transform.DOScale(Vector3.Zero, DeathShrinkSeconds).OnComplete(Death);
        }
        else if (go.Layer == PaperLayer)
        {
            if (!TrackItems.IsOnTrack(go)) return;
            VibrationHelper.PlayVibra(VibraTake, _vibra);
            TrackItems.Take(go);
            currentScale += Core.paperAdd;
            _data.LevelPaperCollected.Add(1);
            QueuePaperEffect();
        }
        else if (go.Layer == CoinsLayer)
        {
            if (!TrackItems.IsOnTrack(go)) return;
            VibrationHelper.PlayVibra(VibraTake, _vibra);
            TrackItems.Take(go);
            _data.Money.Add(1);
            _game.CurrentReward.Add(1);
        }
        else if (other.CompareTag(FinishTag))
        {
            VibrationHelper.PlayVibra(VibraFinish, _vibra);
            currentFinishZone = other.GetComponentInParent<FinishZone>();
        }
    }

    // Without a particle system to measure, an effect is taken to live this long.
    private const float PaperFxFallbackSeconds = 1f;

    /// <summary>As many effects as sheets taken back to back keep alive at once, one per <see cref="paperTakeFXFrequency"/>.</summary>
    public void WarmPaperEffects()
    {
        // Topped up at every start: a pool warmed for an earlier level may hold fewer than this one needs.
        // Made before play: the first burst of sheets would otherwise make it mid-run.
        _paperFxStep ??= PaperEffectStep;
        if (paperTakeFX is null || !PoolManager.Pools.TryGetValue(ScenePools.Shared, out var pool)) return;
        // The last burst may start at the end of the effect's duration and its scraps live their longest.
        var first = pool.Spawn(paperTakeFX, Transform);
        float lives = first.GameObject.GetComponent<ParticleSystem>() is { } ps ? ps.Duration + ps.StartLifetime.Max : PaperFxFallbackSeconds;
        pool.Despawn(first);
        int count = (int)MathF.Ceiling(lives / MathF.Max(paperTakeFXFrequency, Time.FixedDeltaTime)) + 1;
        pool.Prewarm(paperTakeFX, count, Transform);
    }

    /// <summary>One effect per sheet, queued so that a burst of sheets shows them one after another.</summary>
    private void QueuePaperEffect()
    {
        if (TrySpawnPaperEffect()) return;
        if (_pendingPaperFx++ == 0) Await.NextFrame().OnCompleted(_paperFxStep ??= PaperEffectStep);
    }

    // Once a frame while effects wait: at most one leaves per interval, so a counter stands for the queue.
    private void PaperEffectStep()
    {
        if (!IsAlive || _pendingPaperFx == 0) return;
        if (TrySpawnPaperEffect()) _pendingPaperFx--;
        if (_pendingPaperFx > 0) Await.NextFrame().OnCompleted(_paperFxStep!);
    }

    private bool TrySpawnPaperEffect()
    {
        if (Time.GameTime - lastPaperFXSpawnTime < paperTakeFXFrequency) return false;
        if (paperTakeFX is not null)
        {
            var at = (paperTakeFXSpawnPos ?? Transform).Position + new Vector3(0f, currentScale, 0f);
            // Pooled where the scene has the shared pool: a burst of sheets would otherwise build a new effect each.
            if (PoolManager.Pools.TryGetValue(ScenePools.Shared, out var pool)) pool.Spawn(paperTakeFX, at, Quaternion.Identity, Transform);
            else Instantiate(paperTakeFX, at, Quaternion.Identity, Transform);
        }
        lastPaperFXSpawnTime = Time.GameTime;
        return true;
    }

    private void ReportRunEnd()
    {
        // Metres from the beginning of the start tile, the way the level lays its tiles out.
        float trackStart = (_game.CurrentLevel.Value?.Transform.Position.Z ?? 0f) + Level.FirstSpawnPos;
        float multiplier = currentFinishZone?.zoneCoef ?? 1f;
        DevToDevHelper.Track.RunEnd(_data.CurrentLevelNumber.Value, DeathCause.Name(), DeathZ - trackStart, multiplier);
    }

    private void Death()
    {
        // The shrink of a death trigger and the drain can both end the run; it ends once.
        if (IsDead) return;
        IsDead = true;
        DeathCause = _dying ? PlayerDeathCause.Trap
            : currentFinishZone is not null ? PlayerDeathCause.Finished
            : barrierDamage > 0f ? PlayerDeathCause.Saw
            : _stalledSeconds >= WallStallSeconds || WallAhead() ? PlayerDeathCause.Wall
            : PlayerDeathCause.Drained;
        DeathZ = Transform.Position.Z;
        _dying = false;
        ReportRunEnd();

        VibrationHelper.PlayVibra(VibraDeath, _vibra);
        if (rb is not null) rb.IsKinematic = true;
        DeathDisposables.Clear();
        currentScale = 0f;
        OnDeath.Execute(Unit.Default);

        if (currentFinishZone is not null)
        {
            _game.CurrentMultiplier.Value = currentFinishZone.zoneCoef;
            _game.OnLevelCompleted.Execute(true);
            return;
        }

        _game.CurrentMultiplier.Value = 1f;
        int frequency = Core.bonusLevelFrequency;
        bool bonus = frequency > 0 && LevelRules.IsBonusLevel(_data.CurrentLevelNumber.Value, frequency);
        if (!bonus && !usedRevive && _ads.CanShowRewarded.Value)
        {
            if (UIManagerX.Windows.Resolve<CUIRevive>() is { } revive)
            {
                revive.Open.Execute(Unit.Default);
                return;
            }
            // Without the window nobody would end the level: fail it instead of hanging.
            Debug.LogWarning("[Player] The revive window is not registered; the level fails");
        }
        _game.OnLevelCompleted.Execute(bonus);
    }

    /// <summary>A wall right in front of the roll: it ran dry pressed against it.</summary>
    private bool WallAhead()
    {
        int mask = LayerMask.GetMask(Steering.SInputHandler.ObstacleLayer);
        return Engine.Physics.Physics.Raycast(Transform.Position, Vector3.UnitZ, WallAheadReach, mask);
    }

    private void Revive()
    {
        usedRevive = true;
        immortal = true;
        Observable.Timer(TimeSpan.FromSeconds(Core.immortalAfterRevive))
            .Subscribe(this, static (_, p) => p.immortal = false)
            .AddTo(LifetimeDisposables);

        Transform.DOKill();
        ApplyStartSize(_data.StartSizeUpgradeLvl.Value);

        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(0f, 0f, speed);
        }
        LifeCycle();
    }
}
