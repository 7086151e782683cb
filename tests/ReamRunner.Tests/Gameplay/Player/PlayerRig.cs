/*
 * Sets up what the player component needs to run without the real game: a config with known
 * numbers, hand-made contracts in the registries and a level object to spawn into. The constructor
 * fills the registries first and spawns the player last, unless told not to. Tests then change
 * Data, Ads or the player directly, call StartGameplay, place triggers with TouchWith and step T.
 * Completed and ReviveOpened record how the run ended. The window registry is static, so it is
 * cleared both before and after use.
 */
using ReamRunner.Content.Players;
using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Game.Collection;
using ReamRunner.Gameplay.CameraFx;
using ReamRunner.Services.Ads;
using ReamRunner.Services.Quality;
using ReamRunner.Services.Vibrations;
using PlayerComponent = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Tests.Gameplay.Player;

/// <summary>
/// The contracts a player awaits, registered by hand, a level object and the shipped player
/// template in it. Records level completions, revive-window openings and deaths.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// Lost per 60th of a second, so the starting size of 0.4 lasts 200 such frames, a little over
    /// three seconds.
    /// </summary>
    public const float TimeDamage = 0.002f;

    public PlayerRig(Action<CoreConfig>? tune = null, bool spawnPlayer = true)
    {
        T = new GameTestWorld();
        // Drops windows left by earlier use of the static registry, so the Revive registered below
        // is the one that is found.
        UIManagerX.Windows.Dispose();
        PlayerTemplate.Register();

        Core = new CoreConfig
        {
            paperAdd = 0.1f,
            maxPlayerScale = 1.5f,
            playerStartScale = 0.4f,
            startSizeUpgradeStep = 0.1f,
            speedUpgradeStep = 0.05f,
            bonusLevelFrequency = 5,
            immortalAfterRevive = 3f,
            bonusPlayerTexture = new Texture2D("Bonus", 1, 1),
        }.WithSpeeds(new() { PlayerSpeed = 8f, PlayerMaxSideSpeed = 0.3f, PlayerMaxVisualRotationAngle = 4f, TouchSensivityCoef = 100f, RotationSpeed = 6f });
        // Runs over the defaults but before the contract is made from Core, so a test's changes
        // reach both.
        tune?.Invoke(Core);

        Config = Core.RegisterContract();
        Data.CurrentTimeDamage.Value = TimeDamage;
        // With no ad on offer a death fails the level; tests of the revive window switch this on
        // themselves.
        Ads.CanShowRewarded.Value = false;

        App.Common.Register(Game);
        App.Common.Register(Collection);
        App.Common.Register(Data);
        App.Common.Register(Popups);
        App.Common.Register(Ads);
        App.Common.Register(CameraFx);
        Modules.All.Register(Vibrations);
        UIManagerX.Windows.Register(Revive);

        Game.OnLevelCompleted.Subscribe(won => Completed.Add(won));
        Revive.Open.Subscribe(_ => ReviveOpened++);

        Level = new GameObject("Level");
        // A test can skip this to measure the world before a player exists, then call SpawnPlayer
        // itself.
        if (spawnPlayer) SpawnPlayer();
    }

    public GameTestWorld T { get; }
    public CoreConfig Core { get; }
    public CConfig Config { get; }
    public CGame Game { get; } = new();
    public CData Data { get; } = new();
    public CCollection Collection { get; } = new();
    public CDamagePopupInfo Popups { get; } = new();
    public CGameAds Ads { get; } = new();
    public CCamera CameraFx { get; } = new();
    public CVibrationsManager Vibrations { get; } = new();
    public CUIRevive Revive { get; } = new();
    public GameObject Level { get; }
    /// <summary>
    /// Null until SpawnPlayer has run, so TouchWith cannot be used before it.
    /// </summary>
    public PlayerComponent Player { get; private set; } = null!;

    public List<bool> Completed { get; } = new();
    public int ReviveOpened { get; private set; }

    public PlayerComponent SpawnPlayer()
    {
        Player = Resources.GetPrefab(PlayerTemplate.Name).Instantiate<PlayerComponent>(Level.Transform);
        // Published before the frame below runs, so whatever watches the contract has the player
        // by then.
        Game.Player.Value = Player;
        T.AdvanceFrames(); // settle on the ground
        return Player;
    }

    public void StartGameplay() => Game.StartGameplay.Execute(Unit.Default);

    /// <summary>A trigger on the player's body, so the next physics step reports the contact.</summary>
    public GameObject TouchWith(int layer, string tag = "Untagged", string name = "Thing")
    {
        var go = new GameObject(name, Level.Transform) { Layer = layer, Tag = tag };
        // Placed where the player is at the time of the call. A test that moves the player must do
        // so first, or the trigger stays behind.
        go.Transform.Position = Player.Transform.Position + new Vector3(0f, 0.1f, 0f);
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(0.2f, 0.2f, 0.2f);
        });
        return go;
    }

    /// <summary>One physics step and one frame at 50 frames per second.</summary>
    public void Step() => T.AdvancePhysicsStep();

    public void Dispose()
    {
        T.Dispose();
        UIManagerX.Windows.Dispose();
    }
}
