using ReamRunner.Content.Config;
using ReamRunner.Content.Players;
using ReamRunner.Game.Config;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>
/// The outcome for one level: passable, the z (from the player's start) where every line is
/// blocked, or not proven either way because the proof would cost more than the checker allows.
/// </summary>
public sealed record LevelCheckResult(int Number, string Level, float? BlockedAt, string? Detail = null, bool TooBig = false)
{
    public bool Passed => BlockedAt is null && !TooBig;

    /// <summary>"level 3: ok", "level 7: blocked at z=84.0" or "level 9: not checked: ...".</summary>
    public string Line =>
        TooBig ? $"level {Number}: not checked: {Detail}"
        : BlockedAt is { } z ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {Number}: blocked at z={z:0.0}")
        : $"level {Number}: ok";
}

/// <summary>
/// Proves that a level can be run through: a sweep along z over the corridor's lanes keeps the set
/// of x the body can be at, widened each step by what the side speed allows and cut by what blocks.
/// Walls and end walls block the roll's solid body; saws and moving blocks must miss its collect box,
/// both as the game builds them. Saws and moving blocks are treated as to be avoided entirely: a line
/// that pays paper to cross one depends on the sheets taken before it and on the time damage, so a
/// fair level must leave a clean way past every barrier. Movers start when the level loads, while
/// the run starts when the player taps, so every start delay is tried; a random level is checked for
/// every draw of its tiles. Speed pads are ignored: the sweep runs at the base speed.
/// </summary>
public sealed class LevelChecker
{
    public const float Corridor = LevelChecks.Corridor;

    /// <summary>Sideways resolution; 55 lanes cover ±1.35 and fit one 64-bit mask.</summary>
    public const float LaneWidth = 0.05f;

    public const float StepZ = 0.05f;

    /// <summary>Start delays are tried this far apart, over the longest mover cycle of the level.</summary>
    public const float DelayStep = 0.05f;

    /// <summary>The player stands at the level's origin, at the end of the start tile.</summary>
    public const float StartZ = 0f;

    /// <summary>The engine's fixed step, at which the side step limit applies; no world runs here.</summary>
    private const float PhysicsStep = 0.02f;

    private const float EndWallHalfDepth = TrackProps.EndWallDepth * 0.5f;
    private const float EndWallHalfWidth = TrackProps.FloorHalfWidth;

    private static readonly int LaneCount = (int)MathF.Round(2f * Corridor / LaneWidth) + 1;
    private static readonly ulong AllLanes = LaneCount >= 64 ? ulong.MaxValue : (1UL << LaneCount) - 1;

    /// <summary>
    /// Sweep steps one level may take, over all its tile draws and start delays. The shipped levels
    /// take under a tenth of it (the longest about 4.6 million); a level that needs more is refused rather than left to
    /// run the check for hours.
    /// </summary>
    public const long MaxSteps = 100_000_000;

    /// <summary>Distinct ways into one place of the track (lanes, tiles around) the sweep may carry at once.</summary>
    public const int MaxFrontier = 100_000;

    private readonly long _maxSteps;
    private long _steps;

    /// <summary>Sweep steps the last <see cref="Check"/> took.</summary>
    public long StepsTaken => _steps;

    private readonly float _forwardSpeed;
    private readonly float _sideSpeed;
    // What a barrier must miss (the collect box) and what a wall must miss (the solid capsule).
    private readonly (float X, float Z) _collect;
    private readonly (float X, float Z) _solid;
    private readonly float _scale;
    private readonly bool _avoidBarriers;
    private readonly Dictionary<TileDesign, Obstacle[]> _obstacles = new(ReferenceEqualityComparer.Instance);

    /// <param name="forwardSpeed">World units per second along z.</param>
    /// <param name="sideSpeed">World units per second across.</param>
    /// <param name="bodyScale">The player's scale, which sets the depth of the roll and, once it is thick, its width.</param>
    /// <param name="avoidBarriers">Saws and moving blocks must be missed too; false: only walls block.</param>
    /// <param name="maxSteps">The work one level may take; <see cref="MaxSteps"/> unless a test asks for less.</param>
    public LevelChecker(float forwardSpeed, float sideSpeed, float bodyScale, bool avoidBarriers = true, long maxSteps = MaxSteps)
    {
        _maxSteps = maxSteps;
        if (forwardSpeed <= 0f) throw new ArgumentOutOfRangeException(nameof(forwardSpeed), forwardSpeed, "The forward speed must be positive.");
        if (sideSpeed < 0f) throw new ArgumentOutOfRangeException(nameof(sideSpeed), sideSpeed, "The side speed cannot be negative.");
        if (bodyScale <= 0f) throw new ArgumentOutOfRangeException(nameof(bodyScale), bodyScale, "The body's scale must be positive.");
        _forwardSpeed = forwardSpeed;
        _sideSpeed = sideSpeed;
        _collect = PlayerTemplate.CollectHalfExtents(bodyScale);
        _solid = PlayerTemplate.BodyHalfExtents(bodyScale);
        _scale = bodyScale;
        _avoidBarriers = avoidBarriers;
    }

    /// <summary>
    /// At the base forward speed (no upgrades), the side step limit, which applies once per physics
    /// step, and the smallest roll a run starts with (no start-size upgrade).
    /// </summary>
    public static LevelChecker For(CoreConfig core) =>
        new(core.playerSpeed, core.playerMaxSideSpeed / PhysicsStep, core.playerStartScale);

    /// <summary>
    /// The roll at its largest, whose capsule is then wider than the roll: a wall that stops it kills
    /// it, while a barrier it brushes only costs sheets it has to spare, so only walls count.
    /// </summary>
    public static LevelChecker ForLargest(CoreConfig core) =>
        new(core.playerSpeed, core.playerMaxSideSpeed / PhysicsStep, core.maxPlayerScale, avoidBarriers: false);

    /// <summary>Every level that core.json lists, numbered from 1 in its order: the first failure of the smallest roll, else of the largest.</summary>
    public static IReadOnlyList<LevelCheckResult> CheckAll(TuningSet content)
    {
        var smallest = For(content.Core);
        var largest = ForLargest(content.Core);
        var results = new List<LevelCheckResult>();
        for (int i = 0; i < content.Core.levels.Count; i++)
        {
            string name = content.Core.levels[i].Name;
            if (!content.Levels.Levels.TryGetValue(name, out var design))
            {
                results.Add(new LevelCheckResult(i + 1, name, StartZ, "no level design of that name"));
                continue;
            }
            var result = smallest.Check(i + 1, name, design, content.Levels.Tiles);
            results.Add(result.Passed ? largest.Check(i + 1, name, design, content.Levels.Tiles) : result);
        }
        return results;
    }

    public LevelCheckResult Check(int number, string name, LevelDesign level, IReadOnlyDictionary<string, TileDesign> tiles)
    {
        foreach (var (tileName, tile) in tiles) _names[tile] = tileName;
        var slots = Slots(level, tiles);
        float longestCycle = 0f;
        foreach (var slot in slots)
            foreach (var tile in slot)
                foreach (var o in ObstaclesOf(tile))
                    if (o.Moving) longestCycle = MathF.Max(longestCycle, o.Cycle);

        _steps = 0;
        try
        {
            for (int d = 0; d * DelayStep <= longestCycle; d++)
            {
                float delay = d * DelayStep;
                if (Sweep(slots, delay) is { } blocked)
                    return new LevelCheckResult(number, name, blocked.Z, _avoidBarriers
                        ? $"{blocked.Tile} blocks every line when the run starts {delay:0.00} s after the level loads"
                        : FormattableString.Invariant($"{blocked.Tile} walls in a roll grown to scale {_scale:0.##} on every line"));
                if (longestCycle == 0f) break;
            }
        }
        catch (WorkExceeded e)
        {
            return new LevelCheckResult(number, name, null, $"{LevelContent.FileOf(name)} is too long or too varied to prove passable ({e.Message})", TooBig: true);
        }
        return new LevelCheckResult(number, name, null);
    }

    /// <summary>The tiles each place of the track can hold: start, the middle ones, finish.</summary>
    private static List<TileDesign[]> Slots(LevelDesign level, IReadOnlyDictionary<string, TileDesign> tiles)
    {
        TileDesign[] One(Prefab? p) => p is not null && tiles.TryGetValue(p.Name, out var t) ? [t] : [];
        TileDesign[] Drawable(List<Prefab> pool) =>
            pool.Where(p => tiles.TryGetValue(p.Name, out var t) && t.weight > 0).Select(p => tiles[p.Name]).Distinct().ToArray();

        var slots = new List<TileDesign[]> { One(level.startTile) };
        var pattern = Level.ExpandPattern(level.generator, level.tilesAmount);
        var special = Drawable(level.specialTiles);
        var basic = Drawable(level.basicTiles);
        for (int i = 0; i < level.tilesAmount; i++)
        {
            if (level.presetLevel)
                slots.Add(level.specialTiles.Count > 0 ? One(level.specialTiles[i % level.specialTiles.Count]) : []);
            else
                slots.Add(pattern[i] ? special : basic);
        }
        var finish = One(level.finishTile);
        slots.Add(finish);
        // A place that cannot hold a tile is skipped by the track, so it takes no room.
        slots.RemoveAll(s => s.Length == 0);
        return slots;
    }

    private readonly record struct State(float Start, ulong Lanes, TileDesign? Previous, TileDesign Current);

    private readonly record struct Blocked(float Z, string Tile);

    /// <summary>Runs every draw of the tiles at one start delay; the first place where a draw leaves no lane, or null.</summary>
    private Blocked? Sweep(List<TileDesign[]> slots, float delay)
    {
        if (slots.Count == 0) return null;
        ulong startLane = 1UL << LaneOf(0f);
        var frontier = new HashSet<State>();
        foreach (var first in slots[0]) frontier.Add(new State(Level.FirstSpawnPos, startLane, null, first));

        float goal = float.PositiveInfinity;
        for (int slot = 0; slot < slots.Count; slot++)
        {
            bool last = slot == slots.Count - 1;
            TileDesign?[] nexts = last ? [null!] : slots[slot + 1];
            var next = new HashSet<State>();
            foreach (var state in frontier)
            {
                if (last) goal = state.Start + GoalOffset(state.Current);
                foreach (var following in nexts)
                {
                    var (lanes, blockedAt) = SweepTile(state, following, delay, goal);
                    if (blockedAt is { } z) return new Blocked(z, NameAt(state, following, z));
                    if (following is not null)
                        next.Add(new State(state.Start + state.Current.length, lanes, ReachesPastEnd(state.Current) ? state.Current : null, following));
                }
            }
            if (next.Count > MaxFrontier) throw new WorkExceeded($"more than {MaxFrontier} ways into one place of the track");
            frontier = next;
        }
        return null;
    }

    /// <summary>
    /// Sweeps the span of the current tile, with what reaches into it from its neighbours. Without a
    /// mover nearby the outcome depends only on the tiles and the lanes, so it is worked out once.
    /// </summary>
    private (ulong Lanes, float? BlockedAt) SweepTile(State state, TileDesign? following, float delay, float goal)
    {
        float from = MathF.Max(0f, StartZ - state.Start);
        float to = MathF.Min(state.Current.length, goal - state.Start);
        if (to <= from) return (state.Lanes, null);

        // Rounded so that runs reaching a tile at the same moment share one sweep.
        float t0 = MathF.Round((delay + (state.Start + from - StartZ) / _forwardSpeed) * 1000f) / 1000f;
        bool timed = HasMover(state.Previous) || HasMover(state.Current) || HasMover(following);
        var key = new SweepKey(state.Lanes, state.Previous, state.Current, following, from, to, timed ? t0 : -1f);
        if (!_sweeps.TryGetValue(key, out var swept))
            _sweeps[key] = swept = SweepSpan(state, following, from, to, t0);
        return (swept.Lanes, swept.BlockedAt is { } local ? state.Start + local : null);
    }

    private readonly record struct SweepKey(ulong Lanes, TileDesign? Previous, TileDesign Current, TileDesign? Following, float From, float To, float T0);

    private readonly Dictionary<SweepKey, (ulong Lanes, float? BlockedAt)> _sweeps = new();

    /// <summary>Only a tile whose obstacles reach into the next one needs to be remembered behind it.</summary>
    private bool ReachesPastEnd(TileDesign tile) => ObstaclesOf(tile).Any(o => o.ZMax > tile.length);

    private bool HasMover(TileDesign? tile) => tile is not null && ObstaclesOf(tile).Any(o => o.Moving);

    /// <summary>Local z from <paramref name="from"/> to <paramref name="to"/> of the current tile; a blocked place is local too.</summary>
    private (ulong Lanes, float? BlockedAt) SweepSpan(State state, TileDesign? following, float from, float to, float t0)
    {
        float dt = StepZ / _forwardSpeed;
        float lanesPerStep = _sideSpeed * dt / LaneWidth;
        ulong lanes = state.Lanes;
        for (int step = 0; ; step++)
        {
            float local = from + step * StepZ;
            if (local >= to) break;
            if (++_steps > _maxSteps) throw new WorkExceeded($"more than {_maxSteps} sweep steps");
            ulong free = ~BlockedLanes(state, following, local, t0 + step * dt, dt) & AllLanes;
            lanes &= free;
            if (lanes == 0) return (0, local);
            // One lane at a time, so a line never jumps over a blocked lane.
            int moves = (int)(MathF.Floor((step + 1) * lanesPerStep + 1e-4f) - MathF.Floor(step * lanesPerStep + 1e-4f));
            for (int m = 0; m < moves; m++) lanes = (lanes | lanes << 1 | lanes >> 1) & free;
        }
        return (lanes, null);
    }

    /// <summary>Lanes blocked at local z of the current tile, by it and by its neighbours.</summary>
    private ulong BlockedLanes(State state, TileDesign? following, float z, float t, float dt)
    {
        ulong blocked = 0;
        if (state.Previous is { } previous) blocked |= BlockedBy(previous, z + previous.length, t, dt);
        blocked |= BlockedBy(state.Current, z, t, dt);
        if (following is not null) blocked |= BlockedBy(following, z - state.Current.length, t, dt);
        return blocked;
    }

    private ulong BlockedBy(TileDesign tile, float local, float t, float dt)
    {
        ulong blocked = 0;
        foreach (var o in ObstaclesOf(tile))
        {
            if (local < o.ZMin || local > o.ZMax) continue;
            if (!o.Moving)
            {
                blocked |= o.Lanes;
                continue;
            }
            // Where the mover is during this step, both ends, widened by its and the body's half-width.
            float a = o.XAt(t), b = o.XAt(t + dt);
            blocked |= LanesBetween(MathF.Min(a, b) - o.HalfWidth - _collect.X, MathF.Max(a, b) + o.HalfWidth + _collect.X);
        }
        return blocked;
    }

    private string NameAt(State state, TileDesign? following, float z)
    {
        if (BlockedByTile(following, state.Start + state.Current.length, z)) return TileName(following!);
        if (BlockedByTile(state.Previous, state.Start - (state.Previous?.length ?? 0), z)) return TileName(state.Previous!);
        return TileName(state.Current);

        bool BlockedByTile(TileDesign? tile, float start, float at) =>
            tile is not null && ObstaclesOf(tile).Any(o => at - start >= o.ZMin && at - start <= o.ZMax);
    }

    private string TileName(TileDesign tile) => _names.TryGetValue(tile, out var n) ? n : "a tile";

    private readonly Dictionary<TileDesign, string> _names = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the run counts as arrived: the first finish zone, else just short of an end wall, else the tile's end.</summary>
    private float GoalOffset(TileDesign tile)
    {
        float goal = tile.length;
        foreach (var item in tile.items)
        {
            if (item.type == TileItemType.FinishZone) goal = MathF.Min(goal, item.z);
            if (item.type == TileItemType.EndWall) goal = MathF.Min(goal, item.z - EndWallHalfDepth - _solid.Z);
        }
        return goal;
    }

    private Obstacle[] ObstaclesOf(TileDesign tile)
    {
        if (_obstacles.TryGetValue(tile, out var known)) return known;
        var list = new List<Obstacle>();
        foreach (var item in tile.items)
        {
            switch (item.type)
            {
                case TileItemType.Wall:
                    list.Add(Static(item.z, item.z + item.size, item.x, TrackProps.WallThickness * 0.5f, _solid));
                    break;
                case TileItemType.EndWall:
                    list.Add(Static(item.z - EndWallHalfDepth, item.z + EndWallHalfDepth, item.x, EndWallHalfWidth, _solid));
                    break;
                case TileItemType.Saw or TileItemType.MovingSaw or TileItemType.MovingBlock when !_avoidBarriers:
                    break;
                case TileItemType.Saw:
                    var saw = TrackProps.SawBoxSize(item.size) * 0.5f;
                    list.Add(Static(item.z - saw.Z, item.z + saw.Z, item.x, saw.X, _collect));
                    break;
                case TileItemType.MovingSaw:
                    var movingSaw = TrackProps.SawBoxSize(item.size) * 0.5f;
                    list.Add(Mover(item, movingSaw.Z, movingSaw.X));
                    break;
                case TileItemType.MovingBlock:
                    var block = TrackProps.MovingBlockBoxSize(item.size) * 0.5f;
                    list.Add(Mover(item, block.Z, block.X));
                    break;
            }
        }
        return _obstacles[tile] = list.ToArray();

        static Obstacle Static(float zMin, float zMax, float x, float halfWidth, (float X, float Z) body) => new()
        {
            ZMin = zMin - body.Z,
            ZMax = zMax + body.Z,
            Lanes = LanesBetween(x - halfWidth - body.X, x + halfWidth + body.X),
        };

        // Movers are barriers: the collect box must miss them.
        Obstacle Mover(TileItem item, float halfDepth, float halfWidth) => new()
        {
            ZMin = item.z - halfDepth - _collect.Z,
            ZMax = item.z + halfDepth + _collect.Z,
            Moving = true,
            HalfWidth = halfWidth,
            From = item.x,
            To = item.to,
            Wait = item.wait,
            MoveTime = item.moveTime,
        };
    }

    /// <summary>Lanes whose x lies strictly inside (min, max): a body touching an edge is already inside.</summary>
    private static ulong LanesBetween(float min, float max)
    {
        ulong mask = 0;
        for (int i = 0; i < LaneCount; i++)
        {
            float x = -Corridor + i * LaneWidth;
            if (x > min + 1e-4f && x < max - 1e-4f) mask |= 1UL << i;
        }
        return mask;
    }

    private static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + Corridor) / LaneWidth), 0, LaneCount - 1);

    /// <summary>A thing that blocks, in its tile's z (padded by the body) and, for a mover, its travel.</summary>
    private sealed class Obstacle
    {
        public float ZMin, ZMax;
        public ulong Lanes;
        public bool Moving;
        public float HalfWidth, From, To, Wait, MoveTime;

        /// <summary>A leg lasts its wait, or the move itself when that is longer (the next move then starts on arrival).</summary>
        private float Leg => MathF.Max(Wait, MoveTime);

        public float Cycle => 2f * Leg;

        /// <summary>
        /// Where the mover is t seconds after the level loaded: it rests at its first place for one
        /// wait, then slides (taken as linear) to the other, and back one leg later.
        /// </summary>
        public float XAt(float t)
        {
            if (t < Wait) return From;
            float phase = (t - Wait) % Cycle;
            bool outward = phase < Leg;
            float into = outward ? phase : phase - Leg;
            float k = MoveTime > 0f ? Math.Clamp(into / MoveTime, 0f, 1f) : 1f;
            return outward ? From + (To - From) * k : To + (From - To) * k;
        }
    }

    private sealed class WorkExceeded(string message) : Exception(message);
}
