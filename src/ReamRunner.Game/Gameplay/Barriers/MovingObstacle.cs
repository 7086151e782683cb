using ReamRunner.Engine.Tweening;

namespace ReamRunner.Gameplay.Barriers;

/// <summary>
/// Moves <see cref="movingGO"/> back and forth between two local positions, waiting before each
/// move. The wait counts from the start of the previous move, so it includes the travel time.
/// </summary>
public class MovingObstacle : Component
{
    public GameObject? movingGO;
    public Transform? pos1;
    public Transform? pos2;
    public bool moving;

    /// <summary>Seconds before a move to <see cref="pos1"/>.</summary>
    public float pos1Period;

    /// <summary>Seconds before a move to <see cref="pos2"/>.</summary>
    public float pos2Period;

    public float movingTime;

    /// <summary>True: the next move goes to <see cref="pos1"/>; false: to <see cref="pos2"/>.</summary>
    public bool atPos1 = true;

    public float lastStateChangeTime;
    public bool movingNow;

    private Action? _onArrived;
    private Tweener? _move;
    private bool _atPos1Built;
    private bool _started;
    private bool _restarted;

    protected override void Awake() => _atPos1Built = atPos1;

    protected override void Start()
    {
        _started = true;
        lastStateChangeTime = Time.GameTime;
        // The mover's one tween is made with the level and stopped at once: the first move in play only plays it again.
        if (movingGO is not null)
        {
            var mover = movingGO.Transform;
            _move = mover.DOLocalMove(mover.LocalPosition, movingTime).OnComplete(_onArrived ??= () => movingNow = false);
            _move.Kill();
        }
    }

    // Kept with its tile for a later level: it stops where it is, its tile puts it back at its start,
    // and its waits count again from that level's first frame, as a fresh one's do from its start.
    protected override void OnDisable()
    {
        _move?.Kill();
        movingNow = false;
        atPos1 = _atPos1Built;
        _restarted = _started;
    }

    protected override void Update()
    {
        if (_restarted)
        {
            _restarted = false;
            lastStateChangeTime = Time.GameTime;
        }
        if (!moving || movingNow) return;
        float now = Time.GameTime;
        Transform? target = null;
        if (atPos1 && now - lastStateChangeTime > pos1Period) target = pos1;
        else if (!atPos1 && now - lastStateChangeTime > pos2Period) target = pos2;
        if (target is null || movingGO is null) return;

        lastStateChangeTime = now;
        movingNow = true;
        atPos1 = !atPos1;
        // One tween per mover, played again for every move.
        var mover = movingGO.Transform;
        if (_move?.Target != mover || !_move.TryReplay(target.LocalPosition))
            _move = mover.DOLocalMove(target.LocalPosition, movingTime).OnComplete(_onArrived ??= () => movingNow = false);
    }
}
