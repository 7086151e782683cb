using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Input;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Framework;

namespace ReamRunner.Gameplay.Building;

/// <summary>
/// The paper building of the finale. While the finger is down, the sheets collected in the level
/// fly one by one from the player into the building and each one that lands shows the next part;
/// the progress carries over between levels. A complete building is lit by a match, greys,
/// dissolves and sinks, and leaves a chest behind.
/// </summary>
public partial class PaperBuilding : Component
{
    public const string DefaultPoolName = "Shared";
    public const string OpenTrigger = "open";

    private const float MinFallSpeed = 1f, MaxFallSpeed = 2f;
    private const float TestMatchDelay = 1f;

    public Prefab? paperPrefab;
    public Prefab? matchPrefab;
    public Prefab? firePrefab;
    public Prefab? chestPrefab;
    public float rotatingPaperYOffset = 0.254119f;
    public float paperFlyTime = 2f;
    public float matchFlyTime = 3f;
    public float paperThrowPeriod = 0.1f;
    public float burningTime = 5f;
    public Vector3 burningStartScale = new(0.1f);
    public Vector3 burningMaxScale = Vector3.One;
    public Material? burnMat;
    public int curveRes = 20;
    public int rotationsCount = 3;
    public bool test;
    public Transform? startObj;

    /// <summary>The scene's shared pool, looked up by this name.</summary>
    public string poolName = DefaultPoolName;

    private CData? _data;
    private CGame? _game;
    private CInput? _input;
    private CVibrationsManager? _vibra;
    private SpawnPool? _pool;
    private int _partsCollected;
    private int _partsActivated;
    private Task _enabling = Task.CompletedTask;
    private Tweener? _shrink;
    private Transform? _shrinking;
    private readonly List<Flight> _flights = new();
    private BuildRoutine? _routine;
    // The parts' authored slots, taken before their first burning, for standing again as built.
    private readonly List<Material?[]> _ownMaterials = new();
    private bool _burnMatSpent;

    // Bumped by every enabling: a routine from an earlier run stops at its next wait.
    private int _run;

    public Vector3 startPos;
    public Vector3 startScale;
    public GameObject? fireFX;
    public GameObject? chestGO;
    public Match? match;
    public Material? bm;
    public readonly List<float> origYPoses = new();
    public readonly List<float> randomFallSpeed = new();

    public bool IsBurning { get; private set; }
    public bool IsBuilding { get; private set; }

    /// <summary>Parts already given a sheet in flight.</summary>
    public int PartsCollected => _partsCollected;

    /// <summary>Parts shown.</summary>
    public int PartsActivated => _partsActivated;

    protected override void OnEnable()
    {
        _enabling = test ? EnableForTest() : EnableAsync();
        _enabling.Forget();
    }

    protected override void Start()
    {
        if (test) _pool = PoolManager.Pools[poolName];
    }

    protected override void Update()
    {
        if (!test || !Engine.Input.GetKeyDown(KeyCode.Z)) return;
        OnEnable();
        StartBuilding();
    }

    private Task EnableAsync()
    {
        int run = ++_run;
        IsBurning = IsBuilding = false;
        _pool = PoolManager.Pools[poolName];
        // Present contracts are taken as they are: a building enabled at every visit makes no
        // waits for them, and no state for a routine that would not wait.
        _data = App.Common.Resolve<CData>();
        _game = App.Common.Resolve<CGame>();
        _input = Modules.All.Resolve<CInput>();
        _vibra = Modules.All.Resolve<CVibrationsManager>();
        if (_data is null || _game is null || _input is null || _vibra is null) return ResolveThenEnable(run);
        Enable(run);
        return Task.CompletedTask;
    }

    private async Task ResolveThenEnable(int run)
    {
        _data ??= await App.Common.ResolveAsync<CData>();
        _game ??= await App.Common.ResolveAsync<CGame>();
        _input ??= await Modules.All.ResolveAsync<CInput>();
        _vibra ??= await Modules.All.ResolveAsync<CVibrationsManager>();
        Enable(run);
    }

    private void Enable(int run)
    {
        if (run != _run || IsDestroyed) return;

        if (_game!.Player.Value is { } player)
        {
            startPos = player.Transform.Position;
            startScale = player.Transform.LocalScale;
        }
        int stored = _data!.CurrentBuildingPartsCollected.Value;
        _partsCollected = _partsActivated = Math.Clamp(stored, 0, PartsCount);
        // More parts than this building has is a damaged save (the store knows no building's size):
        // it is built to the top, and the screens and the save say so too, not "126%".
        if (stored > PartsCount)
        {
            Debug.LogError($"[PaperBuilding] Stored parts collected ({stored}) are more than the building's {PartsCount}; {PartsCount} is used.");
            _data.CurrentBuildingPartsCollected.Value = PartsCount;
        }
        ResetParts();
        // While the player rolls in, not when the first sheet leaves.
        PrepareFlights();
    }

    /// <summary>
    /// As many flights and sheets as can be in the air at once (and one landing while the next
    /// leaves), made before the throws rather than by them.
    /// </summary>
    private void PrepareFlights()
    {
        int inAir = paperThrowPeriod > 0f ? (int)MathF.Ceiling(paperFlyTime / paperThrowPeriod) + 2 : 1;
        while (_flights.Count < inAir) NewFlight(paperFlyTime);
        if (paperPrefab is not null && _pool is not null) _pool.Prewarm(paperPrefab, inAir, PlayerParent);
    }

    private Task EnableForTest()
    {
        ++_run;
        IsBurning = IsBuilding = false;
        startPos = startObj?.Position ?? Transform.Position;
        startScale = Vector3.One;
        _partsCollected = _partsActivated = 0;
        Transform.LocalScale = Vector3.One;
        ClearEffects();
        ResetParts();
        return Task.CompletedTask;
    }

    // A fresh copy of the burn material; parts of an earlier burning go back up and take it.
    private void ResetParts()
    {
        // A copy no part has worn yet is as fresh as a new one.
        if (bm is null || _burnMatSpent)
        {
            bm = burnMat?.Clone();
            _burnMatSpent = false;
        }
        bool burnedBefore = origYPoses.Count == PartsCount && PartsCount > 0;
        for (int i = 0; i < PartsCount; i++)
        {
            var part = gameObjects[i];
            if (burnedBefore)
            {
                var p = part.Transform.Position;
                part.Transform.Position = new Vector3(p.X, origYPoses[i], p.Z);
                GiveBurnMaterial(part);
            }
            part.SetActive(i < _partsCollected);
        }
    }

    private void ClearEffects()
    {
        if (match is not null) Destroy(match.GameObject);
        if (fireFX is not null) Destroy(fireFX);
        if (chestGO is not null) Destroy(chestGO);
        match = null;
        fireFX = chestGO = null;
    }

    /// <summary>Called by game flow once the player has rolled in: the user may now hold to build.</summary>
    public void StartBuilding()
    {
        IsBuilding = true;
        PrepareFlights();
        if (!test) UIManagerX.Windows.Resolve<CUIBuilding>()?.ShowHoldToBuild.Execute(true);
        // One routine serves visit after visit; one still waiting on an earlier run ends on its own.
        if (_routine is not { Idle: true }) _routine = new BuildRoutine(this);
        _routine.Start(_run);
    }

    /// <summary>
    /// Ends the visit before the building is kept for a later one: its routines stop, sheets in the
    /// air go back to the pool without counting, match, fire and chest go, and a burned building
    /// stands again as built, with its own materials, as a new one would.
    /// </summary>
    public void Park()
    {
        ++_run;
        IsBurning = IsBuilding = false;
        foreach (var flight in _flights) flight.Ground();
        _shrink.Kill();
        _shrink?.SetTarget(null);
        _shrinking = null;
        ClearEffects();
        if (origYPoses.Count == PartsCount && PartsCount > 0)
        {
            for (int i = 0; i < PartsCount; i++)
            {
                var part = gameObjects[i];
                var p = part.Transform.Position;
                part.Transform.Position = new Vector3(p.X, origYPoses[i], p.Z);
                if (i < _ownMaterials.Count && RendererOf(part) is { } renderer) renderer.SharedMaterials = _ownMaterials[i];
            }
        }
        origYPoses.Clear();
        randomFallSpeed.Clear();
    }

    private bool Stale(int run) => run != _run || IsDestroyed;

    private void SpawnMatch(Vector3 at, Transform? parent)
    {
        if (matchPrefab is null)
        {
            Debug.LogError($"[PaperBuilding] {GameObject.Name} has no match template");
            return;
        }
        var go = Instantiate(matchPrefab, at, Quaternion.Identity, parent);
        match = go.GetComponent<Match>() ?? go.AddComponent<Match>();
        match.paperBuilding = this;
    }

    private Transform? PlayerParent => test ? null : _game?.Player.Value?.Transform.Parent;

    private Vector3 PlayerLocalScale => _game?.Player.Value?.Transform.LocalScale ?? Vector3.Zero;

    /// <summary>The next part to give a sheet; counts it as collected.</summary>
    public GameObject GetNextPartToActivate() => gameObjects[_partsCollected++];

    /// <summary>Shows the next part and stores the progress.</summary>
    public void ActivateNextPart()
    {
        // Only a part given a sheet: a sheet counted as landed on leaving the game must not count again when it arrives.
        if (_partsActivated >= _partsCollected) return;
        gameObjects[_partsActivated].SetActive(true);
        _partsActivated++;
        if (!test && _data is not null) _data.CurrentBuildingPartsCollected.Value = _partsActivated;
    }

    /// <summary>Counts every sheet still in flight as landed, for a game that leaves the building now.</summary>
    public void LandSheetsInFlight()
    {
        while (_partsActivated < _partsCollected) ActivateNextPart();
    }

    private void ThrowPaper(Vector3 from)
    {
        var part = GetNextPartToActivate();
        var p2 = part.Transform.Position + new Vector3(0f, rotatingPaperYOffset, 0f);
        if (paperPrefab is not null && _pool is not null)
        {
            var sheet = _pool.Spawn(paperPrefab, from, Quaternion.Identity, PlayerParent);
            FlyAlongArc(sheet, from, p2, paperFlyTime, activate: true, onFinish: null);
        }
        else
        {
            ArriveWithoutSheet().Forget();
        }
        if (!test) VibrationHelper.PlayVibra(0, _vibra);
        ShrinkPlayer();
    }

    // Without a sheet to show, the part still appears when its sheet would have landed.
    private async Task ArriveWithoutSheet()
    {
        await Await.Seconds(paperFlyTime, DestroyToken);
        ActivateNextPart();
    }

    // Raised over the midpoint by half the distance: a throw that arcs higher the farther it goes.
    private void ArcTo(BezierCurve curve, Vector3 from, Vector3 to)
    {
        var p1 = (from + to) * 0.5f + new Vector3(0f, Vector3.Distance(from, to) * 0.5f, 0f);
        curve.BuildCurve(from, p1, to, curveRes);
    }

    /// <summary>A flight that has landed, else a new one, for a flight of <paramref name="time"/> seconds.</summary>
    private Flight FreeFlight(float time)
    {
        foreach (var f in _flights)
            if (f.IsFree(time, curveRes)) return f;
        return NewFlight(time);
    }

    private Flight NewFlight(float time)
    {
        var flight = new Flight(this, time, curveRes);
        _flights.Add(flight);
        return flight;
    }

    // The player empties in as many equal steps as it brought sheets.
    private void ShrinkPlayer()
    {
        if (test || _game?.Player.Value is not { } player || _data is null) return;
        int n = _data.LevelPaperCollected.Value;
        if (n <= 0) return;
        // The previous step ends where it was headed, so every step takes exactly its share.
        _shrink.Kill(complete: true);
        var t = player.Transform;
        var s = t.LocalScale;
        if (s.Y <= float.Epsilon) return;
        var target = new Vector3(startScale.X, MathF.Max(s.Y - startScale.Y / n, 0f), MathF.Max(s.Z - startScale.Z / n, 0f));
        // One tween for every step of every visit: it scales whichever player is rolling.
        _shrinking = t;
        if (_shrink is not null && _shrink.SetTarget(t).TryReplay(target)) return;
        _shrink = DOTween.To(ShrinkingScale, SetShrinkingScale, target, paperThrowPeriod).SetTarget(t);
    }

    private Vector3 ShrinkingScale() => _shrinking?.LocalScale ?? Vector3.Zero;

    private void SetShrinkingScale(Vector3 scale)
    {
        if (_shrinking is not null) _shrinking.LocalScale = scale;
    }

    private void FlyAlongArc(Transform obj, Vector3 from, Vector3 to, float time, bool activate, Action? onFinish)
    {
        var flight = FreeFlight(time);
        ArcTo(flight.Curve, from, to);
        if (flight.Curve.Points.Length == 0 || obj.IsDestroyed)
        {
            Arrive(obj, activate, onFinish);
            return;
        }
        if (flight.Fly(obj, activate, onFinish)) return;
        // Its tween has not let go yet: a new flight takes the throw.
        flight = NewFlight(time);
        ArcTo(flight.Curve, from, to);
        flight.Fly(obj, activate, onFinish);
    }

    private void Arrive(Transform obj, bool activate, Action? onFinish)
    {
        if (activate) ActivateNextPart();
        onFinish?.Invoke();
        PutAway(obj);
    }

    // A sheet goes back to the pool; the match is not the pool's.
    private void PutAway(Transform obj)
    {
        if (obj.IsDestroyed) return;
        if (_pool is not null && _pool.IsSpawned(obj))
        {
            obj.SetParent(_pool.Group);
            _pool.Despawn(obj);
        }
        else
        {
            Destroy(obj.GameObject);
        }
    }

    /// <summary>Sends the waiting match into a random part; it lights the building where it lands.</summary>
    public void LaunchMatch()
    {
        if (match is null || match.IsFlying || PartsCount == 0) return;
        var part = gameObjects[GameRandom.Cosmetic.Range(0, PartsCount)];
        var target = part.Transform.Position + new Vector3(0f, rotatingPaperYOffset, 0f);
        match.IsFlying = true;
        FlyAlongArc(match.Transform, startPos, target, matchFlyTime, activate: false, () => StartBurning(null, target));
    }

    /// <summary>Sets the building alight at <paramref name="startPoint"/>; a second call while burning does nothing.</summary>
    public void StartBurning(GameObject? firstPaper, Vector3 startPoint)
    {
        if (IsBurning) return;
        IsBurning = true;

        if (firePrefab is not null)
        {
            fireFX = Instantiate(firePrefab, PlayerParent);
            fireFX.Transform.Position = startPoint;
            fireFX.Transform.LocalScale = burningStartScale;
        }

        origYPoses.Clear();
        randomFallSpeed.Clear();
        bool firstBurning = _ownMaterials.Count == 0;
        _burnMatSpent = true;
        foreach (var part in gameObjects)
        {
            if (firstBurning) _ownMaterials.Add(RendererOf(part)?.SharedMaterials ?? []);
            GiveBurnMaterial(part);
            origYPoses.Add(part.Transform.Position.Y);
            randomFallSpeed.Add(GameRandom.Cosmetic.Range(MinFallSpeed, MaxFallSpeed));
        }

        BurnAsync(_run).Forget();

        if (fireFX is not null)
        {
            fireFX.Transform.DOMove(Transform.Position, burningTime);
            fireFX.Transform.DOScale(burningMaxScale, burningTime);
        }
    }

    // Parts are authored with two material slots; both burn.
    private void GiveBurnMaterial(GameObject part)
    {
        if (bm is null || RendererOf(part) is not { } renderer) return;
        var slots = renderer.SharedMaterials;
        for (int i = 0; i < Math.Min(2, slots.Length); i++) slots[i] = bm;
        renderer.SharedMaterials = slots;
    }

    private static MeshRenderer? RendererOf(GameObject part) => part.GetComponentInChildren<MeshRenderer>(includeInactive: true);

    private async Task BurnAsync(int run)
    {
        await Await.Seconds(burningTime * 0.5f, DestroyToken);
        if (Stale(run)) return;

        // Greying.
        var defaultColor = bm?.GetColor(Material.SecondColorProperty) ?? Color.White;
        float t = 0f;
        while (t < 1f)
        {
            bm?.SetColor(Material.SecondColorProperty, Color.Lerp(defaultColor, Color.Gray, t));
            t += Time.DeltaTime / (burningTime * 0.5f);
            await Await.EndOfFrame();
            if (Stale(run)) return;
        }

        if (chestPrefab is not null)
        {
            chestGO = Instantiate(chestPrefab, Transform.Position, Quaternion.Identity, Transform);
            chestGO.Transform.LocalScale *= 2f;
        }

        // Dissolving: each part sinks to the base at its own speed while the fire dies down.
        t = 0f;
        float baseY = Transform.Position.Y;
        while (t < 1f)
        {
            bm?.SetColor(Material.SecondColorProperty, Color.Lerp(Color.Gray, Color.Black, MathF.Min(2f * t, 1f)));
            bm?.SetFloat(Material.DissolveAmountProperty, t);
            for (int i = 0; i < gameObjects.Length && i < origYPoses.Count; i++)
            {
                var part = gameObjects[i].Transform;
                var p = part.Position;
                float y = baseY + (origYPoses[i] - baseY) * MathF.Max(0f, 1f - t * randomFallSpeed[i]);
                part.Position = new Vector3(p.X, y, p.Z);
            }
            if (fireFX is not null && fireFX.IsAlive) fireFX.Transform.LocalScale = burningMaxScale * (1f - t);
            t += Time.DeltaTime / burningTime;
            await Await.EndOfFrame();
            if (Stale(run)) return;
        }

        if (!test) _game?.FinishBurning.Execute(Unit.Default);
    }

    /// <summary>Plays the chest's "open" animation.</summary>
    public void OpenChest() => chestGO?.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(OpenTrigger);
}
