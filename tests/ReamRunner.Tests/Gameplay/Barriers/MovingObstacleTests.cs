/*
 * Checks when a MovingObstacle starts its moves and where they end. Build makes a mover with two
 * markers one unit either side of its root, and the tests then advance the game world frame by
 * frame. MoveStarts turns the mover's movingNow flag into a list of start times, from which the
 * timing test reads the gaps. The world is created per test and disposed after it.
 */
using ReamRunner.Gameplay.Barriers;

namespace ReamRunner.Tests.Gameplay.Barriers;

public class MovingObstacleTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private MovingObstacle Build(float period, float movingTime)
    {
        var root = new GameObject("Mover");
        var pos1 = new GameObject("Pos1", root.Transform);
        pos1.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var pos2 = new GameObject("Pos2", root.Transform);
        pos2.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var moving = new GameObject("Moving", root.Transform);
        moving.Transform.LocalPosition = pos1.Transform.LocalPosition;
        return root.AddComponent<MovingObstacle>(m =>
        {
            m.movingGO = moving;
            m.pos1 = pos1.Transform;
            m.pos2 = pos2.Transform;
            m.moving = true;
            m.pos1Period = period;
            m.pos2Period = period;
            m.movingTime = movingTime;
            // With atPos1 false the first move goes to pos2, which fits the moving object being
            // placed at pos1 above.
            m.atPos1 = false;
        });
    }

    /// <summary>Game times at which a move started, over <paramref name="seconds"/>.</summary>
    private List<float> MoveStarts(MovingObstacle mover, double seconds)
    {
        var starts = new List<float>();
        bool was = mover.movingNow;
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            _t.AdvanceFrames(1);
            // A start is a change from false to true between two frames, so two moves in a row
            // count separately only if movingNow is seen false in between.
            if (mover.movingNow && !was) starts.Add(Time.GameTime);
            was = mover.movingNow;
        }
        return starts;
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 1.0f)]   // waits out its period, counted from the start of the last move
    [InlineData(0.3f, 0.6f, 0.6f)]   // a move longer than the period goes back as soon as it arrives
    public void Moves_start_a_period_after_the_previous_start_and_never_before_arriving(float period, float movingTime, float gap)
    {
        var mover = Build(period, movingTime);

        // The third start is due at period + 2 * gap, for example 0.3 + 1.2 = 1.5 s, and the extra
        // 0.2 s leaves room for starts that come some frames late.
        var starts = MoveStarts(mover, period + 2 * gap + 0.2);

        Assert.True(starts.Count >= 3, $"expected three moves, got {starts.Count}");
        const float Frame = 1f / 60f, Rounding = 1e-3f;
        Assert.InRange(starts[0], period - Rounding, period + 2 * Frame);
        Assert.InRange(starts[1] - starts[0], gap - Rounding, gap + 2 * Frame);
        Assert.InRange(starts[2] - starts[1], gap - Rounding, gap + 2 * Frame);
    }

    [Fact]
    public void It_travels_between_the_two_local_positions_in_its_moving_time()
    {
        var mover = Build(period: 0.5f, movingTime: 0.4f);
        var moving = mover.movingGO!.Transform;

        // The move starts at 0.5 s and arrives at 0.9 s, so 0.95 s falls in the pause. The next
        // one starts at 1.0 s, a period after the previous start, and is back by 1.4 s, before the
        // check at 1.45 s.
        _t.AdvanceSeconds(0.5 + 0.45);
        Assert.Equal(new Vector3(1f, 0f, 0f), moving.LocalPosition);
        Assert.True(mover.atPos1, "after going to pos2 the next move goes to pos1");

        _t.AdvanceSeconds(0.5);
        Assert.Equal(new Vector3(-1f, 0f, 0f), moving.LocalPosition);
    }

    [Fact]
    public void A_mover_that_does_not_move_stays_put()
    {
        var mover = Build(period: 0.1f, movingTime: 0.1f);
        mover.moving = false;

        _t.AdvanceSeconds(1);

        Assert.Equal(new Vector3(-1f, 0f, 0f), mover.movingGO!.Transform.LocalPosition);
        Assert.False(mover.movingNow);
    }
}
