/*
 * Finds colliders by area for box queries and rays. Insert files a collider under the cells of its
 * bounds and stores that range on the collider; Update and Remove rely on it, so nothing else may
 * change it meanwhile. Query uses the caller's stamp to drop repeats. BeginRay returns a RayWalk
 * that yields cells in order but not the oversized colliders, which a ray has to test through
 * Oversized.
 */
using System.Numerics;

namespace ReamRunner.Engine.Physics;

/// <summary>
/// Static colliders bucketed in square cells over x/z, so a query touches only the cells near it.
/// A collider sits in every cell its bounds cover; one that covers too many is kept aside and
/// tested by every query.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 64;

    private readonly Dictionary<long, List<Collider>> _cells = new(1024);
    private readonly List<Collider> _oversized = new();
    private readonly float _inverseCellSize;
    /// <summary>
    /// Rectangle of cells filled so far, inverted while there are none. Removal does not shrink it,
    /// and oversized colliders do not widen it.
    /// </summary>
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public IReadOnlyList<Collider> Oversized => _oversized;

    /// <summary>
    /// The shape must be up to date first. A move within the same cells needs no work, since the
    /// lists hold only references.
    /// </summary>
    public void Update(Collider c)
    {
        if (!c.InGrid)
        {
            Insert(c);
            return;
        }
        var b = c.Shape.Bounds;
        int minX = Cell(b.Min.X), minZ = Cell(b.Min.Z), maxX = Cell(b.Max.X), maxZ = Cell(b.Max.Z);
        if (!c.Oversized && minX == c.CellMinX && minZ == c.CellMinZ && maxX == c.CellMaxX && maxZ == c.CellMaxZ) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// The collider must not be in the grid already: a second insert would overwrite the range that
    /// Remove needs.
    /// </summary>
    public void Insert(Collider c)
    {
        var b = c.Shape.Bounds;
        int minX = Cell(b.Min.X), minZ = Cell(b.Min.Z), maxX = Cell(b.Max.X), maxZ = Cell(b.Max.Z);
        c.InGrid = true;
        c.CellMinX = minX; c.CellMinZ = minZ; c.CellMaxX = maxX; c.CellMaxZ = maxZ;
        // 8 by 8 cells are still filed, 9 by 8 are set aside. The product of two clamped widths
        // can exceed int, hence the long.
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        c.Oversized = false;
        _minX = Math.Min(_minX, minX); _minZ = Math.Min(_minZ, minZ);
        _maxX = Math.Max(_maxX, maxX); _maxZ = Math.Max(_maxZ, maxZ);
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(8);
                list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversized)
        {
            _oversized.Remove(c);
            c.Oversized = false;
            return;
        }
        // Goes by the range stored at insert, since the bounds may have changed by now. Emptied
        // lists stay for reuse.
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Every collider whose cells meet the box, once each (marked with <paramref name="stamp"/>).</summary>
    public void Query(in Bounds b, List<Collider> results, int stamp)
    {
        // The stamp must differ from earlier ones, or colliders already marked with it are left
        // out.
        results.Clear();
        for (int i = 0; i < _oversized.Count; i++) Collect(_oversized[i], results, stamp);
        // Keeps a huge box from walking unused cells; with no cells filled the range is inverted
        // and the loops do not run.
        int minX = Math.Max(Cell(b.Min.X), _minX), maxX = Math.Min(Cell(b.Max.X), _maxX);
        int minZ = Math.Max(Cell(b.Min.Z), _minZ), maxZ = Math.Min(Cell(b.Max.Z), _maxZ);
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++) Collect(list[i], results, stamp);
            }
    }

    private static void Collect(Collider c, List<Collider> results, int stamp)
    {
        if (c.QueryMark == stamp) return;
        c.QueryMark = stamp;
        results.Add(c);
    }

    /// <summary>Starts a walk over the cells a ray crosses, nearest first, within the occupied part of the grid.</summary>
    public RayWalk BeginRay(Vector3 origin, Vector3 dir, float maxDistance) => new(this, origin, dir, maxDistance);

    internal List<Collider>? CellAt(int x, int z) => _cells.GetValueOrDefault(Key(x, z));

    /// <summary>
    /// Floor puts -2 with cell size 4 in cell -1, where a plain cast would give 0. The clamp keeps
    /// cells and their differences within int.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * _inverseCellSize, -1e9f, 1e9f));

    /// <summary>
    /// Without the uint cast a negative z would fill the upper half with ones and wipe out x.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>A 2D walk (x/z) through the grid cells along a ray.</summary>
    internal struct RayWalk
    {
        private readonly SpatialGrid _grid;
        private readonly int _stepX, _stepZ;
        private readonly float _deltaX, _deltaZ, _end;
        private int _x, _z;
        private float _nextX, _nextZ, _t;
        private bool _done;

        public RayWalk(SpatialGrid grid, Vector3 origin, Vector3 dir, float maxDistance)
        {
            this = default;
            _grid = grid;
            if (grid._minX > grid._maxX) { _done = true; return; }

            // Clip the ray to the occupied rectangle so an endless ray stops where the colliders end.
            float cs = grid.CellSize;
            float t0 = 0f, t1 = maxDistance;
            if (!Clip(origin.X, dir.X, grid._minX * cs, (grid._maxX + 1) * cs, ref t0, ref t1) ||
                !Clip(origin.Z, dir.Z, grid._minZ * cs, (grid._maxZ + 1) * cs, ref t0, ref t1))
            {
                _done = true;
                return;
            }
            var start = origin + dir * t0;
            // A ray entering from the high side starts on the border: at x = 12 with cell size 4
            // and last cell 2, Cell gives 3.
            _x = Math.Clamp(grid.Cell(start.X), grid._minX, grid._maxX);
            _z = Math.Clamp(grid.Cell(start.Z), grid._minZ, grid._maxZ);
            _t = t0;
            _end = t1;
            _stepX = dir.X > 0f ? 1 : -1;
            _stepZ = dir.Z > 0f ? 1 : -1;
            _deltaX = dir.X != 0f ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
            _deltaZ = dir.Z != 0f ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
            // Measured from the origin, not the clipped start. With cell size 4, x = 1 and dir.X =
            // 0.5 the first border is at 6 and the next 8 further on.
            _nextX = dir.X != 0f ? ((_x + (_stepX > 0 ? 1 : 0)) * cs - origin.X) / dir.X : float.PositiveInfinity;
            _nextZ = dir.Z != 0f ? ((_z + (_stepZ > 0 ? 1 : 0)) * cs - origin.Z) / dir.Z : float.PositiveInfinity;
        }

        /// <summary>The next cell's colliders (null for an empty cell) and the ray distance at which it is left.</summary>
        public bool Next(out List<Collider>? cell, out float exit)
        {
            cell = null;
            exit = 0f;
            if (_done || _t > _end) return false;
            cell = _grid.CellAt(_x, _z);
            // Colliders first listed in a later cell cannot be hit before this distance, so a
            // nearer hit is final among the cells.
            exit = MathF.Min(MathF.Min(_nextX, _nextZ), _end);
            if (_nextX < _nextZ) { _t = _nextX; _nextX += _deltaX; _x += _stepX; }
            else { _t = _nextZ; _nextZ += _deltaZ; _z += _stepZ; }
            // A vertical ray crosses no border and gets one cell; if it is also endless, the test
            // against _end would not stop it.
            if (float.IsPositiveInfinity(_t) || _x < _grid._minX || _x > _grid._maxX || _z < _grid._minZ || _z > _grid._maxZ)
                _done = true;
            return true;
        }

        /// <summary>
        /// Narrows t0 to t1 to the stretch between min and max, and fails when none is left. From
        /// -2 with d = 0.5, the range 0 to 8 gives 4 to 20.
        /// </summary>
        private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
        {
            if (d == 0f) return o >= min && o <= max;
            float a = (min - o) / d, b = (max - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            return t0 <= t1;
        }
    }
}
