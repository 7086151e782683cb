using System.Globalization;
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Tweening;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Player;
using ReamRunner.Gameplay.Track;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Quality;
using ReamRunner.UI.Framework;

namespace ReamRunner.Game.Flow;

/// <summary>
/// The life of a level: builds it and its player, starts and ends play, tunes the difficulty from
/// the run of results, moves a winner into the building scene and advances to the next level.
/// </summary>
public sealed class MGame : ManagerBase<CGame>
{
    public const string ComplexityIncreasedLog = "ComplexityIncreased: ";
    public const string ComplexityDecreasedLog = "ComplexityDecreased: ";

    public const float StartFadeOutSeconds = 0f;
    public const float StartFadeInSeconds = 2f;
    public const float EndingPauseSeconds = 0.5f;
    public static readonly Vector3 BuildingPosition = new(0f, 0f, 3f);
    public const float PlayerEntranceZ = -5f;
    public const float PlayerEntranceSeconds = 2f;
    public const float PlayerEntranceRollDegrees = 2f;
    /// <summary>The pool that keeps each building from one of its scenes to the next.</summary>
    public const string BuildingsPoolName = "Buildings";

    private CConfig _config = null!;
    private CData _data = null!;
    private CCollection _collection = null!;
    private CUI _ui = null!;
    private CQM _cQM = null!;
    private IQualityManager? _qualityManager;
    private Tweener? _entrance;
    private Transform? _entering;
    private PaperBuilding? _enteringBuilding;

    /// <summary>
    /// Reads through _config, so it can be used only once StartUpAsync has resolved CConfig.
    /// </summary>
    private CoreConfig Core => _config.Core;

    /// <summary>
    /// The zero-second fade-out comes first, so the screen stays covered while the modules resolve
    /// and the first level is built; the fade-in is the last step.
    /// </summary>
    protected override async Task StartUpAsync()
    {
        _ui = await ResolveAsync<CUI>(Modules.All);
        _ui.DoFadeOut.Execute(StartFadeOutSeconds);
        _config = await ResolveAsync<CConfig>(App.Common);

        _cQM = await ResolveAsync<CQM>(Modules.All);
        if (_cQM.QualityManager.Value is { } quality)
        {
            _qualityManager = quality;
            // Subscribed before InitManager, so a change raised during initialisation is handled
            // too. The handler writes to Core, which is why the config is resolved earlier.
            quality.OnQualityChanged += UpdatePlayerSpeedSettings;
            _lifetimeDisposables.Add(Disposable.Create(quality, q => q.OnQualityChanged -= UpdatePlayerSpeedSettings));
            quality.InitManager();
        }
        else
        {
            Debug.LogError("[MGame] The graphics-quality module published no quality manager");
        }

        _data = await ResolveAsync<CData>(App.Common);
        _collection = await ResolveAsync<CCollection>(App.Common);

        _contract.LoadNextLevel.Subscribe(this, static (_, m) => m.LoadNextLevel()).AddTo(_lifetimeDisposables);
        _contract.RestartLevel.Subscribe(this, static (_, m) => m.RestartLevel()).AddTo(_lifetimeDisposables);
        _contract.SkipLevel.Subscribe(this, static (_, m) => m.SkipLevel()).AddTo(_lifetimeDisposables);
        _contract.OnLevelCompleted.Subscribe(this, static (won, m) => m.OnLevelCompleted(won).Forget()).AddTo(_lifetimeDisposables);
        _contract.StartGameplay.Subscribe(this, static (_, m) => m.StartGameplay()).AddTo(_lifetimeDisposables);
        _contract.FinishBuilding.Subscribe(this, static (complete, m) => m.FinishBuilding(complete)).AddTo(_lifetimeDisposables);
        _contract.FinishBurning.Subscribe(this, static (_, m) => m.FinishBurning()).AddTo(_lifetimeDisposables);

        // Registered once the command handlers are attached, so code that resolves CGame from here
        // on can execute a command and have it handled.
        RegisterContract(App.Common);

        LoadLevel(showLobyUI: true);
        _ui.DoFadeIn.Execute(StartFadeInSeconds);
    }

    /// <summary>Replaces the level (paying the run's reward into the money) and builds its player.</summary>
    public void LoadLevel(bool showLobyUI)
    {
        if (_contract.CurrentLevel.Value is { } old)
        {
            DestroyLevel(old);
            _data.Money.Add(_contract.CurrentReward.Value);
            _contract.CurrentReward.Value = 0;
        }
        // A won level settled on quit has its reward paid; a level built now would only be torn
        // down, its track's infos asking the registry that already closed. The windows still move
        // as they would, so the screen under the settling one does not settle the level again.
        if (!Application.IsQuitting) BuildLevel();

        if (showLobyUI) UIManagerX.Windows.Resolve<CUILobby>()?.Open.Execute(Unit.Default);
    }

    private void BuildLevel()
    {
        int number = _data.CurrentLevelNumber.Value;
        int index = LevelRules.LevelIndex(number, Core.levels.Count, Core.cyclingLevel);
        _contract.BonusLevel.Value = LevelRules.IsBonusLevel(number, Core.bonusLevelFrequency);
        var schemes = _config.Color.colorSchemes;
        _contract.CurrentColorScheme.Value = schemes[LevelRules.ColorSchemeIndex(number, Core.bonusLevelFrequency, schemes.Length)];

        var level = Core.levels[index].Instantiate<Level>(Transform);
        _contract.CurrentLevel.Value = level;
        _contract.Player.Value = Required(Core.playerPrefab, nameof(CoreConfig.playerPrefab)).Instantiate<Player>(level.Transform);
    }

    public void StartGameplay()
    {
        // The title splash uncovers the lobby slowly; play started under it ends it at once.
        _ui.DoFadeIn.Execute(0f);
        ProgressionAnalytics.Level(ProgressionStatus.Start, _data.CurrentLevelNumber.Value);
        _data.LevelPaperCollected.Value = 0;
        SetSystems(true);
    }

    public async Task OnLevelCompleted(bool result)
    {
        SetSystems(false);
        // Remembered before the pause so that a level swapped in meanwhile can be recognised
        // afterwards.
        var level = _contract.CurrentLevel.Value;
        await Await.Seconds(EndingPauseSeconds, DestroyToken);
        // A restart or skip during the pause has already moved on; ending the new level here would
        // count a result twice and open an end screen over the lobby.
        if (_contract.CurrentLevel.Value != level) return;

        CalculateDifficulty(result ? 1 : -1);
        int number = _data.CurrentLevelNumber.Value;
        ProgressionAnalytics.Level(result ? ProgressionStatus.Complete : ProgressionStatus.Fail, number);
        if (result)
        {
            // The win path leaves LevelPaperCollected untouched for the building stage;
            // FinishBuilding clears it.
            StartBuilding();
            return;
        }
        DevToDevHelper.Track.FailMass(number);
        UIManagerX.Windows.Resolve<CUIFail>()?.Open.Execute(Unit.Default);
        _data.LevelPaperCollected.Value = 0;
    }

    /// <summary>Moves the time damage after a run of wins (+1) or fails (−1), within its bounds.</summary>
    public void CalculateDifficulty(int result)
    {
        // Results below startLevel change neither the streak counter nor the time damage.
        if (_data.CurrentLevelNumber.Value < Core.startLevel) return;

        int counter = _data.DynamicDifficultyCounter.Value;
        // The counter's sign holds the kind of streak. A fail after two wins drops 2 to 0 and then
        // to -1, so an opposite result starts a new streak.
        if (counter != 0 && Math.Sign(counter) != Math.Sign(result)) counter = 0;
        counter += result;
        _data.DynamicDifficultyCounter.Value = counter;

        // With winsForIncrease 3, the third win in a row raises the damage and resets the counter,
        // so another three are needed for the next step. The cap turns 0.95 + 0.1 into 1 when
        // maxTimeDamage is 1.
        if (result > 0 && counter >= Core.winsForIncrease)
        {
            _data.CurrentTimeDamage.Value = MathF.Min(Core.maxTimeDamage, _data.CurrentTimeDamage.Value + Core.increaseValue);
            _data.DynamicDifficultyCounter.Value = 0;
            Debug.Log(ComplexityIncreasedLog + _data.CurrentTimeDamage.Value.ToString(CultureInfo.InvariantCulture));
        }
        else if (result < 0 && -counter >= Core.failsForDecrease)
        {
            _data.CurrentTimeDamage.Value = MathF.Max(Core.minTimeDamage, _data.CurrentTimeDamage.Value - Core.decreaseValue);
            _data.DynamicDifficultyCounter.Value = 0;
            Debug.Log(ComplexityDecreasedLog + _data.CurrentTimeDamage.Value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The winner rolls into the building scene; the reward stays in <c>CurrentReward</c> until the next load.</summary>
    public void StartBuilding()
    {
        if (_contract.CurrentLevel.Value is { } old) DestroyLevel(old);
        var buildingLevel = Required(Core.buildingLevel, nameof(CoreConfig.buildingLevel)).Instantiate<Level>(Transform);
        _contract.CurrentLevel.Value = buildingLevel;

        var player = Required(Core.playerPrefab, nameof(CoreConfig.playerPrefab)).Instantiate<Player>(buildingLevel.Transform);
        _contract.Player.Value = player;
        player.MoveToBuildingPos();
        Destroy(player.rb);

        _contract.StartBuilding.Execute(Unit.Default);

        // Built on its first scene, kept between scenes (see ParkBuilding).
        var buildingObject = Buildings.Spawn(Core.buildingPrefabs[_data.CurrentBuildingId.Value], BuildingPosition, Quaternion.Identity, buildingLevel.Transform);
        var building = buildingObject.GetComponent<PaperBuilding>();
        _contract.Building.Value = building;

        var root = (player.Root ?? player.GameObject).Transform;
        var rest = root.LocalPosition;
        root.LocalPosition = new Vector3(rest.X, rest.Y, PlayerEntranceZ);

        UIManagerX.Windows.Resolve<CUIBuilding>()?.Open.Execute(Unit.Default);

        // One tween rolls every player in: its callbacks read the roll of this scene.
        (_entering, _enteringBuilding) = (root, building);
        _entrance.Kill();
        if (_entrance is null || !_entrance.SetTarget(root).TryReplay(rest))
            _entrance = DOTween.To(EnteringPosition, SetEnteringPosition, rest, PlayerEntranceSeconds).SetTarget(root).OnUpdate(RollIn).OnComplete(Arrived);
    }

    private Vector3 EnteringPosition() => _entering?.LocalPosition ?? Vector3.Zero;

    private void SetEnteringPosition(Vector3 position)
    {
        if (_entering is not null) _entering.LocalPosition = position;
    }

    private void RollIn() => _entering?.Rotate(new Vector3(PlayerEntranceRollDegrees, 0f, 0f));

    private void Arrived()
    {
        var building = _enteringBuilding;
        ForgetEntrance();
        building?.StartBuilding();
    }

    // The roll holds nothing of a scene once it is over.
    private void ForgetEntrance()
    {
        _entrance.Kill();
        _entrance?.SetTarget(null);
        (_entering, _enteringBuilding) = (null, null);
    }

    private static SpawnPool Buildings => PoolManager.Pools[BuildingsPoolName];

    /// <summary>
    /// Takes the building out of the building level before the level goes, deactivated in its pool,
    /// so the next scene with it builds nothing; it comes back as a new one would. A game that quits
    /// lets it go with the level.
    /// </summary>
    private void ParkBuilding()
    {
        ForgetEntrance();
        if (Application.IsQuitting || _contract.Building.Value is not { IsDestroyed: false } building) return;
        if (!PoolManager.Pools.TryGetValue(BuildingsPoolName, out var pool) || !pool.IsSpawned(building.Transform)) return;
        building.Park();
        pool.Despawn(building.Transform);
    }

    /// <summary>
    /// A complete building hides the player and asks for a tap to burn; an incomplete one goes
    /// straight to the continue prompt.
    /// </summary>
    public void FinishBuilding(bool result)
    {
        _data.LevelPaperCollected.Value = 0;
        var window = UIManagerX.Windows.Resolve<CUIBuilding>();
        if (result)
        {
            _contract.Player.Value?.GameObject.SetActive(false);
            window?.ShowTapToBurn.Execute(true);
        }
        else
        {
            window?.ShowTapToContinue.Execute(true);
        }
    }

    public void FinishBurning() => UIManagerX.Windows.Resolve<CUIBuilding>()?.ShowTapToOpenChest.Execute(true);

    public void LoadNextLevel()
    {
        _data.CurrentLevelNumber.Add(1);
        DevToDevHelper.Track.PlayerLevel(_data.CurrentLevelNumber.Value);

        // The collection and rate-us screens stay on top; the lobby opens when they close.
        bool showLobyUI = _ui.CurrentWindow.Value?.GetContract() is not (CUICollection or CUIRateUs);
        LoadLevel(showLobyUI);
        _collection.OpenIfAvailable.Execute(Unit.Default);
    }

    /// <summary>
    /// Counts as a win for difficulty and analytics but goes past the building scene. Back runs
    /// before LoadNextLevel because that method reads CurrentWindow to decide whether to open the
    /// lobby.
    /// </summary>
    public void SkipLevel()
    {
        SetSystems(false);
        CalculateDifficulty(1);
        ProgressionAnalytics.Level(ProgressionStatus.Complete, _data.CurrentLevelNumber.Value);
        _ui.Back.Execute(Unit.Default);
        LoadNextLevel();
    }

    /// <summary>
    /// Reloads the same level number without touching the difficulty streak; a reward already held
    /// is still paid by LoadLevel. The new level instance also makes a pending OnLevelCompleted
    /// return early.
    /// </summary>
    private void RestartLevel()
    {
        SetSystems(false);
        LoadLevel(showLobyUI: true);
    }

    /// <summary>
    /// Copies the manager's current quality into the core config, where CurrQuality holds it for
    /// its readers.
    /// </summary>
    private void UpdatePlayerSpeedSettings()
    {
        if (_qualityManager is { } quality) Core.CurrQuality = quality.Quality;
    }

    // The building and the track go back to their pools; the rest of the level (its player) goes with it.
    private void DestroyLevel(Level level)
    {
        ParkBuilding();
        level.ReleaseTrack();
        Destroy(level.GameObject);
    }

    private static void SetSystems(bool on) => App.Systems?.SetActive(on);

    /// <summary>
    /// Stops a load with an error naming the unset config field, instead of a bare null failure at
    /// Instantiate.
    /// </summary>
    private static Prefab Required(Prefab? prefab, string field) =>
        prefab ?? throw new InvalidOperationException($"CoreConfig.{field} is not set");
}
