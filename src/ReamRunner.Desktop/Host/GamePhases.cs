using R3;
using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Desktop.Host;

/// <summary>Where the game is between boot and quit, as the benchmarks count frames by it.</summary>
internal enum GamePhase { Boot, Lobby, Play, LevelEnd, Building, AfterBuilding }

/// <summary>
/// Follows a running game's flow commands and says which phase each frame belongs to. Call
/// <see cref="AfterFrame"/> once after every frame; it finds the game once the boot has made it.
/// </summary>
internal sealed class GamePhases : IDisposable
{
    private readonly CompositeDisposable _subscriptions = new();
    private CGame? _game;
    private GamePhase _next = GamePhase.Boot;

    public CGame? Game => _game;

    /// <summary>The phase of the frame that ran last.</summary>
    public GamePhase Current { get; private set; } = GamePhase.Boot;

    /// <summary>Frames run in <see cref="Current"/> so far, the last one counted (1 for the first).</summary>
    public long FramesInPhase { get; private set; }

    public int LevelsStarted { get; private set; }

    /// <summary>How the last run ended; null until one does.</summary>
    public bool? LastResult { get; private set; }

    public void AfterFrame()
    {
        if (_game is null && App.Common.Resolve<CGame>() is { } game && game.CurrentLevel.Value is not null)
        {
            _game = game;
            _next = GamePhase.Lobby;
            game.StartGameplay.Subscribe(this, static (_, p) => { p._next = GamePhase.Play; p.LevelsStarted++; }).AddTo(_subscriptions);
            game.OnLevelCompleted.Subscribe(this, static (won, p) => { p._next = GamePhase.LevelEnd; p.LastResult = won; }).AddTo(_subscriptions);
            game.StartBuilding.Subscribe(this, static (_, p) => p._next = GamePhase.Building).AddTo(_subscriptions);
            game.FinishBuilding.Subscribe(this, static (_, p) => p._next = GamePhase.AfterBuilding).AddTo(_subscriptions);
            // A level (re)loaded for the lobby; the building scene's own level is loaded inside its phase.
            game.LoadNextLevel.Subscribe(this, static (_, p) => p._next = GamePhase.Lobby).AddTo(_subscriptions);
            game.RestartLevel.Subscribe(this, static (_, p) => p._next = GamePhase.Lobby).AddTo(_subscriptions);
        }
        // The frame that changed the phase counts to the new one: it is the one that did its work.
        if (_next != Current)
        {
            Current = _next;
            FramesInPhase = 0;
        }
        FramesInPhase++;
    }

    public void Dispose() => _subscriptions.Dispose();
}
