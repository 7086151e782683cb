using ReamRunner.Engine.Physics;
using ReamRunner.Gameplay.Steering;

namespace ReamRunner.Gameplay.Autoplay;

/// <summary>
/// Where a simulated player wants the roll to be across the track. Each frame it plans the
/// richest line it can see (sheets, coins, chests and magnets by their worth, the sheets a saw
/// would take weighed by the model's aversion, walls and traps never touched nor crossed) over
/// a grid of lanes and short steps along the track, then acts on the plan it made a reaction
/// time ago, aimed with a drifting sideways error. A seeded generator makes every choice, so a
/// seed gives the same run.
/// </summary>
public sealed class SimulatedPlayer
{
    private const float LaneStep = AutoplayBot.LaneStep;
    private const float SliceLength = 0.5f;
    private const float RollHalfWidth = AutoplayBot.RollHalfWidth;
    private const float SheetReach = AutoplayBot.SheetReach;
    // Barriers this far behind the roll's centre still touch it.
    private const float BehindReach = 0.3f;
    private const float Blocked = -1000f;
    private const float MoveCost = 0.05f;
    // A move costs a little more the later it comes, so a plan moves as soon as it sees why
    // instead of at the last slice, where a reaction time would make it too late.
    private const float LateMoveCost = 0.1f;
    // A coin line ends where the next coin is further than this along the track.
    private const float CoinLineGap = 2.5f;
    private const float ChasedCoinValue = 4f;
    private const int MaxSlices = 128;
    private const float PlanInterval = 0.05f;

    private static readonly int Lanes = (int)MathF.Round(2f * SInputHandler.CorridorHalfWidth / LaneStep) + 1;

    private readonly PlayerModel _model;
    private readonly float _laneWidth;
    private readonly Random _random;
    private readonly float[] _cells = new float[Lanes * MaxSlices];
    private readonly bool[] _walls = new bool[Lanes * MaxSlices];
    private readonly float[] _best = new float[Lanes * MaxSlices];
    private readonly Queue<(float At, float X)> _plans = new(64);
    private float _acting = float.NaN;
    private float _plannedAt = float.NegativeInfinity;
    private float _aimError;
    private float _nextAimAt = float.NegativeInfinity;
    private float _coinsDecidedTo = float.NegativeInfinity;
    private float _chaseTo = float.NegativeInfinity;

    public SimulatedPlayer(PlayerModel model, float laneWidth, int seed)
    {
        _model = model;
        _laneWidth = laneWidth;
        _random = new Random(seed);
    }

    public PlayerModel Model => _model;

    /// <summary>Sheets a saw takes per metre of the roll touching it, at the current speed; the model weighs it by its aversion.</summary>
    /// <remarks>Unknown (infinite) until the bot sets it from the tuning: then a saw is never touched.</remarks>
    public float SawSheetsPerMetre { get; set; } = float.PositiveInfinity;

    /// <summary>Coin lines chased so far (each ignoring the saws along it).</summary>
    public int CoinLinesChased { get; private set; }

    /// <param name="sideSpeed">How fast the roll can move sideways, in units a second.</param>
    public float Target(TrackPerception track, Vector3 roll, float forwardSpeed, float sideSpeed, float now)
    {
        // A person re-plans a few times a tenth of a second, not every frame.
        if (now - _plannedAt >= PlanInterval - 1e-5f)
        {
            _plans.Enqueue((now, Plan(track, roll, forwardSpeed, sideSpeed)));
            _plannedAt = now;
        }
        while (_plans.Count > 0 && _plans.Peek().At <= now - _model.reactionSeconds + 1e-5f) _acting = _plans.Dequeue().X;
        // Before the first plan has had time to reach the hand, the hand stays where it is.
        float target = float.IsNaN(_acting) ? roll.X : _acting;

        if (now >= _nextAimAt)
        {
            _aimError = Gaussian() * _model.aimErrorLanes * _laneWidth;
            _nextAimAt = now + MathF.Max(_model.aimHoldSeconds, 1e-3f);
        }
        return Math.Clamp(target + _aimError, -SInputHandler.CorridorHalfWidth, SInputHandler.CorridorHalfWidth);
    }

    private float Plan(TrackPerception track, Vector3 roll, float forwardSpeed, float sideSpeed)
    {
        float horizon = MathF.Max(SliceLength, _model.lookAheadSeconds * MathF.Max(forwardSpeed, 0.1f));
        int slices = Math.Min(MaxSlices, (int)MathF.Ceiling(horizon / SliceLength));
        int cells = slices * Lanes;
        Array.Clear(_cells, 0, cells);
        Array.Clear(_walls, 0, cells);

        DecideCoinChase(track, roll.Z, horizon);
        bool chasing = roll.Z < _chaseTo;
        MarkPickups(track, roll.Z, horizon, slices, chasing);
        float sawCost = SawSheetsPerMetre * SliceLength * _model.sawAversion;
        if (!chasing) MarkHazards(track, roll.Z, horizon, slices, sawCost < -Blocked ? sawCost : -Blocked);

        // Best total from each cell to the horizon, the last slice first.
        float perSlice = forwardSpeed > 0f ? sideSpeed * SliceLength / forwardSpeed : 0f;
        int reach = Math.Max(1, (int)(perSlice / LaneStep));
        for (int l = 0; l < Lanes; l++) _best[(slices - 1) * Lanes + l] = _cells[(slices - 1) * Lanes + l];
        for (int s = slices - 2; s >= 0; s--)
            for (int l = 0; l < Lanes; l++)
                _best[s * Lanes + l] = _cells[s * Lanes + l] + BestMove(s + 1, l, reach, out _);

        int from = LaneOf(roll.X);
        BestMove(0, from, reach, out int next);
        // Staying put is as good: keep the hand still rather than wander between equal lanes.
        return next == from ? roll.X : XOf(next);
    }

    /// <summary>The best lane of slice <paramref name="s"/> reachable from lane <paramref name="l"/> without crossing a wall there.</summary>
    private float BestMove(int s, int l, int reach, out int bestLane)
    {
        float best = float.NegativeInfinity;
        bestLane = l;
        int row = s * Lanes;
        for (int dir = -1; dir <= 1; dir += 2)
            for (int d = dir < 0 ? 0 : 1; d <= reach; d++)
            {
                int to = l + dir * d;
                if (to < 0 || to >= Lanes) break;
                // The steering refuses a sideways move into something solid; running on into a saw is allowed (it cuts).
                if (d > 0 && _walls[row + to] && !_walls[row + l]) break;
                float v = _best[row + to] - MoveCost * d * (1f + LateMoveCost * s);
                if (v > best)
                {
                    best = v;
                    bestLane = to;
                }
            }
        return float.IsNegativeInfinity(best) ? Blocked : best;
    }

    private void MarkPickups(TrackPerception track, float z, float horizon, int slices, bool chasing)
    {
        var pickups = track.Pickups;
        for (int i = track.FirstPickupFrom(z); i < pickups.Count; i++)
        {
            var c = pickups[i];
            var at = c.Bounds.Center;
            float dz = at.Z - z;
            if (dz > horizon) break;
            if (!c.IsActiveAndEnabled) continue;
            int s = Math.Min(slices - 1, (int)(dz / SliceLength));
            var go = c.GameObject;
            float value = go.Layer == LayerMask.Coins ? (chasing ? ChasedCoinValue : _model.coinValue)
                : TrackPerception.IsBooster(go) ? _model.boosterValue
                : 1f;
            for (int l = 0; l < Lanes; l++)
                if (MathF.Abs(XOf(l) - at.X) <= SheetReach) _cells[s * Lanes + l] += value;
        }
    }

    /// <param name="sawCost">What touching a saw or block for one slice is worth avoiding, in sheets; walls and traps are never crossed.</param>
    private void MarkHazards(TrackPerception track, float z, float horizon, int slices, float sawCost)
    {
        var hazards = track.Hazards;
        int obstacle = LayerMask.NameToLayer(SInputHandler.ObstacleLayer);
        for (int i = track.FirstHazardReaching(z - BehindReach); i < hazards.Count; i++)
        {
            var c = hazards[i];
            var b = c.Bounds;
            if (b.Min.Z > z + horizon) break;
            if (b.Max.Z < z - BehindReach || !c.IsActiveAndEnabled) continue;
            int s0 = Math.Max(0, (int)((b.Min.Z - z) / SliceLength));
            int s1 = Math.Min(slices - 1, (int)((b.Max.Z - z + BehindReach) / SliceLength));
            // Saws and blocks cost the sheets they take; walls and traps are never touched. Anything on
            // the obstacle layer (saws and blocks too) also stops the roll sliding through its own width.
            bool barrier = Array.IndexOf(Track.TrackTags.Barriers, c.GameObject.Tag) >= 0;
            bool solid = c.GameObject.Layer == obstacle;
            float cost = barrier ? -sawCost : Blocked;
            for (int l = 0; l < Lanes; l++)
            {
                float x = XOf(l);
                if (x + RollHalfWidth < b.Min.X || x - RollHalfWidth > b.Max.X) continue;
                for (int s = s0; s <= s1; s++)
                {
                    _cells[s * Lanes + l] = MathF.Min(_cells[s * Lanes + l], cost);
                    if (solid && x >= b.Min.X - LaneStep && x <= b.Max.X + LaneStep) _walls[s * Lanes + l] = true;
                }
            }
        }
    }

    /// <summary>A coin line coming into view is chased, or not, once.</summary>
    private void DecideCoinChase(TrackPerception track, float z, float horizon)
    {
        if (_model.coinChaseChance <= 0f) return;
        var pickups = track.Pickups;
        int i = track.FirstPickupFrom(MathF.Max(z, _coinsDecidedTo + 1e-3f));
        for (; i < pickups.Count; i++)
        {
            var c = pickups[i];
            float cz = c.Bounds.Center.Z;
            if (cz - z > horizon) return;
            if (c.GameObject.Layer == LayerMask.Coins && c.IsActiveAndEnabled) break;
        }
        if (i >= pickups.Count) return;

        float end = pickups[i].Bounds.Center.Z;
        for (int j = i + 1; j < pickups.Count; j++)
        {
            var c = pickups[j];
            if (c.GameObject.Layer != LayerMask.Coins) continue;
            float cz = c.Bounds.Center.Z;
            if (cz - end > CoinLineGap) break;
            end = cz;
        }
        _coinsDecidedTo = end;
        if (_random.NextDouble() < _model.coinChaseChance)
        {
            _chaseTo = end + BehindReach;
            CoinLinesChased++;
        }
    }

    private static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + SInputHandler.CorridorHalfWidth) / LaneStep), 0, Lanes - 1);

    private static float XOf(int lane) => -SInputHandler.CorridorHalfWidth + lane * LaneStep;

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
