using ReamRunner.Engine.Pooling;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Barriers;
using ReamRunner.Gameplay.Boosters;
using PlayerBody = ReamRunner.Gameplay.Player.Player;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// While the lobby is up, builds the pooled effects a run uses (the coins' and the magnet's bursts, the paper
/// taken's effects, the barrier's flying sheets) a few a frame, so the first frame of play takes them ready. Play start still
/// tops them up for a lobby left before it was done.
/// </summary>
public sealed class PlayWarmup : Component
{
    // The lobby's first frames are left to draw it in without extra work.
    public const int LobbyFramesFirst = 20;
    // Sheets per frame: each is an object with its flight and tweens.
    private const int SheetsPerFrame = 4;

    public SBarriersHandler? barriers;
    public SBoostersHandler? boosters;
    public Prefab? coinBurst;

    private CConfig? _config;
    private CGame? _game;
    private PlayerBody? _warmedFor;
    private int _lobbyFrames;
    private int _step;
    private int _sheets;
    private bool _done;

    protected override void Awake() => Run(Initialise());

    private async Task Initialise()
    {
        var config = await App.Common.ResolveAsync<CConfig>();
        var game = await App.Common.ResolveAsync<CGame>();
        if (!IsAlive) return;
        _config = config;
        _game = game;
    }

    protected override void Update()
    {
        if (_config is null || _game?.Player.Value is not { } player) return;
        // Each level makes its player afresh, and the paper effects are spawned under it.
        if (player != _warmedFor)
        {
            _warmedFor = player;
            _lobbyFrames = _step = _sheets = 0;
            _done = false;
        }
        if (_done || App.Systems is { ActiveSelf: true }) return;
        if (++_lobbyFrames <= LobbyFramesFirst) return;
        switch (_step++)
        {
            case 0:
                boosters?.WarmMagnetBursts();
                break;
            case 1:
                player.WarmPaperEffects();
                break;
            case 2:
                if (coinBurst is not null && PoolManager.Pools.TryGetValue(ScenePools.Shared, out var pool) && !pool.IsDestroyed)
                    Coin.WarmBursts(pool, coinBurst);
                break;
            default:
                _sheets += SheetsPerFrame;
                _done = barriers is null || barriers.WarmFlights(_sheets, _config, player);
                break;
        }
    }
}
