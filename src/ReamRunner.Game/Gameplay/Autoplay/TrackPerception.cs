using ReamRunner.Engine.Physics;

namespace ReamRunner.Gameplay.Autoplay;

/// <summary>
/// What a simulated player can see of the level: its pickups and hazards, sorted along the track
/// so that a look ahead reads only the stretch in front of the roll instead of the whole level.
/// Built again when the level changes and once a second (pickups spawn and moving parts move).
/// </summary>
public sealed class TrackPerception
{
    private const float RescanInterval = 1f;

    private readonly List<Collider> _pickups = new(256);
    private readonly List<Collider> _hazards = new(128);
    private readonly List<float> _pickupZ = new(256);
    private readonly List<float> _hazardMinZ = new(128);
    private readonly List<Collider> _scanned = new(512);
    private readonly HashSet<string> _barrierTags = new(StringComparer.Ordinal);
    private EngineObject? _scannedLevel;
    private float _nextScanAt;
    private float _longestHazard;
    private int _obstacleLayer = -1;

    /// <summary>A chest or a magnet: worth steering for, unlike a speed pad, which only shortens the run.</summary>
    public static bool IsBooster(GameObject go) => go.Tag is Track.TrackTags.ChestBoost or Track.TrackTags.MagnetBoost;

    /// <summary>Pickups (sheets, coins, chests and magnets) in track order.</summary>
    public IReadOnlyList<Collider> Pickups => _pickups;

    /// <summary>Barriers, traps and obstacles in the order their near ends come along the track.</summary>
    public IReadOnlyList<Collider> Hazards => _hazards;

    /// <summary>Rescans when the level is a new one or the last scan is a second old.</summary>
    public void Refresh(EngineObject? level, Player.Player player, float now)
    {
        if (level == _scannedLevel && now < _nextScanAt) return;
        _scannedLevel = level;
        _nextScanAt = now + RescanInterval;
        if (_obstacleLayer < 0) _obstacleLayer = LayerMask.NameToLayer(Steering.SInputHandler.ObstacleLayer);

        _barrierTags.Clear();
        foreach (var tag in player.barriersTagsMap.Keys) _barrierTags.Add(tag);
        _barrierTags.Add(Player.Player.DeathTag);

        _pickups.Clear();
        _hazards.Clear();
        _scanned.Clear();
        player.Transform.Root.GameObject.GetComponentsInChildren(_scanned);
        foreach (var c in _scanned)
        {
            var go = c.GameObject;
            if (go.Transform.IsChildOf(player.Transform)) continue;
            if (go.Layer is LayerMask.Paper or LayerMask.Coins || IsBooster(go)) _pickups.Add(c);
            else if (_barrierTags.Contains(go.Tag) || go.Layer == _obstacleLayer) _hazards.Add(c);
        }
        _scanned.Clear();

        _pickups.Sort(static (a, b) => a.Bounds.Center.Z.CompareTo(b.Bounds.Center.Z));
        _hazards.Sort(static (a, b) => a.Bounds.Min.Z.CompareTo(b.Bounds.Min.Z));
        _pickupZ.Clear();
        foreach (var c in _pickups) _pickupZ.Add(c.Bounds.Center.Z);
        _hazardMinZ.Clear();
        _longestHazard = 0f;
        foreach (var c in _hazards)
        {
            var b = c.Bounds;
            _hazardMinZ.Add(b.Min.Z);
            _longestHazard = MathF.Max(_longestHazard, b.Max.Z - b.Min.Z);
        }
    }

    /// <summary>Index of the first pickup whose centre is at or beyond <paramref name="z"/>.</summary>
    public int FirstPickupFrom(float z) => LowerBound(_pickupZ, z);

    /// <summary>Index of the first hazard that may still reach <paramref name="z"/> or beyond (long walls start behind it).</summary>
    public int FirstHazardReaching(float z) => LowerBound(_hazardMinZ, z - _longestHazard);

    private static int LowerBound(List<float> sorted, float value)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
