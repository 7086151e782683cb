/*
 * Steps two worlds alternately on one thread and checks that the static Time and Observable
 * members act for the world being stepped.
 */
namespace ReamRunner.Tests.Engine;

public class WorldsInTurnTests
{
    [Fact]
    public void Two_worlds_stepped_in_turn_on_one_thread_each_run_on_their_own_clock_and_frames()
    {
        using var slow = new TestWorld();
        var slowSteps = new List<(float Delta, long Frame)>();
        // Subscribed before the second world exists, which ties this stream to the slow one.
        Observable.EveryUpdate().Subscribe(_ => slowSteps.Add((Time.DeltaTime, Time.FrameCount)));
        using var fast = new TestWorld();
        var fastSteps = new List<(float Delta, long Frame)>();
        Observable.EveryUpdate().Subscribe(_ => fastSteps.Add((Time.DeltaTime, Time.FrameCount)));

        for (int i = 0; i < 3; i++)
        {
            slow.Loop.RunFrame(1.0 / 30);
            // Uneven step counts, six against three, would expose a shared frame counter.
            fast.Loop.RunFrame(1.0 / 120);
            fast.Loop.RunFrame(1.0 / 120);
        }

        Assert.Equal([(1f / 30, 1), (1f / 30, 2), (1f / 30, 3)], slowSteps);
        Assert.Equal(Enumerable.Range(1, 6).Select(f => (1f / 120, (long)f)), fastSteps);
    }
}
